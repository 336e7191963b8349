using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Kits.TankCamera;

namespace Ferngate.Game.Tests.Play;

/// <summary>
/// Plays the tank level as a player does, through the engine's input state only: the dialogue's next button,
/// the joystick to drive, a drag on the right half of the screen to turn the camera (and with it the turret),
/// and taps on the fire and aim buttons. It reads the world only to decide where to look and when to shoot.
/// </summary>
internal sealed class TankBot
{
    private const int StickFinger = 1;
    private const int DragFinger = 2;
    private const int TapFinger = 3;
    private const string Hud = "Level_9/TankHUDCanvas";

    private Vector2 dragAt;
    private bool dragging;
    private bool stickHeld;

    private static Vector2 Centre(string path) =>
        UiModule.ResolvePoint(path) ?? throw new InvalidOperationException($"No UI object '{path}' on screen.");

    public void Tap(string path)
    {
        InputFeed.TouchDown(TapFinger, Centre(path));
        Runtime.Step(1);
        InputFeed.TouchUp(TapFinger);
        Runtime.Step(1);
    }

    /// <summary>Taps the dialogue's next button whenever it shows, until the intro ends.</summary>
    public void FinishIntro(float seconds = 40f)
    {
        var next = EngineObject.FindObjectOfType<DialogueHandling>()!.NextButtonObj!;
        for (var t = 0f; t < seconds && !TempGameManager.CutsceneOver; t += Time.DeltaTime)
        {
            if (next.ActiveInHierarchy)
            {
                Tap(next.Transform.Path);
            }
            Runtime.Step(1);
        }
    }

    /// <summary>The finger on the joystick, pushed by (h, v) of its range.</summary>
    public void Stick(float h, float v)
    {
        var joystick = GameObject.Find($"{Hud}/Controls/Joystick")!;
        var range = joystick.GetComponent<Kits.Touch.Joystick>()!.MovementRange;
        var scale = ((RectTransform)joystick.Transform.GetComponent<RectTransform>()!).ScreenRect.Width / joystick.GetComponent<RectTransform>()!.SizeDelta.X;
        var at = Centre($"{Hud}/Controls/Joystick") + (new Vector2(h, v) * range * scale);
        if (!stickHeld)
        {
            InputFeed.TouchDown(StickFinger, Centre($"{Hud}/Controls/Joystick"));
            Runtime.Step(1);
            stickHeld = true;
        }
        InputFeed.TouchMove(StickFinger, at);
    }

    public void ReleaseStick()
    {
        if (stickHeld)
        {
            InputFeed.TouchUp(StickFinger);
            stickHeld = false;
        }
    }

    /// <summary>Moves the dragging finger on the right half of the screen by this many pixels this frame.</summary>
    private void Drag(Vector2 by)
    {
        if (!dragging)
        {
            dragAt = new Vector2(Screen.Width * 0.72f, Screen.Height * 0.55f);
            InputFeed.TouchDown(DragFinger, dragAt);
            dragging = true;
            return;
        }
        // Lift and put the finger down again before it leaves the pad.
        if (dragAt.X + by.X < Screen.Width * 0.55f || dragAt.X + by.X > Screen.Width * 0.95f
            || dragAt.Y + by.Y < Screen.Height * 0.2f || dragAt.Y + by.Y > Screen.Height * 0.8f)
        {
            InputFeed.TouchUp(DragFinger);
            dragging = false;
            return;
        }
        dragAt += by;
        InputFeed.TouchMove(DragFinger, dragAt);
    }

    private static TankFollowCamera Camera => GameObject.Find("Level_9/TankCamera")!.GetComponent<TankFollowCamera>()!;

    /// <summary>The nearest enemy tank still in one piece, or null.</summary>
    public static EnemyHealth? NearestEnemy(Vector3 from) =>
        EngineObject.FindObjectsOfType<EnemyHealth>().Where(e => !e.Counted).OrderBy(e => Vector3.Distance(e.Transform.Position, from)).FirstOrDefault();

    /// <summary>
    /// One frame of the fight: turn the view onto the target with a drag, and tap fire once the crosshair and the
    /// turret are on it and the reload fill has emptied. True when it fired.
    /// </summary>
    public bool AimAndFire(EnemyHealth enemy)
    {
        var cam = Camera;
        var tank = TanksManager.Instance!.PlayerTank!.Transform;
        var aimAt = enemy.Transform.Position + new Vector3(0f, 1.6f, 0f);
        var view = cam.Transform;
        var to = aimAt - view.Position;
        var yawError = Vec3.SignedAngle(Flat(view.Forward), Flat(to), Vec3.Up);
        var pitchError = Elevation(to) - Elevation(view.Forward);
        var perPixel = cam.OrbitSpeed * 6f * Time.DeltaTime;
        var move = new Vector2(Math.Clamp(yawError / perPixel, -40f, 40f), Math.Clamp(pitchError / perPixel, -20f, 20f));
        if (Math.Abs(yawError) > 0.3f || Math.Abs(pitchError) > 0.3f)
        {
            Drag(move * 0.6f);
        }
        else if (dragging)
        {
            InputFeed.TouchUp(DragFinger);
            dragging = false;
        }
        var turret = tank.GetComponent<TankTurret>()!;
        var barrel = turret.elevator!;
        var onTarget = Vec3.Angle(barrel.Forward, turret.Target!.Position - barrel.Position) < 2f;
        var ready = GameObject.Find($"{Hud}/Controls/Reload")!.GetComponent<Image>()!.FillAmount == 0f;
        if (Math.Abs(yawError) < 1.5f && Math.Abs(pitchError) < 1.5f && onTarget && ready && !FireScript.Instance!.coolingdown)
        {
            Tap($"{Hud}/Controls/FireButton");
            return true;
        }
        return false;
    }

    public void ReleaseAll()
    {
        ReleaseStick();
        if (dragging)
        {
            InputFeed.TouchUp(DragFinger);
            dragging = false;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Elevation(Vector3 v) => MathF.Atan2(v.Y, MathF.Sqrt((v.X * v.X) + (v.Z * v.Z))) * 180f / MathF.PI;
}
