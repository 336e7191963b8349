using Ferngate.Engine.UI;
using Ferngate.Kits.Car;

namespace Ferngate.Game;

/// <summary>
/// The level's intro dialogue: a typed, voiced line per press of "next", a camera cut per line, the controls
/// and display hidden until the end, which opens <see cref="TempGameManager.CutsceneOver"/>, starts the
/// tutorial, releases the listed dinosaurs and restores the display. The panel's child 0 is its visible content
/// and its grandparent the dialogue canvas.
/// </summary>
public sealed class DialogueHandling : Behaviour
{
    private const string MiniMapName = "MiniMapCanvas2D";
    private const string CameraControlsName = "PlayerCameraControls";

    /// <summary>The object name of the car kit's control canvas on the car levels.</summary>
    public const string CarControlsName = "CarControls";

    private static readonly string[] CarControlImages = ["Gas", "Brake", "Right", "Left", "Steering Wheel"];

    public GameObject? TextObj;
    public GameObject? NextButtonObj;
    public GameObject? CameraObjPos;
    public GameObject? TouchControlsCanvas;
    public AudioClip?[] Clip = [];
    public string[] Text = [];
    public int Counter;
    [NonSerialized] public TypeWriterEffect? typeWriter;
    [NonSerialized] private bool ended;
    public GameObject?[] ObjectWhichYouWantToDisable = [];
    public GameObject?[] ObjectWhichYouWantToEnable = [];
    public GameObject? Loading;
    public GameObject? JeepTarget;

    /// <summary>The intro timeline's director, which the dialogue stops; the director's parent object goes with it.</summary>
    public TimelineDirector? Cutscene;

    public PlayerControl? Civilian;
    [NonSerialized] public LinkedList<GameObject> CameraObjs = new();
    public GameObject? CarCameraObj;

    /// <summary>Line keys by level 1..16: line 0, line 1, lines 2 and later.</summary>
    private static readonly (string First, string Second, string Later)[] Keys =
    [
        ("leveloo", "levelot", "levelot"),
        ("levelto", "leveltt", "leveltt"),
        ("leveltro", "leveltrt", "levelttt"),
        ("levelfo", "levelfot", "levelfott"),
        ("levelfio", "levelfit", "levelfitt"),
        ("levelso", "levelst", "levelst"),
        ("levelseo", "levelset", "levelset"),
        ("leveleo", "levelet", "levelet"),
        ("levelno", "levelnt", "levelnt"),
        ("levelteo", "leveltet", "leveltet"),
        ("levelelo", "levelelt", "leveleltt"),
        ("leveltwo", "leveltwt", "leveltwt"),
        ("leveltho", "leveltht", "leveltht"),
        ("levelforo", "levelfort", "levelfort"),
        ("levelfifo", "levelfift", "levelfift"),
        ("levelsixo", "levelsixt", "levelsixt"),
    ];

    /// <summary>The localisation key of a dialogue line, or null where the level has no dialogue (a single space shows).</summary>
    public static string? KeyOf(int level, int line)
    {
        if (level < 1 || level > Keys.Length)
        {
            return null;
        }
        var row = Keys[level - 1];
        return line switch { 0 => row.First, 1 => row.Second, _ => row.Later };
    }

    protected override void Awake()
    {
        Loading?.SetActive(true);
        // No car drives during the dialogue.
        CarController.ActiveCar = false;
        SetTouchControls(false);
    }

    protected override void Start()
    {
        if (Cutscene.IsAlive())
        {
            Cutscene.Stop();
            Invoke(nameof(AfterLoading), 0f);
            Destroy(Cutscene.Transform.Parent is { } parent ? parent.GameObject : Cutscene.GameObject);
        }
        else
        {
            Invoke(nameof(AfterLoading), 3f);
        }
        if (JeepTarget.IsAlive())
        {
            Invoke(nameof(NextButton), 5.8f);
        }
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).GameObject.SetActive(false);
        }
    }

    public void AfterLoading()
    {
        // A dialogue ended before its loading did (the desktop's skip) leaves the display it gave back alone.
        if (ended)
        {
            return;
        }
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).GameObject.SetActive(true);
        }
        Loading?.SetActive(false);
        foreach (var obj in ObjectWhichYouWantToDisable)
        {
            if (!obj.IsAlive())
            {
                continue;
            }
            if (IsFadedCanvas(obj) && obj.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = 0f;
            }
            else if (obj.Name == CarControlsName)
            {
                SetCarControls(obj, 0f);
            }
            else
            {
                obj.SetActive(false);
            }
        }
        typeWriter = GetComponent<TypeWriterEffect>();
        if (Text.Length > 0)
        {
            Text[0] = BeforeNextLocalization();
            Type(Text[0]);
        }
        StringForSpeaking();
    }

    public void NextButton()
    {
        Counter += 1;
        if (Counter < Text.Length)
        {
            if (CameraObjPos.IsAlive() && CameraObjPos.GetComponent<CameraPositioningAccordingToDialogue>() is { } camera)
            {
                camera.NextPosition();
            }
            if (NextButtonObj.IsAlive())
            {
                NextButtonObj.GetComponent<Animation>()?.Play("NextOff");
            }
            Invoke(nameof(OnAnimation), 1f);
            Text[Counter] = AfterNextLocalization();
            Type(Text[Counter]);
            StringForSpeaking();
        }
        else
        {
            EndDialogue();
        }
        if (Counter + 1 == Text.Length)
        {
            Invoke(nameof(ChangeTexture), 1f);
        }
        if (TouchControlsCanvas.IsAlive())
        {
            TouchControlsCanvas.SetActive(false);
            TouchControlsCanvas.SetActive(true);
        }
        Loading?.SetActive(false);
    }

    private void EndDialogue()
    {
        ended = true;
        var tutorial = TutorialHandling.Instance;
        if (tutorial.IsAlive())
        {
            tutorial.ParentTutorialObj?.SetActive(true);
            tutorial.MoveTheJoystick = true;
        }
        var carTutorial = CarTutorialHandling.Instance;
        if (carTutorial.IsAlive() && carTutorial.ParentTutorialObj.IsAlive())
        {
            carTutorial.ParentTutorialObj.Transform.Parent?.GameObject.SetActive(true);
            carTutorial.ParentTutorialObj.SetActive(true);
            carTutorial.RaceButton = true;
        }
        if (CarCameraObj.IsAlive() && CarCameraObj.GetComponent<Camera>() is { } carCamera)
        {
            carCamera.FarClipPlane = 180f;
        }
        if (Civilian.IsAlive())
        {
            Civilian.speed = 0.6f;
        }
        if (DisableEnemies.Instance.IsAlive())
        {
            DisableEnemies.Instance.DisableEnemiesFunc();
        }
        Transform.Parent?.Parent?.GameObject.SetActive(false);
        foreach (var obj in ObjectWhichYouWantToDisable)
        {
            if (!obj.IsAlive())
            {
                continue;
            }
            if (IsFadedCanvas(obj) && obj.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = 1f;
            }
            else if (obj.Name == CameraControlsName)
            {
                foreach (var child in obj.Transform.Children.ToArray())
                {
                    CameraObjs.AddFirst(child.GameObject);
                }
                foreach (var cameraPart in CameraObjs)
                {
                    if (cameraPart.IsAlive())
                    {
                        cameraPart.Transform.SetParent(null, worldPositionStays: true);
                        cameraPart.SetActive(true);
                    }
                }
            }
            else if (obj.Name == CarControlsName)
            {
                SetCarControls(obj, 1f);
                obj.Transform.Find("ChooseYourControl")?.GameObject.SetActive(true);
            }
            else
            {
                obj.SetActive(true);
            }
        }
        SetTouchControls(true);
        if (AICarController.Instance.IsAlive())
        {
            AICarController.Instance.run = true;
        }
        CarController.ActiveCar = true;
        TempGameManager.CutsceneOver = true;
        var player = PlayerControl.Instance.IsAlive() ? PlayerControl.Instance.GetComponent<CharacterStats>() : null;
        foreach (var obj in ObjectWhichYouWantToEnable)
        {
            if (obj.IsAlive() && obj.GetComponent<Dino_AI>() is { } dino)
            {
                dino.Enabled = true;
                dino.target = player;
            }
        }
    }

    /// <summary>The car controls' faces fade out for the dialogue and back at its end; the controls stay in place.</summary>
    private static void SetCarControls(GameObject canvas, float alpha)
    {
        foreach (var name in CarControlImages)
        {
            if (canvas.Transform.FindDeep(name) is { } child && child.GameObject.GetComponent<Image>() is { } image)
            {
                var c = image.Color;
                image.Color = new Color(c.R, c.G, c.B, alpha);
            }
        }
    }

    private static bool IsFadedCanvas(GameObject obj) => obj.Name is MiniMapName or TempGameManager.NavigationCanvasName;

    private void SetTouchControls(bool on)
    {
        if (!TouchControlsCanvas.IsAlive())
        {
            return;
        }
        if (TouchControlsCanvas.GetComponentInChildren<GraphicRaycaster>(true) is { } raycaster)
        {
            raycaster.Enabled = on;
        }
        if (TouchControlsCanvas.GetComponentInChildren<CanvasGroup>(true) is { } group)
        {
            group.Alpha = on ? 1f : 0f;
        }
    }

    private void Type(string line)
    {
        var label = TextObj.IsAlive() ? TextObj.GetComponent<Label>() : null;
        if (label.IsAlive())
        {
            // Arabic reads from the right: its lines start at the right edge of the panel.
            label.Alignment = Localize.PlayerLanguage == LocaleNumbers.Arabic ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        }
        if (typeWriter.IsAlive())
        {
            typeWriter.ShowText(line, label);
        }
        else if (label.IsAlive())
        {
            label.Text = line;
        }
    }

    /// <summary>The next button's label becomes the "ok" text on the last line.</summary>
    public void ChangeTexture()
    {
        if (NextButtonObj.IsAlive() && NextButtonObj.GetComponentInChildren<Localize>(true) is { } label)
        {
            label.localizationKey = "ok";
            if (label.GetComponent<Label>() is { } text)
            {
                text.Text = Localize.GetLocalizedString("ok");
            }
        }
    }

    public void OffAnimation()
    {
        if (NextButtonObj.IsAlive())
        {
            NextButtonObj.GetComponent<Animation>()?.Play("NextOff");
        }
    }

    public void OnAnimation()
    {
    }

    /// <summary>Plays the voice of the line shown, in English only; a line without a clip stays silent.</summary>
    public void StringForSpeaking()
    {
        if (Localize.currentLanguage != "English" || Counter < 0 || Counter >= Clip.Length || Clip[Counter] is not { } clip)
        {
            return;
        }
        if (SoundEffectsHelper.Instance.IsAlive())
        {
            SoundEffectsHelper.Instance.SoundFunc(clip);
        }
    }

    public string BeforeNextLocalization() => LineText(0);

    public string AfterNextLocalization() => LineText(Counter);

    private static string LineText(int line) =>
        KeyOf(PlayerPrefs.GetInt("LevelSelected", 0), line) is { } key ? Localize.GetLocalizedString(key) : " ";
}
