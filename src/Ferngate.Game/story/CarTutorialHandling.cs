using Ferngate.Engine.UI;
using Ferngate.Kits.Car;

namespace Ferngate.Game;

/// <summary>
/// The driving tutorial: "press the gas", then "steer left or right", each hint typed and voiced once. The car
/// controls report their presses by name: "Gas" moves the first step on, "Left" or "Right" the second.
/// </summary>
public sealed class CarTutorialHandling : Behaviour
{
    public static CarTutorialHandling? Instance;

    /// <summary>The hint gate: a step shows its hint only while it is open, and closes it.</summary>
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

    protected override void OnEnable() => CarControlButton.Pressed += ControlPressed;

    protected override void OnDisable() => CarControlButton.Pressed -= ControlPressed;

    /// <summary>A car control was pressed; the step it answers moves on.</summary>
    public void ControlPressed(string control)
    {
        if (control == "Gas" && RaceButton)
        {
            RaceButton = false;
            LeftRightButton = true;
            OnlyOnceTrue();
        }
        else if (control is "Left" or "Right" && InsideLeftAndRightLogic && LeftRightButton)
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
            Show(AllObjs, false);
            Show(At(AllObjs, 0), true);
            Type(0, "pressracebutton", 0);
            Show(At(TutorialObjs, 0), true);
            Show(At(HandsObj, 0), true);
            OnlyOnce = false;
        }
        else if (LeftRightButton)
        {
            Type(1, "pressleftrightbutton", 1);
            Show(At(HandsObj, 0), false);
            Show(At(TutorialObjs, 1), true);
            Show(At(TutorialObjs, 2), true);
            Show(At(HandsObj, 1), true);
            OnlyOnce = false;
            InsideLeftAndRightLogic = true;
        }
        else if (Complete)
        {
            Show(ParentTutorialObj, false);
            Show(At(HandsObj, 0), false);
            Show(At(HandsObj, 1), false);
            Show(AllObjs, true);
        }
    }

    public void OnlyOnceTrue()
    {
        CancelInvoke(nameof(OnlyOncetrue));
        Invoke(nameof(OnlyOncetrue), !RaceButton && LeftRightButton ? 0.8f : 0.5f);
    }

    public void OnlyOncetrue() => OnlyOnce = true;

    public void DeactiveObjs() => Show(AllObjs, false);

    public void ActiveObjs() => Show(AllObjs, true);

    public void DeactiveAllHands() => Show(HandsObj, false);

    private static GameObject? At(GameObject?[] list, int i) => i < list.Length ? list[i] : null;

    private static void Show(GameObject? obj, bool on)
    {
        if (obj.IsAlive())
        {
            obj.SetActive(on);
        }
    }

    private static void Show(GameObject?[] list, bool on)
    {
        foreach (var obj in list)
        {
            Show(obj, on);
        }
    }

    private void Type(int slot, string key, int clip)
    {
        var line = Localize.GetLocalizedString(key);
        if (slot < Text.Length)
        {
            Text[slot] = line;
        }
        if (TextObj.IsAlive())
        {
            var label = TextObj.GetComponent<Label>();
            if (TextObj.GetComponent<TypeWriterEffect>() is { } typewriter)
            {
                typewriter.ShowText(line, label);
            }
            else if (label is not null)
            {
                label.Text = line;
            }
        }
        if (Localize.currentLanguage == "English" && clip < Clips.Length && Clips[clip] is { } voice && SoundEffectsHelper.Instance.IsAlive())
        {
            SoundEffectsHelper.Instance.SoundFunc(voice);
        }
    }
}
