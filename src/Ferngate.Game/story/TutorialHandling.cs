using System.Numerics;
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// The on-foot tutorial: one hint per step (typed text, an English voice line, pointing hands and frames around
/// the HUD buttons). The controls the hint is about clear the step's flag, raise the next and re-arm the gate
/// (<see cref="OnlyOnceTrue"/>); each hint shows once, while the gate is open. The last step wins the level.
/// </summary>
public sealed class TutorialHandling : Behaviour
{
    public static TutorialHandling? Instance;

    /// <summary>The hint gate: a step shows its hint only while it is open, and closes it.</summary>
    public static bool OnlyOnce;

    public GameObject? ParentTutorialObj;

    /// <summary>The hint text: a label with its typewriter, and optionally the typing sound.</summary>
    public GameObject? TextObj;

    public GameObject?[] TutorialObjs = [];

    /// <summary>Frames around HUD buttons; entry 0 is the hint panel.</summary>
    public GameObject?[] AllObjs = [];

    public GameObject?[] HandsObj = [];
    public AudioClip?[] Clips = [];
    public string[] Text = [];
    public GameObject? EnemyForDogAttack;

    public bool MoveTheJoystick;
    public bool DragTheFinger;
    public bool ShootTheTarget;
    public bool ShootTheTarget2;
    public bool TwoGunAndFire;
    public bool JumpButton;
    public bool GetUpButton;
    public bool ChangeWeapon;
    public bool DogAttackButton;
    public bool SlowMotion;
    public bool ZoomIn;
    public bool GameComplete;

    /// <summary>The dive's landing gets the player up by itself (else the get-up button is the next step).</summary>
    public bool Automatic_GetUp;

    /// <summary>The level has the companion dog, whose attack is a step of its own.</summary>
    public bool Dog;

    /// <summary>Where the dog step brings the player, and the dog beside him.</summary>
    public static readonly Vector3 DogStepPoint = new(-117f, -13.198f, 69.69f);
    public static readonly Vector3 DogOffset = new(-0.549f, 0f, -1.564f);

    private bool completed;

    protected override void Start()
    {
        if (TextObj.IsAlive() && TextObj.GetComponent<AudioSource>() is { } typing)
        {
            typing.Enabled = true;
        }
        if (ParentTutorialObj.IsAlive())
        {
            ParentTutorialObj.Transform.Parent?.GameObject.SetActive(true);
            ParentTutorialObj.SetActive(true);
        }
        Instance = this;
        OnlyOnce = true;
        SetShown(Obj(TutorialObjs, 4), false);
    }

    /// <summary>Re-arms the gate after a pause that suits the step just raised.</summary>
    public void OnlyOnceTrue()
    {
        float delay;
        if (GetUpButton)
        {
            delay = 3f;
        }
        else if (SlowMotion)
        {
            delay = Dog ? 9f : 1f;
        }
        else if (GameComplete)
        {
            delay = 2f;
        }
        else
        {
            delay = 1f;
        }
        Invoke(nameof(OnlyOncetrue), delay);
    }

    public void OnlyOncetrue() => OnlyOnce = true;

    protected override void Update()
    {
        if (!OnlyOnce)
        {
            return;
        }
        if (MoveTheJoystick)
        {
            MoveTheJoystickHint();
        }
        else if (DragTheFinger)
        {
            TypeHint("dragthefinger", 1, voice: 1);
            SetShown(Obj(TutorialObjs, 0), false);
            PlayHand(Obj(TutorialObjs, 1), "PointingHand");
        }
        else if (ShootTheTarget || ShootTheTarget2)
        {
            Panel(1);
            SetShown(Obj(HandsObj, 0), true);
            TypeHint("pressfirebutton", 3, voice: 2);
            SetShown(Obj(TutorialObjs, 0), false);
            SetShown(Obj(TutorialObjs, 1), false);
        }
        else if (TwoGunAndFire)
        {
            Panel(2);
            SetShown(Obj(HandsObj, 1), true);
            TypeHint("presstwogunbutton", 4, voice: 3);
            SetShown(Obj(TutorialObjs, 0), false);
            SetShown(Obj(TutorialObjs, 1), false);
            if (Obj(TutorialObjs, 2) is { } twoGun)
            {
                twoGun.Transform.LocalScale = new Vector3(0.60206f);
            }
        }
        else if (JumpButton)
        {
            HideAll();
            SetShown(Obj(AllObjs, 0), true);
            SetShown(Obj(AllObjs, 3), true);
            SetShown(Obj(HandsObj, 2), true);
            SetShown(Obj(TutorialObjs, 4), true);
            TypeHint("pressjumpbutton", 5, voice: 5);
        }
        else if (GetUpButton)
        {
            TypeHint("pressgetubbutton", 10, voice: -1);
        }
        else if (ChangeWeapon)
        {
            Panel(4);
            SetShown(Obj(HandsObj, 3), true);
            TypeHint("pressswitchbutton", 6, voice: 6);
            SetAnimator(Obj(TutorialObjs, 5), true);
        }
        else if (DogAttackButton)
        {
            DogHint();
        }
        else if (SlowMotion)
        {
            Panel(5);
            SetShown(Obj(HandsObj, 4), true);
            SetShown(Obj(TutorialObjs, 2), true);
            TypeHint("pressslowbutton", 8, voice: 7);
            StopBlinking(Obj(TutorialObjs, 5));
        }
        else if (ZoomIn)
        {
            if (ButtonController.Instance is { } buttons && buttons.IsAlive())
            {
                buttons.TImeSlowButtonPressed = false;
                buttons.EndTimeSlowFunction();
            }
            HideAll();
            SetShown(Obj(AllObjs, 0), true);
            SetShown(Obj(AllObjs, 8), true);
            SetShown(Obj(HandsObj, 5), true);
            TypeHint("presszoombutton", 10, voice: 8);
        }
        else if (GameComplete)
        {
            if (!completed && GameOverAndCompleteHandler.Instance is { } end && end.IsAlive())
            {
                completed = true;
                end.GameCompleteFunc();
            }
        }
        else
        {
            return;
        }
        OnlyOnce = false;
    }

    private void MoveTheJoystickHint()
    {
        foreach (var obj in AllObjs)
        {
            SetShown(obj, false);
        }
        SetShown(Obj(AllObjs, 0), true);
        TypeHint("movethejoystick", 0, voice: 0);
        PlayHand(Obj(TutorialObjs, 0), "MoveTheJoystick");
    }

    /// <summary>Bound in scene data: the first hint, while the gate is open.</summary>
    public void MoveTheJoystickFunc()
    {
        if (!OnlyOnce)
        {
            return;
        }
        MoveTheJoystickHint();
        OnlyOnce = false;
    }

    /// <summary>Bound in scene data: the zoom hint typed without voice, the highlight moving to the zoom button.</summary>
    public void ZoomInFunc()
    {
        TypeHint("presszoombutton", 10, voice: -1);
        if (Obj(TutorialObjs, 8) is { } slow)
        {
            SetAnimator(slow, false);
            if (slow.GetComponent<Button>() is { } button)
            {
                button.Colors.normalColor = Color.White;
            }
        }
        SetAnimator(Obj(TutorialObjs, 10), true);
        OnlyOnce = false;
    }

    private void DogHint()
    {
        SetShown(Obj(TutorialObjs, 2), false);
        SetShown(EnemyForDogAttack, true);
        if (PlayerControl.Instance is { } player && player.IsAlive())
        {
            player.Transform.Position = DogStepPoint;
            // The dog is not driven in any level, so there is no dog to bring along.
        }
        TypeHint("pressdogbutton", 7, voice: -1);
        StopBlinking(Obj(TutorialObjs, 5));
        SetAnimator(Obj(TutorialObjs, 6), true);
    }

    public void DeactiveObjs()
    {
        foreach (var obj in AllObjs)
        {
            SetShown(obj, false);
        }
    }

    public void DeactiveAllHands()
    {
        foreach (var hand in HandsObj)
        {
            SetShown(hand, false);
        }
    }

    private void HideAll()
    {
        DeactiveObjs();
        DeactiveAllHands();
    }

    /// <summary>Only the hint panel and frame <paramref name="n"/> shown.</summary>
    private void Panel(int n)
    {
        HideAll();
        SetShown(Obj(AllObjs, 0), true);
        SetShown(Obj(AllObjs, n), true);
    }

    private void TypeHint(string key, int slot, int voice) => TypeHint(TextObj, Text, Clips, key, slot, voice);

    /// <summary>Types the key's text into its slot and, in English, says voice line <paramref name="voice"/> (none below 0).</summary>
    internal static void TypeHint(GameObject? textObj, string[] slots, AudioClip?[] clips, string key, int slot, int voice)
    {
        var text = Localize.GetLocalizedString(key);
        if (slot >= 0 && slot < slots.Length)
        {
            slots[slot] = text;
        }
        if (textObj.IsAlive() && textObj.GetComponent<TypeWriterEffect>() is { } typewriter)
        {
            typewriter.ShowText(text, textObj.GetComponent<Label>());
        }
        else if (textObj.IsAlive() && textObj.GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }
        if (voice >= 0 && Localize.currentLanguage == "English" && voice < clips.Length
            && SoundEffectsHelper.Instance is { } sounds && sounds.IsAlive())
        {
            sounds.SoundFunc(clips[voice]);
        }
    }

    private static void PlayHand(GameObject? hand, string state)
    {
        if (!hand.IsAlive())
        {
            return;
        }
        hand.SetActive(true);
        hand.GetComponent<Animator>()?.Play(state);
    }

    /// <summary>The blinking highlight of a button stops, and the button shows plain again.</summary>
    private static void StopBlinking(GameObject? obj)
    {
        SetAnimator(obj, false);
        if (obj.IsAlive() && obj.GetComponent<Image>() is { } image)
        {
            image.Color = Color.White;
        }
    }

    private static void SetAnimator(GameObject? obj, bool on)
    {
        if (obj.IsAlive() && obj.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = on;
        }
    }

    internal static GameObject? Obj(GameObject?[] objs, int i) => i >= 0 && i < objs.Length && objs[i].IsAlive() ? objs[i] : null;

    internal static void SetShown(GameObject? obj, bool shown)
    {
        if (obj.IsAlive())
        {
            obj.SetActive(shown);
        }
    }
}
