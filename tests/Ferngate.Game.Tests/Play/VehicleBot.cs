using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Kits.Car;

namespace Ferngate.Game.Tests;

/// <summary>
/// Plays the vehicle chapters as a player does, through touches on the on-screen controls only: the menu's
/// chapter card, the dialogue's next button, the car's pedals and steering buttons, the gun's drag pad and
/// fire button. It looks at the world to decide where to steer and aim, and never sets game state itself.
/// </summary>
internal sealed class VehicleBot
{
    public const float Frame = 1f / 30f;
    private const int TapFinger = 9;
    private const int GasFinger = 1;
    private const int SteerFinger = 2;
    private const int AimFinger = 3;
    private const int FireFinger = 4;

    private GameObject? steeringOn;
    private bool aiming;
    private Vector2 aimAt;

    public int Frames { get; private set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(1, Frame);
            Frames++;
        }
    }

    public static Vector2 Centre(GameObject obj) => obj.GetComponent<RectTransform>()!.ScreenRect.Center;

    public static GameObject Find(string path) =>
        GameObject.Find(path) ?? throw new InvalidOperationException($"No active object {path}.");

    public void Tap(GameObject obj)
    {
        InputFeed.TouchDown(TapFinger, Centre(obj));
        Step();
        InputFeed.TouchUp(TapFinger);
        Step();
    }

    /// <summary>Steps until the condition holds; false when it never did within the time.</summary>
    public bool Until(Func<bool> done, float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            if (done())
            {
                return true;
            }
            Step();
        }
        return done();
    }

    /// <summary>From the menu's chapter card (the one after the last completed chapter) to the chapter's level scene.</summary>
    public void ChooseChapter(string scene)
    {
        SceneManager.LoadSceneNow("MainMenu");
        Step();
        var select = Until(() => GameObject.Find("Canvas/LevelSelection/Card/SelectButton") is { } b && b.ActiveInHierarchy, 10f);
        if (!select)
        {
            throw new InvalidOperationException("The chapter card's select button never showed.");
        }
        Step(20);
        Tap(Find("Canvas/LevelSelection/Card/SelectButton"));
        if (!Until(() => SceneManager.ActiveSceneName == scene, 40f))
        {
            throw new InvalidOperationException($"The menu never loaded {scene}; it is in {SceneManager.ActiveSceneName}.");
        }
        Step();
    }

    /// <summary>Reads the intro dialogue through, pressing "next" whenever it shows.</summary>
    public void ReadDialogue(float seconds = 40f)
    {
        var done = Until(() =>
        {
            if (TempGameManager.CutsceneOver)
            {
                return true;
            }
            if (EngineObject.FindObjectOfType<DialogueHandling>() is { NextButtonObj: { } next } && next.ActiveInHierarchy
                && next.GetComponent<Button>() is not null)
            {
                Tap(next);
            }
            return TempGameManager.CutsceneOver;
        }, seconds);
        if (!done)
        {
            throw new InvalidOperationException("The dialogue never ended.");
        }
    }

    // ------------------------------------------------------------------ driving

    private bool gasHeld;

    /// <summary>The gas pedal held down or let go.</summary>
    public void Gas(GameObject pedal, bool down)
    {
        if (down == gasHeld)
        {
            return;
        }
        if (down)
        {
            InputFeed.TouchDown(GasFinger, Centre(pedal));
        }
        else
        {
            InputFeed.TouchUp(GasFinger);
        }
        gasHeld = down;
    }

    /// <summary>How sharply the road turns at a checkpoint (degrees), judged within 35 m of it.</summary>
    public static float Bend(Transform car, Vector3 point, Vector3? after)
    {
        if (after is not { } next || Vector3.Distance(car.Position, point) > 35f)
        {
            return 0f;
        }
        var inbound = point - car.Position;
        var outbound = next - point;
        inbound.Y = outbound.Y = 0f;
        return Vec3.Angle(inbound, outbound);
    }

    /// <summary>The checkpoint a checkpoint shows next, where it has one.</summary>
    public static Vector3? NextAfter(JeepCheckpoint point) => point.NextPoint.IsAlive() ? point.NextPoint.Transform.Position : null;

    /// <summary>Steers towards a point with the left and right buttons: a button held while the point lies off the nose.</summary>
    public void SteerTowards(Transform car, Vector3 point, GameObject left, GameObject right)
    {
        var to = point - car.Position;
        to.Y = 0f;
        var nose = car.Forward;
        nose.Y = 0f;
        var angle = Vec3.SignedAngle(nose, to, Vec3.Up);
        var want = angle > 4f ? right : angle < -4f ? left : null;
        if (want == steeringOn)
        {
            return;
        }
        if (steeringOn is not null)
        {
            InputFeed.TouchUp(SteerFinger);
        }
        if (want is not null)
        {
            InputFeed.TouchDown(SteerFinger, Centre(want));
        }
        steeringOn = want;
    }

    /// <summary>A point on the road from one checkpoint to the next, a little ahead of where the car is.</summary>
    public static Vector3 AlongTheRoad(Vector3 from, Vector3 to, Vector3 car, float ahead)
    {
        var leg = to - from;
        leg.Y = 0f;
        var length = leg.Length();
        if (length < 1f)
        {
            return to;
        }
        var along = Vector3.Dot(car - from, leg / length);
        return from + (leg / length * Math.Clamp(along + ahead, 0f, length));
    }

    // ------------------------------------------------------------------ gunning

    /// <summary>
    /// One frame's aim: a finger on the drag pad moves by the angle between the view and the target, the way
    /// a player's thumb chases a target on the screen. Returns that angle.
    /// </summary>
    public float AimAt(Vector3 target, float gain = 2f)
    {
        var view = Camera.Main!.Transform;
        var to = target - view.Position;
        var flatTo = new Vector3(to.X, 0f, to.Z);
        var flatView = new Vector3(view.Forward.X, 0f, view.Forward.Z);
        var yaw = Vec3.SignedAngle(flatView, flatTo, Vec3.Up);
        var pitch = MathF.Atan2(to.Y, flatTo.Length()) * 180f / MathF.PI - (MathF.Asin(Math.Clamp(view.Forward.Y, -1f, 1f)) * 180f / MathF.PI);
        var pad = new Vector2(Screen.Width * 0.7f, Screen.Height * 0.55f);
        if (!aiming || aimAt.X < Screen.Width * 0.55f || aimAt.X > Screen.Width * 0.95f
            || aimAt.Y < Screen.Height * 0.2f || aimAt.Y > Screen.Height * 0.9f)
        {
            if (aiming)
            {
                InputFeed.TouchUp(AimFinger);
                Step();
            }
            InputFeed.TouchDown(AimFinger, pad);
            aimAt = pad;
            aiming = true;
            Step();
        }
        var move = new Vector2(Math.Clamp(yaw * gain, -40f, 40f), Math.Clamp(pitch * gain, -30f, 30f));
        aimAt += move;
        InputFeed.TouchMove(AimFinger, aimAt);
        return MathF.Sqrt((yaw * yaw) + (pitch * pitch));
    }

    public void StopAiming()
    {
        if (aiming)
        {
            InputFeed.TouchUp(AimFinger);
            aiming = false;
        }
    }

    private bool fireHeld;

    public void HoldFire(GameObject button)
    {
        InputFeed.TouchDown(FireFinger, Centre(button));
        fireHeld = true;
    }

    public void ReleaseFire()
    {
        InputFeed.TouchUp(FireFinger);
        fireHeld = false;
    }

    /// <summary>Lifts every finger still on the controls, as a player lets go when the chapter ends.</summary>
    public void ReleaseAll()
    {
        if (gasHeld)
        {
            InputFeed.TouchUp(GasFinger);
            gasHeld = false;
        }
        if (steeringOn is not null)
        {
            InputFeed.TouchUp(SteerFinger);
            steeringOn = null;
        }
        if (fireHeld)
        {
            ReleaseFire();
        }
        StopAiming();
        Step();
    }

    /// <summary>The checkpoint the road shows next: the first one shown and not yet driven through.</summary>
    public static JeepCheckpoint? NextCheckpoint() =>
        EngineObject.FindObjectsOfType<JeepCheckpoint>().Where(p => !p.Reached && p.GetComponentInChildren<Renderer>() is not null)
            .OrderBy(p => p.GameObject.Name, StringComparer.Ordinal).FirstOrDefault();

    /// <summary>The nearest gun crew still at its gun within reach of the camera, if any.</summary>
    public static GameObject? NearestGunner(float reach)
    {
        var eye = Camera.Main!.Transform.Position;
        return EngineObject.FindObjectsOfType<Turret>()
            .Select(t => t.Transform.FindDeep("Gunner")?.GameObject)
            .Where(g => g is not null && Vector3.Distance(g.Transform.Position, eye) < reach)
            .OrderBy(g => Vector3.Distance(g!.Transform.Position, eye)).FirstOrDefault();
    }

    public static CarController PlayerCar() => EngineObject.FindObjectOfType<CarController>()!;
}
