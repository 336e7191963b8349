using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests.Play;

/// <summary>
/// The tank's part of the play-test helper: on top of <see cref="PlayerBot"/> (the dialogue's next button, the
/// drag on the right half of the screen, taps), a finger on the tank HUD's joystick to drive and taps on its fire
/// button once the crosshair and the turret are on the target and the reload ring has emptied. Finger 4 is the
/// joystick's. It reads the world only to decide where to look and when to shoot.
/// </summary>
internal sealed class TankBot(PlayerBot bot)
{
    private const int StickFinger = 4;
    private const string Hud = "Level_9/TankHUDCanvas";

    private bool stickHeld;

    public PlayerBot Bot => bot;

    private static GameObject Ui(string path) => GameObject.Find($"{Hud}/{path}") ?? throw new InvalidOperationException($"No '{path}' on the tank HUD.");

    /// <summary>The finger on the joystick, pushed by (h, v) of its range (fed; shows on the next frame).</summary>
    public void Stick(float h, float v)
    {
        var joystick = Ui("Controls/Joystick");
        var rect = PlayerBot.ScreenRectOf(joystick) ?? throw new InvalidOperationException("The joystick is hidden.");
        var scale = rect.Width / joystick.GetComponent<RectTransform>()!.SizeDelta.X;
        var range = joystick.GetComponent<Kits.Touch.Joystick>()!.MovementRange * scale;
        if (!stickHeld)
        {
            InputFeed.TouchDown(StickFinger, rect.Center);
            bot.Frame();
            stickHeld = true;
        }
        InputFeed.TouchMove(StickFinger, rect.Center + (new Vector2(h, v) * range));
    }

    public void ReleaseStick()
    {
        if (stickHeld)
        {
            InputFeed.TouchUp(StickFinger);
            stickHeld = false;
        }
    }

    /// <summary>Drives with the stick held at (h, v) for this many seconds.</summary>
    public void Drive(float h, float v, float seconds)
    {
        bot.RunUntil(() => false, seconds, () => Stick(h, v));
        ReleaseStick();
    }

    /// <summary>The nearest enemy tank still in one piece, or null.</summary>
    public static EnemyHealth? NearestEnemy(Vector3 from) =>
        EngineObject.FindObjectsOfType<EnemyHealth>().Where(e => !e.Counted).OrderBy(e => Vector3.Distance(e.Transform.Position, from)).FirstOrDefault();

    /// <summary>
    /// One frame of the fight (the caller steps it): a drag that turns the view onto the target, and a tap on fire
    /// once the crosshair and the barrel are on it and the reload ring has emptied. True when it fired.
    /// </summary>
    public bool AimAndFire(EnemyHealth enemy)
    {
        var aimAt = enemy.Transform.Position + new Vector3(0f, 1.6f, 0f);
        var (yaw, pitch) = bot.DragTowards(aimAt);
        var turret = TanksManager.Instance!.PlayerTank!.GetComponent<TankTurret>()!;
        var barrel = turret.elevator!;
        var onTarget = Vec3.Angle(barrel.Forward, turret.Target!.Position - barrel.Position) < 2f;
        var ready = Ui("Controls/Reload").GetComponent<Image>()!.FillAmount == 0f;
        if (MathF.Abs(yaw) < 1.5f && MathF.Abs(pitch) < 1.5f && onTarget && ready)
        {
            bot.LiftDrag();
            bot.Tap(Ui("Controls/FireButton"));
            return true;
        }
        return false;
    }

    public void ReleaseAll()
    {
        ReleaseStick();
        bot.ReleaseAll();
    }
}
