/*
 * Drives each combat HUD widget on a small hand-built object tree and checks the state it shows
 * after a known number of frames. Time advances only through Step and StepSeconds, which use a
 * fixed 1/60 s frame, so waits are chosen slightly past a widget's time limit. Ui, XpList and
 * Arrow build the trees; XpList and Arrow also step one frame so the components have started
 * before a test uses them. The last test instead instantiates the real HUD prefab from the
 * repository data.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>The combat HUD widgets: XP list and kill window, damage arrow, reload fill, heat bar, head-shot counter, crosshair, marker.</summary>
public sealed class CombatHudWidgetTests : GameTest
{
    private const float Dt = 1f / 60f;

    private static void Step(int frames = 1) => Runtime.Step(frames, Dt);

    private static void StepSeconds(float seconds) => Runtime.StepSeconds(seconds, Dt);

    private static GameObject Ui(string name, Transform? parent = null, Vector2 at = default)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        go.AddComponent<RectTransform>().AnchoredPosition = at;
        return go;
    }

    private static XP_Handling XpList()
    {
        // ShowXp takes a key such as "headshoot1" and the label shows its entry from this table,
        // so the asserted texts come from here and not from a language file.
        Localize.CurrentLanguageStrings["headshoot1"] = "HEADSHOT";
        Localize.CurrentLanguageStrings["doublekill"] = "DOUBLE KILL";
        Localize.CurrentLanguageStrings["triplekill"] = "TRIPLE KILL";
        Localize.CurrentLanguageStrings["frizzykill"] = "FRENZY KILL";
        var canvas = Ui("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = Ui("XP", canvas.Transform);
        panel.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.5f);
        var xp = panel.AddComponent<XP_Handling>();
        // Slots stand 42 apart, from -84 up to 42. The three entries below start on the first
        // three, and the fourth stays free.
        xp.Positions = [.. new[] { -84f, -42f, 0f, 42f }.Select((y, i) => Ui("Slot" + i, panel.Transform, new Vector2(0, y)))];
        for (var i = 0; i < 3; i++)
        {
            var entry = Ui("Entry" + i, panel.Transform, new Vector2(0, -84 + 42 * i));
            var text = Ui("Text", entry.Transform).AddComponent<Label>();
            // Index is one-based, so entry 0 on slot 0 has Index 1. Only entry 0 starts active,
            // which makes it the one that carries the first event's text.
            xp.Objs[i] = new XP_Handling.XpObjs { Obj = entry.GetComponent<RectTransform>(), TextObj = text, Index = i + 1, Active = i == 0 };
        }
        xp.KillsText = Ui("Kills", canvas.Transform).AddComponent<Label>();
        xp.KillsText.GameObject.SetActive(false);
        Step();
        return xp;
    }

    [Fact]
    public void FourEventsInOneWindowRaiseTheThreeBannersAndTheWindowClosesThreeSecondsAfterTheFirst()
    {
        // Each of the five events is followed by half a second, so they fall at 0, 0.5, 1, 1.5 and
        // 2 s, all inside the window opened by the first. The banner is read straight after
        // ShowXp, before any frame passes.
        var xp = XpList();
        var banners = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            xp.ShowXp("headshoot1");
            banners.Add(xp.KillsText!.GameObject.ActiveSelf ? xp.KillsText.Text : "-");
            StepSeconds(0.5f);
        }

        // The fifth event changes nothing: the fourth's banner is still up.
        Assert.Equal(["-", "DOUBLE KILL", "TRIPLE KILL", "FRENZY KILL", "FRENZY KILL"], banners);
        Assert.Equal((5, true), (xp.CounterForKillsInTimer, xp.TimerStart));
        // The loop used 2.5 s, so this brings the total to 3.05 s since the first event but only
        // 1.05 s since the last. Later events therefore must not extend the window.
        StepSeconds(0.55f);
        Assert.Equal((0, false, 3f), (xp.CounterForKillsInTimer, xp.TimerStart, xp.timer));
        Assert.False(xp.KillsText!.GameObject.ActiveSelf);

        // Two events reach the double banner again, which shows that the count restarted from zero
        // when the window closed.
        xp.ShowXp("headshoot1");
        xp.ShowXp("headshoot1");
        Assert.Equal("DOUBLE KILL", xp.KillsText.Text);
    }

    [Fact]
    public void EachEventShiftsTheListOneSlotAndTheLastEntryWrapsToCarryTheNextText()
    {
        var xp = XpList();
        var slot = xp.Positions.Select(p => p.Transform.LocalPosition).ToArray();
        // XpList gave the backdrop an alpha of 0.5, so zero here means the widget cleared it on
        // starting.
        Assert.Equal(0f, xp.GetComponent<Image>()!.Color.A);

        xp.ShowXp("headshoot1");
        Assert.Same(xp.Objs[0], xp.CurrentXpObj);
        Assert.Equal(0.01f, xp.GetComponent<Image>()!.Color.A);
        StepSeconds(1f);

        // Entries 0 and 1 each move up one slot, while entry 2 wraps from the third slot back to
        // the first. Index follows the same way: 1, 2, 3 becomes 2, 3, 1.
        Assert.Equal((slot[1], slot[2], slot[0]), (xp.Objs[0].Obj!.Transform.LocalPosition, xp.Objs[1].Obj!.Transform.LocalPosition, xp.Objs[2].Obj!.Transform.LocalPosition));
        Assert.Equal((2, 3, 1), (xp.Objs[0].Index, xp.Objs[1].Index, xp.Objs[2].Index));
        Assert.Equal(("HEADSHOT", 1f), (xp.Objs[0].TextObj!.Text, xp.Objs[0].TextObj!.Color.A));
        Assert.Equal(0.7f, xp.Objs[1].TextObj!.Color.A);
        Assert.True(xp.Objs[2].TextObj!.Enabled);
        Assert.False(xp.Objs[2].Move);

        xp.ShowXp("headshoot1");
        // Entry 2 wrapped to the first slot in the last shift, so it is now the one to carry the
        // new text.
        Assert.Same(xp.Objs[2], xp.CurrentXpObj);
        StepSeconds(1f);
        Assert.Equal((slot[2], slot[0], slot[1]), (xp.Objs[0].Obj!.Transform.LocalPosition, xp.Objs[1].Obj!.Transform.LocalPosition, xp.Objs[2].Obj!.Transform.LocalPosition));
        // The backdrop goes clear 2 s after the last event.
        StepSeconds(1.1f);
        Assert.Equal(0f, xp.GetComponent<Image>()!.Color.A);
    }

    /// <summary>
    /// Builds a hidden arrow under the indicator and a player at the origin turned by the given
    /// yaw. The step comes after the fields are set, so the indicator starts with its arrow and
    /// player in place.
    /// </summary>
    private static (PainDirectionIndicator Pain, Transform Player) Arrow(float playerYaw)
    {
        var player = new GameObject("Player").Transform;
        player.Rotation = Quat.Euler(0f, playerYaw, 0f);
        var pain = new GameObject("Pain").AddComponent<PainDirectionIndicator>();
        pain.arrow = new GameObject("Arrow").Transform;
        pain.arrow.SetParent(pain.Transform, false);
        pain.arrow.GameObject.SetActive(false);
        pain.Player = player;
        Step();
        return (pain, player);
    }

    /// <summary>
    /// The roll depends on where the attacker stands relative to the player's facing, not on world
    /// axes. An attacker at x = 5 gives 270 for a player with yaw 0, but 180 for one with yaw 90,
    /// who is looking straight at it. The attacker's height of 1 must not affect the result.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 180f)]   // ahead: straight up
    [InlineData(0f, 5f, 0f, 270f)]   // on the right
    [InlineData(0f, -5f, 0f, 90f)]   // on the left
    [InlineData(0f, 0f, -5f, 360f)]  // behind
    [InlineData(90f, 5f, 0f, 180f)]  // ahead of a player facing +X
    public void TheArrowRollsTowardsTheAttackerInThePlayersFrame(float playerYaw, float x, float z, float roll)
    {
        var (pain, _) = Arrow(playerYaw);
        var attacker = new GameObject("Soldier");
        attacker.Transform.Position = new Vector3(x, 1f, z);

        pain.PointArrow(attacker);
        Step();

        var q = pain.arrow!.LocalRotation;
        var expected = Quat.Euler(0f, 180f, roll);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared. This also lets a roll of 360 match a roll of 0.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.9999f, $"rotation {Quat.ToEuler(q)}");
        Assert.True(pain.arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void TwoHitsASecondApartHideTheArrowTwoSecondsAfterTheFirst()
    {
        var (pain, _) = Arrow(0f);
        pain.DamageEffect = new GameObject("Blood");
        var attacker = new GameObject("Dino");

        pain.PointArrow(attacker);
        StepSeconds(1f);
        pain.PointArrow(attacker);
        // Now 2.05 s after the first hit and 1.05 s after the second. The arrow is hidden only if
        // the second hit did not restart the timer.
        StepSeconds(1.05f);

        Assert.False(pain.arrow!.GameObject.ActiveSelf);
        Assert.False(pain.DamageEffect.ActiveSelf);
        EngineObject.Destroy(attacker);
        Step(2); // a dead attacker leaves the arrow alone
    }

    [Fact]
    public void TheReloadFillSnapsBackOncePerCoolingCycle()
    {
        // The fill is given no reference to this cannon, so the widget has to find it by itself;
        // the cannon must exist before the first step.
        var cannon = new GameObject("Tank").AddComponent<FireScript>();
        var fill = Ui("Reload");
        fill.AddComponent<Image>().FillAmount = 0f;
        var reload = fill.AddComponent<CooldownImage>();
        reload.speed = 2f;
        Step();
        var snaps = 0;
        for (var cycle = 0; cycle < 2; cycle++)
        {
            cannon.coolingdown = true;
            // Sixty frames are one second, long enough for the cannon to clear coolingdown by
            // itself. Both flags must be down before the next cycle starts, or the second snap
            // would not happen.
            for (var frame = 0; frame < 60; frame++)
            {
                var before = reload.cooldownimage!.FillAmount;
                Step();
                // Counts only a drop from above zero to exactly zero within one frame. A fill that
                // stays at zero adds nothing, so two cycles must give two snaps.
                snaps += before > 0f && reload.cooldownimage.FillAmount == 0f ? 1 : 0;
            }
            Assert.False(cannon.coolingdown);
            Assert.False(reload.OnlyOnce);
        }
        Assert.Equal(2, snaps);
    }

    [Fact]
    public void TheHeatBarStaysWithinZeroAndOne()
    {
        var bar = Ui("Heat");
        bar.AddComponent<Image>().FillAmount = 0.5f;
        var heat = bar.AddComponent<CoolDownImageMachineGun>();
        heat.speed = 3f;
        Step();
        // Forty calls carry the bar past its limit from 0.5, so the exact comparison with 1 holds
        // only if the value is clamped. The second loop does the same at zero.
        for (var i = 0; i < 40; i++)
        {
            heat.FillImage();
            Step();
        }
        Assert.Equal(1f, heat.cooldownimage!.FillAmount);
        for (var i = 0; i < 40; i++)
        {
            heat.UnFillImage();
            Step();
        }
        Assert.Equal(0f, heat.cooldownimage.FillAmount);
        // With no image assigned the call must simply return; the test passes if nothing is
        // thrown.
        heat.cooldownimage = null;
        heat.FillImage();
    }

    [Fact]
    public void TheHeadShotCounterPunchesThreeHolesStopsAtThirtyFiveAndHidesItsPanel()
    {
        var panel = Ui("HeadShot");
        var count = Ui("Count", panel.Transform);
        count.AddComponent<Label>();
        var counter = count.AddComponent<TextIncrementer>();
        // The holes are children of the panel and start hidden, so any that is active later was
        // switched on by the counter.
        counter.BulletHolesObjs = [.. Enumerable.Range(0, 3).Select(i => Ui("Hole" + i, panel.Transform))];
        foreach (var hole in counter.BulletHolesObjs)
        {
            hole.SetActive(false);
        }
        Step(); // starts
        var shown = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            Step();
            shown.Add(counter.TextObj!.Text);
            // After ten counted frames only the first hole may be open, so the holes appear in
            // turn and not all together.
            if (i == 9)
            {
                Assert.Equal([true, false, false], counter.BulletHolesObjs.Select(h => h.ActiveSelf));
            }
        }
        // Forty frames outlast the count, so the last text is the value it stopped at and not one
        // it was passing through.
        Assert.Equal("35", shown[^1]);
        Assert.All(counter.BulletHolesObjs, h => Assert.True(h.ActiveSelf));
        Assert.False(counter.RunLoop);
        // The counter hides its parent panel, not just itself, and does so within half a second of
        // finishing.
        StepSeconds(0.5f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void ASpreadChangeActsForAFrameThenEasesBackAndTheSpinEnds()
    {
        var root = Ui("Crosshair");
        var up = Ui("Up", root.Transform).AddComponent<Image>();
        var cross = root.AddComponent<Crosshair>();
        cross.parts = [new Crosshair.CrosshairPart { image = up, up = Vector2.UnitY }];
        // Gives the spread time to settle at its resting value of 15 before it is disturbed.
        StepSeconds(0.5f);
        Assert.Equal(15f, cross.currentSpread, 3);

        cross.ChangeCursorSpread(40f);
        Step();
        var widened = cross.currentSpread;
        Assert.InRange(widened, 15.001f, 40f);
        // The target is already back at 15 after one frame, while the current spread has moved
        // part of the way to 40. A caller that wants a lasting spread has to ask for it again each
        // frame.
        Assert.Equal(15f, cross.targetSpread);
        // A part's offset is its direction times the current spread, so the upper part sits at (0,
        // spread).
        Assert.Equal(new Vector2(0f, widened), up.RectTransform.AnchoredPosition);
        StepSeconds(1f);
        // The easing need not have reached 15 exactly, only have come down from the widened value
        // without passing below it.
        Assert.InRange(cross.currentSpread, 15f, widened - 0.01f);

        cross.rotateCursor(0.5f);
        // Ten frames are about 0.17 s, still inside the 0.5 s spin. The 0.6 s that follow take it
        // past the end, where the rotation must be exactly the identity and not merely close to
        // it.
        Step(10);
        Assert.NotEqual(0f, Quat.ToEuler(root.Transform.LocalRotation).Z);
        StepSeconds(0.6f);
        Assert.Equal(Quaternion.Identity, root.Transform.LocalRotation);

        // These calls are static, yet they must reach the parts of the crosshair built above.
        Crosshair.DisableCursorImage();
        Assert.False(up.Enabled);
        Crosshair.EnableCursorImage();
        Assert.True(up.Enabled);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 15f)]
    [InlineData(1f, 20f)]
    public void TheEaseHasSlowEnds(float t, float value) =>
        Assert.Equal(value, Crosshair.AccelDecelInterpolation(10f, 20f, t), 4);

    [Fact]
    public void TheMarkerFlashesOnceForASecond()
    {
        var marker = new GameObject("Marker").AddComponent<PainHud>();
        var part = Primitives.Create(PrimitiveType.Cube, "Part", withCollider: false);
        marker.Child = [part];
        // The marker makes its child transparent on starting, so the material is read only after
        // this frame.
        Step();
        var material = part.GetComponent<MeshRenderer>()!.Material;
        Assert.Equal(0f, material.Color.A);

        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(5f, 0f, 0f);
        marker.targetTransform = target;
        Step();
        Assert.Equal(1f, material.Color.A);
        // Just over a second has passed since the target was set, so the flash is over.
        StepSeconds(1.05f);
        Assert.Equal(0f, material.Color.A);
        // The target is still assigned during this second, which shows that one assignment gives
        // one flash and does not repeat.
        StepSeconds(1f);
        Assert.Equal(0f, material.Color.A);
        // The target lies along +X from the marker. A dot product above 0.9 means the marker faces
        // within about 26 degrees of it.
        Assert.True(Vector3.Dot(marker.Transform.Forward, Vector3.UnitX) > 0.9f);
    }

    [Fact]
    public void ThePrefabFindsTheMainCameraWhenTheSceneGivesNone()
    {
        DinoFixture.UseRepositoryData();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        EngineObject.Instantiate(Resources.Load<GameObject>("prefabs/ui/HUDCanvas")!);
        // The prefab is created without a camera of its own, so ButtonController must find the
        // tagged one by the end of this frame.
        Step();
        Assert.Same(cam, ButtonController.Instance!.CameraObj);
    }
}
