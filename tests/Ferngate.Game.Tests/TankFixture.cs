/*
 * Builds the tank tests' worlds from plain objects, without loading a scene. PlayerTank and Enemy
 * assemble a tank while it is inactive, fill in its fields and activate it last, so that its
 * components wake with their settings in place. Shell, Source and Fill make the parts they and the
 * tests need, Route lays out waypoints, and Hud wires the aiming controls to a camera. Hold is the
 * clock of the driving tests: it sets the stick and steps the engine together.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Kits.TankCamera;

namespace Ferngate.Game.Tests;

/// <summary>Small tank worlds built in code: flat ground, the player's tank with its camera and HUD, enemy tanks.</summary>
internal static class TankFixture
{
    public static GameObject Ground()
    {
        var ground = new GameObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        // Half a metre down with a height of one metre, which puts the top surface at y = 0.
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Size = new Vector3(400f, 1f, 400f);
        return ground;
    }

    /// <summary>A player tank of the given model tag, with its follow camera, sound board (turret motor optional) and HUD parts.</summary>
    public static GameObject PlayerTank(string tag = "RussianTank", Vector3? at = null, bool turretSound = true, string? name = null)
    {
        var camObj = new GameObject("TankCamera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        var follow = camObj.AddComponent<TankFollowCamera>();
        // Without a name the tag serves as both, so the model lookup, which tries the name before
        // the tag, finds the same model either way.
        var tank = new GameObject(name ?? tag) { Tag = tag, Layer = 11 };
        // Set up before it wakes, as the scene loader does.
        tank.SetActive(false);
        // Slightly above the ground, so the tank settles onto its wheels in the first frames
        // instead of starting inside the floor.
        tank.Transform.Position = at ?? new Vector3(0f, 0.2f, 0f);
        var body = tank.AddComponent<Rigidbody>();
        body.Mass = 3000f;
        body.AngularDrag = 2f;
        var drive = tank.AddComponent<TankController>();
        drive.MaxSpeed = 34f;
        drive.AccelerationSpeed = 1.2f;
        drive.maxAccel = 1400f;
        var turret = tank.AddComponent<TankTurret>();
        turret.CameraObj = camObj;
        turret.tankCamera = camObj;
        turret.Target = new GameObject("AimPoint").Transform;
        turret.turnSpeed = 40f;
        turret.AimTurnSpeed = 14f;
        turret.maxElevation = 16f;
        turret.minElevation = -6f;
        // Every layer except 2 and 11. The tank and its crew are on 11, so the aiming ray passes
        // through the player's own vehicle.
        turret.CameraRay = ~((1 << 2) | (1 << 11));
        var cannon = tank.AddComponent<FireScript>();
        cannon.force = 160f;
        cannon.projectile = Shell<ShellScript>("TankShell");
        var board = tank.AddComponent<AudioHandlingScript>();
        board.IdleEngine = Source(tank, "Idle");
        board.RunningEngine = Source(tank, "Running");
        board.Shoot = Source(tank, "Shoot");
        board.Brakes = Source(tank, "Brakes");
        // Null when the caller wants a board with no turret motor.
        board.Turret = turretSound ? Source(tank, "Turret") : null;
        tank.AddComponent<TankModel>();
        var crew = new GameObject("Crew") { Tag = "Player", Layer = 11 };
        crew.Transform.SetParent(tank.Transform, false);
        var trigger = crew.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // With the size below, the box spans 2 m to each side, from 0 to 3 m up and 3.8 m to front
        // and back of the tank's origin.
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.Size = new Vector3(4f, 3f, 7.6f);
        // The crew object, not the tank, carries the Player tag, the stats and the health, so
        // tests of damage to the player must look there.
        crew.AddComponent<PlayerControl>().Car = true;
        crew.AddComponent<CharacterStats>();
        var health = crew.AddComponent<PlayerHealth>();
        health.HealthBar = Fill("Health", 1f);
        // The camera is given its target before the tank wakes.
        follow.SetTarget(tank.Transform);
        tank.SetActive(true);
        return tank;
    }

    public static AudioSource Source(GameObject tank, string name)
    {
        var o = new GameObject(name);
        // False keeps the local position, so the source sits at the tank's origin and moves with
        // it.
        o.Transform.SetParent(tank.Transform, false);
        var s = o.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        return s;
    }

    /// <summary>A filled image on a canvas.</summary>
    public static Image Fill(string name, float fill)
    {
        var canvas = new GameObject($"{name}Canvas");
        // The canvas is a parent of its own, so each call makes a separate one.
        canvas.AddComponent<Canvas>();
        var o = new GameObject(name);
        o.Transform.SetParent(canvas.Transform, false);
        var image = o.AddComponent<Image>();
        image.FillAmount = fill;
        return image;
    }

    /// <summary>The tank HUD's handler and reload fill, wired to the camera.</summary>
    public static (TankButtonHandler Buttons, CooldownImage Reload) Hud(GameObject camera)
    {
        var hud = new GameObject("TankHUD");
        hud.AddComponent<Canvas>();
        var buttons = hud.AddComponent<TankButtonHandler>();
        buttons.aimButtoninfo.CameraObj = camera;
        buttons.aimButtoninfo.AimImage = new GameObject("GunSight");
        // Starts hidden, as when the player is not aiming.
        buttons.aimButtoninfo.AimImage.SetActive(false);
        buttons.aimButtoninfo.Cursor = new GameObject("Crosshair");
        buttons.AimLayer = 1;
        var hints = new GameObject("KeyHints");
        buttons.AimActiveAndDeactiveObjs = [hints];
        var reloadObj = new GameObject("Reload");
        reloadObj.Transform.SetParent(hud.Transform, false);
        // The image is added before the CooldownImage on the same object and starts empty, so no
        // reload is under way.
        reloadObj.AddComponent<Image>().FillAmount = 0f;
        var reload = reloadObj.AddComponent<CooldownImage>();
        reload.speed = 0.5f;
        return (buttons, reload);
    }

    /// <summary>A shell template: an inactive object with its body, box, audio source and script.</summary>
    public static GameObject Shell<T>(string name) where T : Shells, new()
    {
        var shell = new GameObject(name);
        shell.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 1f);
        var body = shell.AddComponent<Rigidbody>();
        body.Mass = 1f;
        shell.AddComponent<AudioSource>().PlayOnAwake = false;
        var script = shell.AddComponent<T>();
        // 800 samples at 8000 a second make a tenth of a second, so explosion sounds end quickly.
        script.ShellExplosion = AudioClip.Create("shell", 800, 1, 8000);
        script.TankExplosion = AudioClip.Create("tank", 800, 1, 8000);
        // Switched off only once complete; the object remains in the scene as an inactive template
        // for the gun's projectile field.
        shell.SetActive(false);
        return shell;
    }

    /// <summary>An enemy tank at a place, facing +Z, with its health, wreck swap, route and turret.</summary>
    public static GameObject Enemy(string name, Vector3 at, string tag = "EnemyRussianTank", Transform? route = null, Transform? target = null, bool stops = false)
    {
        var tank = new GameObject(name) { Tag = tag };
        tank.SetActive(false);
        tank.Transform.Position = at;
        var body = tank.AddComponent<Rigidbody>();
        body.Mass = 3000f;
        body.AngularDrag = 2f;
        var drive = tank.AddComponent<EnemyTankController>();
        drive.MaxSpeed = 16f;
        drive.AccelerationSpeed = 1f;
        drive.maxAccel = 1100f;
        // Without a route the movement component is left out altogether, so the tank gets no path
        // to follow.
        if (route is not null)
        {
            tank.AddComponent<EnemyTankMovement>().pathGroup = route;
        }
        var cannon = tank.AddComponent<EnemyFireScript>();
        cannon.projectile = Shell<EnemyShellScript>("EnemyShell");
        cannon.force = 110f;
        tank.AddComponent<EnemyHealth>();
        tank.AddComponent<DestroyTank>();
        tank.AddComponent<TankModel>().enemy = true;
        var gunner = new GameObject("Gunner");
        gunner.Transform.SetParent(tank.Transform, false);
        var turret = gunner.AddComponent<EnemyTankTurret>();
        // May be null, which leaves the turret with no target assigned.
        turret.Target = target;
        turret.StopWhenEnemySpotted = stops;
        turret.turnSpeed = 30f;
        turret.maxElevation = 14f;
        turret.minElevation = -6f;
        tank.SetActive(true);
        return tank;
    }

    public static Transform Route(params Vector3[] points)
    {
        var group = new GameObject("Route");
        foreach (var p in points)
        {
            var point = new GameObject("Point");
            point.Transform.SetParent(group.Transform, false);
            // World positions, set after parenting. The points become children in argument order,
            // so that is the order of the route.
            point.Transform.Position = p;
        }
        return group.Transform;
    }

    /// <summary>Drives the named joystick axes for this many seconds of fixed frames.</summary>
    public static void Hold(float horizontal, float vertical, float seconds)
    {
        // Runs whole frames until the time is used up, so a duration that is not a multiple of the
        // frame is rounded up, and zero does nothing. The axes are set again before each step and
        // are not cleared at the end; a test that wants the stick released must call this with
        // zeros.
        for (var t = 0f; t < seconds; t += Time.DeltaTime)
        {
            Input.SetVirtualAxis("Horizontal", horizontal);
            Input.SetVirtualAxis("Vertical", vertical);
            Runtime.Step(1);
        }
    }
}
