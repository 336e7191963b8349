/*
 * Runs the on-foot and driving tutorials on a full player rig and checks the hints they type, the
 * voices they play and the pictures they show. Build prepares data, language, rig and tutorial. A
 * test then raises a step's flag, usually through Advance, which also re-arms the tutorial, and
 * calls Typed to let time pass and read the hint label. Voices heard along the way collect in one
 * list for the whole test, so their order can be checked at the end.
 */
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>The tutorials' hint tables: each step shows its hint once, in order, and the on-foot one's last step wins.</summary>
public sealed class TutorialTests : RigTest
{
    private TutorialHandling tutorial = null!;
    private Label hint = null!;
    private GameObject[] frames = null!;
    private GameObject[] hands = null!;
    private GameObject[] graphics = null!;
    private SoundEffectsHelper board = null!;

    /// <summary>
    /// The objects start inactive, so one found active later was switched on by a tutorial.
    /// </summary>
    private static GameObject[] Many(string name, int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            var go = new GameObject($"{name} {i}");
            go.SetActive(false);
            return go;
        }).ToArray();

    /// <summary>
    /// Saved level, language and sound board are in place before the rig and the tutorial that read
    /// them. With automaticGetUp false, the landing has a hint and a button of its own.
    /// </summary>
    private void Build(int language, bool automaticGetUp = true)
    {
        GameTest.UseRepositoryData();
        PlayerPrefs.SetInt("LevelSelected", 1);
        Localize.SetCurrentLanguage(language);
        board = LocomotionTests.SoundBoard();
        StandardYard();
        var handler = new GameObject("Handler").AddComponent<GameOverAndCompleteHandler>();
        handler.GameComplete = new GameObject("GameComplete");
        handler.GameComplete.SetActive(false);
        var text = new GameObject("Hint");
        hint = text.AddComponent<Label>();
        // A short delay per character lets a whole hint appear within the steps that Typed waits.
        text.AddComponent<TypeWriterEffect>().delay = 0.01f;
        var holder = new GameObject("Tutorial");
        // The holder stays inactive while the fields are filled, so the component does not start
        // with empty references; activating it and stepping once then starts it fully wired.
        holder.SetActive(false);
        tutorial = holder.AddComponent<TutorialHandling>();
        (frames, hands, graphics) = (Many("Frame", 9), Many("Hand", 6), Many("Graphic", 11));
        tutorial.TextObj = text;
        tutorial.AllObjs = frames;
        tutorial.HandsObj = hands;
        tutorial.TutorialObjs = graphics;
        // The slots are left empty here and the tutorial fills them with localized hints; the zoom
        // step's text, for example, is checked in slot 10.
        tutorial.Text = new string[11];
        tutorial.Clips = Enumerable.Range(0, 9).Select(i => Clip($"voice {i}", 2f)).ToArray();
        tutorial.Automatic_GetUp = automaticGetUp;
        tutorial.ParentTutorialObj = new GameObject("Panel");
        tutorial.ParentTutorialObj.SetActive(false);
        holder.SetActive(true);
        Step();
    }

    /// <summary>
    /// Grows over all calls of Typed in a test and is not cleared between steps.
    /// </summary>
    private readonly List<string> heard = [];

    private List<string> Voices() => heard;

    /// <summary>A couple of seconds pass: the gate reopens, the hint is typed, and what is said is noted.</summary>
    private string Typed()
    {
        for (var i = 0; i < 150; i++)
        {
            Step();
            foreach (var (clip, _) in Playing(board.audioSource))
            {
                // A clip plays over many steps, so it is noted only when it differs from the last
                // one noted. A clip that returns after another is noted again, as voice 2 is after
                // voice 3.
                if (clip.StartsWith("voice", StringComparison.Ordinal) && (heard.Count == 0 || heard[^1] != clip))
                {
                    heard.Add(clip);
                }
            }
        }
        return hint.Text;
    }

    /// <summary>The step writers' way: clear the current flag, raise the next and re-arm.</summary>
    private void Advance(Action change)
    {
        change();
        // Re-arming comes after the flags change; otherwise the old step could be shown a second
        // time.
        tutorial.OnlyOnceTrue();
    }

    [Fact]
    public void EachStepShowsItsHintOnceInOrderAndTheZoomStepWinsOnce()
    {
        Build(LocaleNumbers.English);
        Assert.True(tutorial.ParentTutorialObj!.ActiveSelf);
        Assert.Same(tutorial, TutorialHandling.Instance);
        var en = (string key) => Localize.GetLocalizedString(key);
        tutorial.MoveTheJoystick = true;
        Assert.Equal(en("movethejoystick"), Typed());
        Assert.True(graphics[0].ActiveSelf && frames[0].ActiveSelf);
        // The flag stays up and the gate is shut: nothing is typed or said again.
        hint.Text = "";
        // The label was emptied first, so any retyping would show up as text.
        Typed();
        Assert.Equal("", hint.Text);
        Assert.Single(Voices());

        // Each change lowers the old flag and raises the new one together, so just one step is
        // pending. Hand is the index of the pointing hand expected, or null where the hand is not
        // checked. Both shooting steps share a hint and hand 0.
        var steps = new (Action Change, string Key, int? Hand)[]
        {
            (() => (tutorial.MoveTheJoystick, tutorial.DragTheFinger) = (false, true), "dragthefinger", null),
            (() => (tutorial.DragTheFinger, tutorial.ShootTheTarget) = (false, true), "pressfirebutton", 0),
            (() => (tutorial.ShootTheTarget, tutorial.TwoGunAndFire) = (false, true), "presstwogunbutton", 1),
            (() => (tutorial.TwoGunAndFire, tutorial.ShootTheTarget2) = (false, true), "pressfirebutton", 0),
            (() => (tutorial.ShootTheTarget2, tutorial.JumpButton) = (false, true), "pressjumpbutton", 2),
            (() => (tutorial.JumpButton, tutorial.ChangeWeapon) = (false, true), "pressswitchbutton", 3),
            (() => (tutorial.ChangeWeapon, tutorial.SlowMotion) = (false, true), "pressslowbutton", 4),
            (() => (tutorial.SlowMotion, tutorial.ZoomIn) = (false, true), "presszoombutton", 5),
        };
        foreach (var (change, key, hand) in steps)
        {
            Advance(change);
            Assert.Equal(en(key), Typed());
            if (hand is { } h)
            {
                Assert.True(hands[h].ActiveSelf, key);
                // Exactly one active hand also proves that the previous step's hand was hidden.
                Assert.Single(hands, x => x.ActiveSelf);
            }
        }
        // The second shooting step speaks voice 2 again, and voice 4 is not heard on this route.
        Assert.Equal(["voice 0", "voice 1", "voice 2", "voice 3", "voice 2", "voice 5", "voice 6", "voice 7", "voice 8"], Voices());
        Assert.Equal(en("presszoombutton"), tutorial.Text[10]);

        Advance(() => (tutorial.ZoomIn, tutorial.GameComplete) = (false, true));
        // The level is not yet saved as completed after 1.9 seconds but is after 2.1, which places
        // the delay at about two seconds.
        StepSeconds(1.9f);
        Assert.Equal(0, PlayerPrefs.GetInt("Level1Completed"));
        StepSeconds(0.2f);
        Assert.Equal(1, PlayerPrefs.GetInt("Level1Completed"));
        Advance(() => tutorial.GameComplete = true);
        StepSeconds(3f);
        Assert.Equal(1, GameOverAndCompleteHandler.Instance!.GameComplete!.ActiveSelf ? 1 : 0);
    }

    [Fact]
    public void AStepRaisedBeforeTheGateReopensShowsWhenTheDelayEnds()
    {
        Build(LocaleNumbers.English);
        tutorial.MoveTheJoystick = true;
        Typed();
        Advance(() => (tutorial.MoveTheJoystick, tutorial.DragTheFinger) = (false, true));
        // No time passes between the two changes, so the drag step is lowered before it can be
        // shown. The old hint stays until the delay ends, and then the step that is up at that
        // moment is typed.
        Advance(() => (tutorial.DragTheFinger, tutorial.ShootTheTarget) = (false, true));
        Assert.Equal(Localize.GetLocalizedString("movethejoystick"), hint.Text);
        Assert.Equal(Localize.GetLocalizedString("pressfirebutton"), Typed());
    }

    [Fact]
    public void InAnotherLanguageEveryHintIsTypedWithoutVoice()
    {
        Build(LocaleNumbers.French);
        tutorial.MoveTheJoystick = true;
        Assert.Equal(Localize.GetLocalizedString("movethejoystick"), Typed());
        // The line above would also hold if the lookup returned English for both sides; this one
        // rules that out.
        Assert.NotEqual("Move the joystick", hint.Text);
        Advance(() => (tutorial.MoveTheJoystick, tutorial.DragTheFinger) = (false, true));
        Typed();
        // Build assigns the clips in every language, so the silence comes from the language and
        // not from missing sounds.
        Assert.Empty(Voices());
    }

    [Fact]
    public void WithoutAutomaticGetUpTheLandingShowsTheGetUpHintAndTheButtonMovesOn()
    {
        Build(LocaleNumbers.English, automaticGetUp: false);
        tutorial.JumpButton = true;
        Typed();
        Advance(() => (tutorial.JumpButton, tutorial.GetUpButton) = (false, true));
        // The get-up hint is read only after this wait, which leaves time for the landing.
        StepSeconds(3.5f);
        Assert.Equal(Localize.GetLocalizedString("pressgetubbutton"), Typed());
        // The test raises no flag for the next step: pressing the button must itself lead on to
        // the weapon switch hint.
        ButtonController.Instance!.GetUpButton();
        StepSeconds(1.5f);
        Assert.Equal(Localize.GetLocalizedString("pressswitchbutton"), Typed());
    }

    [Fact]
    public void TheDrivingTutorialGoesFromTheRaceButtonToSteeringAndEnds()
    {
        Build(LocaleNumbers.English);
        var car = new GameObject("Car Tutorial");
        car.SetActive(false);
        var driving = car.AddComponent<CarTutorialHandling>();
        // Both tutorials type into the same label, so hint and Typed serve the driving one as
        // well.
        driving.TextObj = tutorial.TextObj;
        (driving.AllObjs, driving.HandsObj, driving.TutorialObjs) = (Many("CarFrame", 3), Many("CarHand", 2), Many("CarGraphic", 3));
        driving.ParentTutorialObj = new GameObject("CarPanel");
        driving.Text = new string[2];
        car.SetActive(true);
        driving.RaceButton = true;
        Assert.Equal(Localize.GetLocalizedString("pressracebutton"), Typed());
        // Steering is ignored while the race button step is up; only the gas moves the tutorial
        // on.
        driving.ControlPressed("Left");
        Assert.True(driving.RaceButton);
        driving.ControlPressed("Gas");
        Assert.Equal(Localize.GetLocalizedString("pressleftrightbutton"), Typed());
        Assert.True(driving.InsideLeftAndRightLogic && driving.HandsObj[1]!.ActiveSelf);
        // Either steering control belongs to this last step, and pressing one closes the panel and
        // turns on the frames, which Many made inactive.
        driving.ControlPressed("Right");
        StepSeconds(1f);
        Assert.False(driving.ParentTutorialObj.ActiveSelf);
        Assert.All(driving.AllObjs, o => Assert.True(o!.ActiveSelf));
    }
}
