using Ferngate.Kits.Car;

namespace Ferngate.Game;

/// <summary>
/// The driving tutorial: the race button, then steering left or right. The car kit's control buttons report their
/// presses by name (<see cref="ControlPressed"/>); each step's hint shows once, while the gate is open.
/// </summary>
public sealed class CarTutorialHandling : Behaviour
{
    public static CarTutorialHandling? Instance;
    public static bool OnlyOnce;

    public GameObject? ParentTutorialObj;
    public GameObject? TextObj;
    public GameObject?[] TutorialObjs = [];
    public GameObject?[] AllObjs = [];
    public GameObject?[] HandsObj = [];
    public AudioClip?[] Clips = [];
    public string[] Text = [];

    public bool RaceButton;
    public bool LeftRightButton;
    public bool Complete;

    /// <summary>Set when the steering step shows; steering counts only from then.</summary>
    public bool InsideLeftAndRightLogic;

    protected override void Awake()
    {
        if (TextObj.IsAlive() && TextObj.GetComponent<AudioSource>() is { } typing)
        {
            typing.Enabled = true;
        }
        Instance = this;
        OnlyOnce = true;
    }

    // The car kit's controls tell every press by name.
    protected override void OnEnable() => CarControlButton.Pressed += ControlPressed;

    protected override void OnDisable() => CarControlButton.Pressed -= ControlPressed;

    public void OnlyOnceTrue() => Invoke(nameof(OnlyOncetrue), !RaceButton && LeftRightButton ? 0.8f : 0.5f);

    public void OnlyOncetrue() => OnlyOnce = true;

    /// <summary>A control button of the car kit was pressed, by its object name.</summary>
    public void ControlPressed(string button)
    {
        if (button == "Gas" && RaceButton)
        {
            RaceButton = false;
            LeftRightButton = true;
            OnlyOnceTrue();
        }
        else if (button is "Left" or "Right" && InsideLeftAndRightLogic && LeftRightButton)
        {
            LeftRightButton = false;
            Complete = true;
            OnlyOnceTrue();
        }
    }

    protected override void Update()
    {
        if (!OnlyOnce)
        {
            return;
        }
        if (RaceButton)
        {
            DeactiveObjs();
            TutorialHandling.SetShown(TutorialHandling.Obj(AllObjs, 0), true);
            TypeHint("pressracebutton", 0, 0);
            TutorialHandling.SetShown(TutorialHandling.Obj(TutorialObjs, 0), true);
            TutorialHandling.SetShown(TutorialHandling.Obj(HandsObj, 0), true);
            OnlyOnce = false;
        }
        else if (LeftRightButton)
        {
            TypeHint("pressleftrightbutton", 1, 1);
            TutorialHandling.SetShown(TutorialHandling.Obj(HandsObj, 0), false);
            TutorialHandling.SetShown(TutorialHandling.Obj(TutorialObjs, 1), true);
            TutorialHandling.SetShown(TutorialHandling.Obj(TutorialObjs, 2), true);
            TutorialHandling.SetShown(TutorialHandling.Obj(HandsObj, 1), true);
            OnlyOnce = false;
            InsideLeftAndRightLogic = true;
        }
        else if (Complete)
        {
            TutorialHandling.SetShown(ParentTutorialObj, false);
            TutorialHandling.SetShown(TutorialHandling.Obj(HandsObj, 0), false);
            TutorialHandling.SetShown(TutorialHandling.Obj(HandsObj, 1), false);
            ActiveObjs();
        }
    }

    private void TypeHint(string key, int slot, int voice) => TutorialHandling.TypeHint(TextObj, Text, Clips, key, slot, voice);

    public void DeactiveObjs()
    {
        foreach (var obj in AllObjs)
        {
            TutorialHandling.SetShown(obj, false);
        }
    }

    public void DeactiveAllHands()
    {
        foreach (var hand in HandsObj)
        {
            TutorialHandling.SetShown(hand, false);
        }
    }

    public void ActiveObjs()
    {
        foreach (var obj in AllObjs)
        {
            TutorialHandling.SetShown(obj, true);
        }
    }
}
