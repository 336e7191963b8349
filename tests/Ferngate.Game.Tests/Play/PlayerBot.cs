using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests.Play;

/// <summary>
/// Plays a loaded level as a player does, in fixed frames, through the engine's input state only: taps on
/// on-screen buttons (the dialogue's next button among them), a drag on the right half of the screen to turn,
/// WASD to move, the fire button (held with a finger) or F to shoot. It reads the world to decide where to turn
/// and when to fire, as a player's eyes do, and never writes a counter, flag, health or position.
///
/// Start a chapter with <see cref="StartChapter"/> (the save the chapter before leaves, the menu's choice, the
/// scene load), then <see cref="PassDialogue"/>, then steer with <see cref="TurnTowards"/>, <see cref="WalkTo"/>,
/// <see cref="Hunt"/> and <see cref="RunUntil"/>. Each call steps frames itself; <see cref="Frame"/> steps one
/// with whatever is held. Fingers: 1 the drag, 2 the fire button, 3 taps; vehicle helpers may take 4 and up.
/// </summary>
public sealed class PlayerBot
{
    public const float FrameTime = 1f / 60f;

    private const int DragFinger = 1;
    private const int FireFinger = 2;
    private const int TapFinger = 3;

    // Pixels a finger may move in one frame, and how far a drag goes before the finger lifts and starts over.
    private const float MaxDragStep = 60f;
    private const float DragReach = 0.2f;

    private Vector2? dragAt;
    private Vector2 dragStart;
    private bool fireHeld;
    private KeyCode? fireKey;

    /// <summary>Degrees the view turns per pixel of drag, learnt from what the camera did.</summary>
    private float yawPerPixel = 0.1f;

    private float pitchPerPixel = 0.1f;

    /// <summary>Fire with the F key instead of a finger on the fire button.</summary>
    public bool FireWithKey { get; set; }

    /// <summary>Seconds of game time this bot has stepped.</summary>
    public float Elapsed { get; private set; }

    // ---------------------------------------------------------------- starting

    /// <summary>
    /// Starts chapter <paramref name="level"/> the way the menu leaves things on a prepared save: the chapter
    /// before completed, the weapon choices saved as the weapon pages save them (1..8), "LevelSelected" and
    /// "LevelName" as the chapter's select button writes them, then the level scene loaded.
    /// </summary>
    public static PlayerBot StartChapter(int level, string scene, int secondary = 1, int primary = 1, bool rated = true)
    {
        PlayerPrefs.SetInt("locale", LocaleNumbers.English);
        if (level > 1)
        {
            PlayerPrefs.SetInt($"Level{level - 1}Completed", 1);
        }
        PlayerPrefs.SetInt("SWeaponSelectedIndex", secondary);
        PlayerPrefs.SetInt("WeaponSelectedIndex", primary);
        PlayerPrefs.SetInt("UserRateIt", rated ? 1 : 0);
        PlayerPrefs.SetInt("LevelSelected", level);
        PlayerPrefs.SetString("LevelName", scene);
        SceneManager.LoadSceneNow(scene);
        var bot = new PlayerBot();
        bot.Frame();
        return bot;
    }

    // ---------------------------------------------------------------- frames

    /// <summary>One frame with what is held now.</summary>
    public void Frame()
    {
        Runtime.Step(1, FrameTime);
        Elapsed += FrameTime;
    }

    /// <summary>Frames until <paramref name="done"/> holds (true) or <paramref name="seconds"/> pass (false); <paramref name="each"/> runs before every frame.</summary>
    public bool RunUntil(Func<bool> done, float seconds, Action? each = null)
    {
        for (var t = 0f; t < seconds; t += FrameTime)
        {
            if (done())
            {
                return true;
            }
            each?.Invoke();
            Frame();
        }
        return done();
    }

    public void Wait(float seconds) => RunUntil(() => false, seconds);

    // ---------------------------------------------------------------- buttons

    /// <summary>The screen rectangle of a UI object, when it is shown.</summary>
    public static Rect? ScreenRectOf(GameObject? ui) =>
        ui.IsAlive() && ui.ActiveInHierarchy && ui.GetComponent<RectTransform>() is { } rect ? rect.ScreenRect : null;

    /// <summary>Whether a UI object is shown and laid out wholly on the screen, where a player can see and tap it.</summary>
    public static bool OnScreen(GameObject? ui) =>
        ScreenRectOf(ui) is { } r && r.X >= 0f && r.Y >= 0f && r.X + r.Width <= Screen.Width && r.Y + r.Height <= Screen.Height;

    /// <summary>A tap (down one frame, up the next) at the middle of a shown UI object; false when it is not shown.</summary>
    public bool Tap(GameObject? button)
    {
        if (ScreenRectOf(button) is not { } rect)
        {
            return false;
        }
        Tap(rect.Center);
        return true;
    }

    public void Tap(Vector2 at)
    {
        BotInput.TouchDown(TapFinger, at);
        Frame();
        BotInput.TouchUp(TapFinger);
        Frame();
    }

    /// <summary>A short press of a key.</summary>
    public void Press(KeyCode key)
    {
        BotInput.SetKey(key, true);
        Frame();
        BotInput.SetKey(key, false);
        Frame();
    }

    /// <summary>
    /// Taps the dialogue's next button whenever it shows, a line at a time (a moment to read each), until the
    /// intro is over and play starts.
    /// </summary>
    public bool PassDialogue(float seconds = 60f)
    {
        var down = false;
        var readUntil = 0f;
        var passed = RunUntil(() => TempGameManager.CutsceneOver, seconds, () =>
        {
            if (down)
            {
                BotInput.TouchUp(TapFinger);
                down = false;
                readUntil = Elapsed + 1.2f;
                return;
            }
            if (Elapsed < readUntil)
            {
                return;
            }
            foreach (var dialogue in EngineObject.FindObjectsOfType<DialogueHandling>())
            {
                if (ScreenRectOf(dialogue.NextButtonObj) is { } rect)
                {
                    BotInput.TouchDown(TapFinger, rect.Center);
                    down = true;
                    return;
                }
            }
        });
        if (down)
        {
            BotInput.TouchUp(TapFinger);
            Frame();
        }
        return passed;
    }

    // ---------------------------------------------------------------- looking

    public static Transform View => Camera.Main!.Transform;

    /// <summary>Signed degrees the view must turn right (yaw) and down (pitch) to look at <paramref name="point"/>.</summary>
    public static (float Yaw, float Pitch) AngleTo(Vector3 point)
    {
        var view = View;
        var to = point - view.Position;
        var forward = view.Forward;
        var yawNow = MathF.Atan2(forward.X, forward.Z);
        var yawTo = MathF.Atan2(to.X, to.Z);
        var yaw = Mathf.DeltaAngle(yawNow * Mathf.Rad2Deg, yawTo * Mathf.Rad2Deg);
        var pitchNow = MathF.Atan2(-forward.Y, new Vector2(forward.X, forward.Z).Length());
        var pitchTo = MathF.Atan2(-to.Y, new Vector2(to.X, to.Z).Length());
        return (yaw, (pitchTo - pitchNow) * Mathf.Rad2Deg);
    }

    /// <summary>
    /// Feeds one frame of drag on the right half of the screen towards <paramref name="point"/> (the caller
    /// steps the frame); the finger lifts and starts again near the middle of the half when it has gone far.
    /// Returns the angles left before the frame.
    /// </summary>
    public (float Yaw, float Pitch) DragTowards(Vector3 point)
    {
        var (yaw, pitch) = AngleTo(point);
        Learn();
        var dx = MathF.Abs(yaw) < 0.3f ? 0f : Math.Clamp(yaw / yawPerPixel, -MaxDragStep, MaxDragStep);
        // Screen y is up: a finger pulled down tips the view down.
        var dy = MathF.Abs(pitch) < 0.3f ? 0f : Math.Clamp(-pitch / pitchPerPixel, -MaxDragStep, MaxDragStep);
        lastDrag = new Vector2(dx, dy);
        lastAngles = ViewAngles();
        DragBy(lastDrag);
        return (yaw, pitch);
    }

    private Vector2 lastDrag;
    private (float Yaw, float Pitch) lastAngles;

    private static (float Yaw, float Pitch) ViewAngles()
    {
        var f = View.Forward;
        return (MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg, MathF.Atan2(-f.Y, new Vector2(f.X, f.Z).Length()) * Mathf.Rad2Deg);
    }

    // What last frame's drag did to the view. The camera eases after the finger, so each gain is a slow
    // running average; the bot then needs no figure of the rig's sensitivity.
    private void Learn()
    {
        if (lastDrag == Vector2.Zero)
        {
            return;
        }
        var now = ViewAngles();
        if (MathF.Abs(lastDrag.X) >= 5f)
        {
            var seen = Mathf.DeltaAngle(lastAngles.Yaw, now.Yaw) / lastDrag.X;
            if (seen is > 0.005f and < 2f)
            {
                yawPerPixel = Mathf.Lerp(yawPerPixel, seen, 0.1f);
            }
        }
        if (MathF.Abs(lastDrag.Y) >= 5f)
        {
            var seen = (now.Pitch - lastAngles.Pitch) / -lastDrag.Y;
            if (seen is > 0.005f and < 2f)
            {
                pitchPerPixel = Mathf.Lerp(pitchPerPixel, seen, 0.1f);
            }
        }
        lastDrag = Vector2.Zero;
    }

    /// <summary>Feeds a move of the drag finger by <paramref name="delta"/> pixels (down first if it is up); the caller steps the frame.</summary>
    public void DragBy(Vector2 delta)
    {
        var home = new Vector2(Screen.Width * 0.72f, Screen.Height * 0.55f);
        if (dragAt is not { } at)
        {
            BotInput.TouchDown(DragFinger, home);
            dragAt = dragStart = home;
            return;
        }
        var next = at + delta;
        if (MathF.Abs(next.X - dragStart.X) > Screen.Width * DragReach || MathF.Abs(next.Y - dragStart.Y) > Screen.Height * DragReach * 1.5f)
        {
            // The finger would leave the pad: lift it; it goes down again at home on the next call.
            LiftDrag();
            return;
        }
        BotInput.TouchMove(DragFinger, next);
        dragAt = next;
    }

    /// <summary>Lifts the drag finger (fed; shows on the next frame).</summary>
    public void LiftDrag()
    {
        if (dragAt is not null)
        {
            BotInput.TouchUp(DragFinger);
            dragAt = null;
        }
        lastDrag = Vector2.Zero;
    }

    /// <summary>Drags until the view looks at <paramref name="point"/> within <paramref name="tolerance"/> degrees.</summary>
    public bool TurnTowards(Vector3 point, float tolerance = 2f, float seconds = 4f)
    {
        var done = RunUntil(() => Aligned(point, tolerance), seconds, () => DragTowards(point));
        LiftDrag();
        return done;
    }

    private static bool Aligned(Vector3 point, float tolerance)
    {
        var (yaw, pitch) = AngleTo(point);
        return MathF.Abs(yaw) <= tolerance && MathF.Abs(pitch) <= tolerance;
    }

    /// <summary>What lies first under the crosshair (the middle of the view), along the player's shot ray.</summary>
    public static RaycastHit? UnderCrosshair()
    {
        var view = View;
        var mask = HandleShooting.Instance is { } gun && gun.IsAlive() ? gun.layerMask : LayerMask.DefaultRaycastLayers;
        return Physics.Raycast(view.Position, view.Forward, out var hit, 300f, mask) ? hit : null;
    }

    /// <summary>Whether the first thing under the crosshair belongs to <paramref name="target"/>.</summary>
    public static bool IsUnderCrosshair(GameObject target)
    {
        if (UnderCrosshair() is not { Collider: { } collider })
        {
            return false;
        }
        var hit = collider.GameObject;
        return hit == target || hit.Transform.IsChildOf(target.Transform)
            || hit.GetComponent<HitAtBodyPart>()?.ParentObj == target;
    }

    // ---------------------------------------------------------------- moving

    /// <summary>Holds or lets go of a movement key (W, A, S, D).</summary>
    public static void Hold(KeyCode key, bool down) => BotInput.SetKey(key, down);

    /// <summary>
    /// Walks to <paramref name="point"/> (within <paramref name="radius"/> metres, on the ground plane): turns
    /// the view towards it and holds W. False when <paramref name="seconds"/> pass first.
    /// </summary>
    public bool WalkTo(Vector3 point, float radius = 1.5f, float seconds = 30f)
    {
        var player = PlayerControl.Instance!.Transform;
        bool There()
        {
            var d = point - player.Position;
            return new Vector2(d.X, d.Z).Length() <= radius;
        }
        var done = RunUntil(There, seconds, () =>
        {
            var (yaw, _) = AngleTo(point);
            Hold(KeyCode.W, MathF.Abs(yaw) < 45f);
            var eye = View.Position;
            DragTowards(new Vector3(point.X, eye.Y - 1f, point.Z));
        });
        Hold(KeyCode.W, false);
        LiftDrag();
        Frame();
        return done;
    }

    /// <summary>
    /// A point <paramref name="ahead"/> metres or more along the walkable way to <paramref name="goal"/> (the first
    /// path corner that far), as a player picks his way round huts and walls; the goal itself without a path.
    /// </summary>
    public static Vector3 StepTowards(Vector3 goal, float ahead = 2.5f)
    {
        var from = PlayerControl.Instance!.Transform.Position;
        var path = new NavMeshPath();
        if (NavMesh.CalculatePath(from, goal, NavMesh.AllAreas, path) && path.CornerCount > 1)
        {
            foreach (var corner in path.Corners)
            {
                if (Vector2.Distance(new Vector2(corner.X, corner.Z), new Vector2(from.X, from.Z)) > ahead)
                {
                    return corner;
                }
            }
        }
        return goal;
    }

    // ---------------------------------------------------------------- shooting

    /// <summary>Holds or lets go of the trigger: a finger on the fire button, or F with <see cref="FireWithKey"/>.</summary>
    public void HoldFire(bool down)
    {
        if (down == fireHeld)
        {
            return;
        }
        if (FireWithKey)
        {
            fireKey = KeyCode.F;
            BotInput.SetKey(KeyCode.F, down);
        }
        else if (down)
        {
            var button = ButtonController.Instance is { } buttons ? buttons.Transform.Find("Controls/FireButton")?.GameObject : null;
            if (ScreenRectOf(button) is not { } rect)
            {
                return;
            }
            BotInput.TouchDown(FireFinger, rect.Center);
        }
        else if (fireKey is { } key)
        {
            BotInput.SetKey(key, false);
            fireKey = null;
        }
        else
        {
            BotInput.TouchUp(FireFinger);
        }
        fireHeld = down;
    }

    /// <summary>Lets go of every finger and key.</summary>
    public void ReleaseAll()
    {
        HoldFire(false);
        LiftDrag();
        foreach (var key in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D })
        {
            Hold(key, false);
        }
        Frame();
    }

    /// <summary>The nearest object of kind <typeparamref name="T"/> to the player for which <paramref name="living"/> holds.</summary>
    public static T? Nearest<T>(Func<T, bool> living) where T : Component
    {
        var from = PlayerControl.Instance!.Transform.Position;
        return EngineObject.FindObjectsOfType<T>()
            .Where(c => c.IsAlive() && c.GameObject.ActiveInHierarchy && living(c))
            .OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, from))
            .FirstOrDefault();
    }

    /// <summary>A living meat-eating dinosaur, as the player tells one: not dead, not a plant-eater.</summary>
    public static bool LivingMeatEater(Dino_Stats stats) =>
        stats.health > 0f && !stats.IsKilled && stats.GetComponent<Dino_AI>() is { Herbivoures: false };

    /// <summary>Where the bot aims on a target: its chest height, above its feet.</summary>
    public static Vector3 AimPoint(GameObject target, float height = 1f) => target.Transform.Position + new Vector3(0f, height, 0f);

    /// <summary>
    /// Turns onto <paramref name="target"/> and keeps it under the crosshair, holding fire only while it (or,
    /// with <paramref name="alsoFireAt"/>, another thing that test accepts) is there, until
    /// <paramref name="dead"/> holds or <paramref name="seconds"/> pass. True when it died.
    /// </summary>
    public bool Engage(GameObject target, Func<bool> dead, float seconds = 10f, float height = 1f, Func<GameObject, bool>? alsoFireAt = null)
    {
        // Looking at it but seeing something else in the way (a trunk, a rock): walk on towards it.
        var blockedFor = 0f;
        var done = RunUntil(() => dead() || !target.IsAlive(), seconds, () =>
        {
            var aim = AimPoint(target, height);
            var onTarget = IsUnderCrosshair(target)
                || (alsoFireAt is not null && UnderCrosshair() is { Collider: { } c } && alsoFireAt(c.GameObject));
            HoldFire(onTarget);
            var (yaw, pitch) = DragTowards(aim);
            blockedFor = !onTarget && MathF.Abs(yaw) < 4f && MathF.Abs(pitch) < 4f ? blockedFor + FrameTime : 0f;
            Hold(KeyCode.W, blockedFor > 0.75f);
        });
        Hold(KeyCode.W, false);
        HoldFire(false);
        LiftDrag();
        return done;
    }

    /// <summary>
    /// Fights the nearest living target of kind <typeparamref name="T"/> after another until none is left (true)
    /// or <paramref name="seconds"/> pass (false); it fires at any living one of the kind under the crosshair.
    /// </summary>
    public bool Hunt<T>(Func<T, bool> living, float seconds = 180f, float height = 1f) where T : Component
    {
        bool LivingUnder(GameObject hit) =>
            (hit.GetComponentInParent<T>() ?? hit.GetComponent<HitAtBodyPart>()?.ParentObj?.GetComponent<T>()) is { } t && living(t);
        var end = Elapsed + seconds;
        while (Elapsed < end)
        {
            if (Nearest(living) is not { } target)
            {
                return true;
            }
            Engage(target.GameObject, () => !living(target), MathF.Min(8f, end - Elapsed), height, LivingUnder);
        }
        return Nearest(living) is null;
    }
}

/// <summary>
/// The bot's way into the engine's input state. While <see cref="Recording"/> is set, every event is also
/// written as a line of a scripted input file (by frame), so a headless game can be replayed in the window
/// with <c>--input</c>: scripted runs step the same fixed frames.
/// </summary>
public static class BotInput
{
    public static TextWriter? Recording { get; set; }

    public static void TouchDown(int finger, Vector2 at)
    {
        InputFeed.TouchDown(finger, at);
        if (Recording is null)
        {
            return;
        }
        Write($"\"touch\": \"down\", \"id\": {finger}, \"at\": {Point(at)}");
    }

    public static void TouchMove(int finger, Vector2 at)
    {
        InputFeed.TouchMove(finger, at);
        if (Recording is null)
        {
            return;
        }
        Write($"\"touch\": \"move\", \"id\": {finger}, \"at\": {Point(at)}");
    }

    public static void TouchUp(int finger)
    {
        InputFeed.TouchUp(finger);
        if (Recording is null)
        {
            return;
        }
        Write($"\"touch\": \"up\", \"id\": {finger}");
    }

    public static void SetKey(KeyCode key, bool down)
    {
        InputFeed.SetKey(key, down);
        if (Recording is null)
        {
            return;
        }
        Write($"\"key\": \"{key}\", \"down\": {(down ? "true" : "false")}");
    }

    // Scripted files give pixels from the top-left.
    private static string Point(Vector2 at) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{at.X:0.##}, {Screen.Height - at.Y:0.##}]");

    // Callers build the line only while recording, so that a bot playing unrecorded makes no text.
    private static void Write(string fields) => Recording!.WriteLine($"{{\"frame\": {Time.FrameCount}, {fields}}}");
}
