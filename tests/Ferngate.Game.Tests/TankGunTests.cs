/*
 * Drives the player's turret, cannon, aim view and tank choice through a simulated scene and
 * checks the state they leave behind. The turret tests build a bare rotator and elevator by hand
 * and call the aiming methods directly, so no frame has to pass. The cannon tests start from Gun,
 * which sets up ground, tank, camera and HUD; a shot is then requested by button or key, and its
 * shell appears once the runtime has stepped. Shells and effect copies are counted by searching
 * the active scene, so spawned objects are judged by what is really there.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.TankCamera;

namespace Ferngate.Game.Tests;

/// <summary>The player's turret and cannon: limits, dead zones, the aim view, the reload fill and the fire button.</summary>
public sealed class TankGunTests : GameTest
{
    /// <summary>
    /// Leaving both rotation limits at 0 means a free yaw, not a turret locked at 0: the ten-step
    /// row below reaches 10° with them.
    /// </summary>
    private static TankTurret Turret(float minRotation = 0f, float maxRotation = 0f)
    {
        var tank = new GameObject("Tank");
        var turret = tank.AddComponent<TankTurret>();
        turret.rotator = new GameObject("Turret").Transform;
        turret.rotator.SetParent(tank.Transform, false);
        turret.elevator = new GameObject("Barrel").Transform;
        turret.elevator.SetParent(turret.rotator, false);
        turret.turnSpeed = 50f;
        turret.minRotation = minRotation;
        turret.maxRotation = maxRotation;
        turret.minElevation = -5f;
        turret.maxElevation = 15f;
        return turret;
    }

    [Theory]
    [InlineData(0f, 0f, 1000, 1f, -180f, 180f)]
    [InlineData(-30f, 30f, 1000, 1f, 30f, 30f)]
    [InlineData(-30f, 30f, 1000, -1f, -30f, -30f)]
    [InlineData(0f, 0f, 10, 5f, 10f, 10f)]
    public void YawStepsByTheTurnSpeedWithinItsLimits(float min, float max, int steps, float direction, float low, float high)
    {
        // With limits of ±30 the thousand steps add up to 50000 × FixedDeltaTime degrees, far past
        // the limit, so the final yaw must sit on it. Without limits the yaw wraps, and Signed
        // brings it into -180 to 180.
        var turret = Turret(min, max);
        for (var i = 0; i < steps; i++)
        {
            turret.Rotate(direction);
        }
        var yaw = TurretAiming.Signed(turret.rotator!.LocalEulerAngles.Y);
        // This row is compared with an exact angle and returns early, so its low and high columns
        // are not read.
        if (steps == 10)
        {
            // Clamped to one unit of direction: 10 steps of 50°/s at the fixed step.
            Assert.Equal(10 * 50f * Time.FixedDeltaTime, yaw, 2);
            return;
        }
        Assert.InRange(yaw, low, high);
    }

    /// <summary>
    /// Raising the barrel makes its local X angle negative. Hence maxElevation 15 is reached as -15
    /// and minElevation -5 as +5.
    /// </summary>
    [Theory]
    [InlineData(1f, -15f)]
    [InlineData(-1f, 5f)]
    public void PitchStopsAtTheElevationLimits(float direction, float pitch)
    {
        var turret = Turret();
        for (var i = 0; i < 1000; i++)
        {
            turret.Elevate(direction);
        }
        Assert.Equal(pitch, TurretAiming.Signed(turret.elevator!.LocalEulerAngles.X), 3);
    }

    /// <summary>
    /// At 20 m ahead, 0.15 m to the side is about 0.43° off the barrel and 0.25 m about 0.72°, so
    /// the two rows stand on either side of the dead zone's edge.
    /// </summary>
    [Theory]
    [InlineData(0.15f, false)]
    [InlineData(0.25f, true)]
    public void APointWithinTheDeadZoneNeitherTurnsTheTurretNorRunsItsMotor(float side, bool turns)
    {
        var turret = Turret();
        var board = turret.GameObject.AddComponent<AudioHandlingScript>();
        board.Turret = TankFixture.Source(turret.GameObject, "Motor");
        // The volume starts at a value neither row expects, so both 0 and 0.5 prove that aiming
        // wrote it.
        board.Turret.Volume = 0.7f;
        turret.AimRotater(new Vector3(side, 0f, 20f));
        Assert.Equal(turns, TurretAiming.Signed(turret.rotator!.LocalEulerAngles.Y) > 0f);
        Assert.Equal(turns ? 0.5f : 0f, board.Turret.Volume);
    }

    [Fact]
    public void TheEnemyTurretsDeadZoneIsNarrowerAndBarrelsAlwaysMove()
    {
        var tank = new GameObject("Enemy");
        var turret = tank.AddComponent<EnemyTankTurret>();
        turret.rotator = new GameObject("Turret").Transform;
        turret.elevator = new GameObject("Barrel").Transform;
        turret.turnSpeed = 50f;
        turret.maxElevation = 15f;
        turret.minElevation = -5f;
        // The same 0.15 m offset that leaves the player's turret still must turn this one.
        turret.AimRotater(new Vector3(0.15f, 0f, 20f));
        Assert.True(TurretAiming.Signed(turret.rotator.LocalEulerAngles.Y) > 0f);
        Assert.Equal(0.2f, turret.AimRotateValue);
        // One centimetre at 20 m is about 0.03°, yet the barrel moves, at the lower rate value of
        // 0.2. The 5 m rise below is about 14° and selects 0.3.
        turret.AimElevator(new Vector3(0f, 0.01f, 20f));
        Assert.True(TurretAiming.Signed(turret.elevator.LocalEulerAngles.X) < 0f);
        Assert.Equal(0.2f, turret.ElvRotateValue);
        turret.AimElevator(new Vector3(0f, 5f, 20f));
        Assert.Equal(0.3f, turret.ElvRotateValue);
    }

    /// <summary>
    /// The order matters: the camera is looked up by name after PlayerTank has run, and the HUD
    /// needs that camera. Two steps pass before the parts are handed out, so a test starts from a
    /// rig that is already running.
    /// </summary>
    private static (GameObject Tank, FireScript Cannon, TankButtonHandler Buttons, CooldownImage Reload, GameObject Camera) Gun()
    {
        TankFixture.Ground();
        var tank = TankFixture.PlayerTank(turretSound: false);
        var camera = GameObject.Find("TankCamera")!;
        var (buttons, reload) = TankFixture.Hud(camera);
        Runtime.Step(2);
        return (tank, tank.GetComponent<FireScript>()!, buttons, reload, camera);
    }

    /// <summary>
    /// Shells that have hit something still count while they remain active, which is why the
    /// repeated-shot test filters on Spent.
    /// </summary>
    private static int Shells() => EngineObject.FindObjectsOfType<ShellScript>().Length;

    [Fact]
    public void TheFireButtonWorksOnlyAtAnEmptyFillAndTheFillEndsTheReload()
    {
        var (tank, cannon, buttons, reload, _) = Gun();
        Assert.Same(cannon, FireScript.Instance);
        buttons.FireButton();
        Runtime.Step(1);
        Assert.Equal(1, Shells());
        Assert.Equal(5, cannon.fireSmoke!.ParticleCount);
        Assert.True(cannon.coolingdown);
        Assert.Equal(1f, tank.GetComponent<AudioHandlingScript>()!.Shoot!.Volume);
        // A fill near a quarter after 0.5 s means a reload of about 2 s. The refused press and the
        // further 1.6 s bring the total to 2.1 s, just past its end.
        Runtime.StepSeconds(0.5f);
        Assert.InRange(reload.cooldownimage!.FillAmount, 0.2f, 0.3f);
        buttons.FireButton();
        // A press during the reload must not be stored, or the cannon would go off by itself once
        // the fill ran out.
        Assert.False(cannon.Fire);
        Runtime.StepSeconds(1.6f);
        Assert.False(cannon.coolingdown);
        Assert.Equal(0f, reload.cooldownimage.FillAmount);
        buttons.FireButton();
        Runtime.Step(1);
        Assert.Equal(2, Shells());
    }

    /// <summary>A one-shot puff that would destroy itself when done, as the scene's effects do.</summary>
    private static GameObject Effect(string name)
    {
        var effect = new GameObject(name);
        // The template is put to sleep before it gets its particle system, so it does not play in
        // the scene itself; its copies do.
        effect.SetActive(false);
        var ps = effect.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        // Emission lasts 0.2 s and a particle 1 s, so a puff is over after at most 1.2 s, well
        // inside the 2.2 s between two shots.
        ps.Main.Duration = 0.2f;
        ps.Main.StartLifetime = 1f;
        // This is the hard case for reuse: a copy that kept this action would be gone after its
        // first puff, and the next shot could not take it again.
        ps.Main.StopAction = ParticleSystemStopAction.Destroy;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts([new Burst(0f, 5)]);
        return effect;
    }

    /// <summary>
    /// Sleeping root objects are included, so copies waiting for reuse count as well as those
    /// playing.
    /// </summary>
    private static int Copies(string name) => SceneManager.GetActiveScene().GetRootGameObjects().Count(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void ShotAfterShotTheCannonReusesItsShellsDustAndBlastsAndEachShellStillFliesPastItsOwnTank()
    {
        var (_, cannon, buttons, _, _) = Gun();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, 34f);
        // A depth of 8 centred on z = 34 puts the near face at z = 30, inside the 28 to 34 range
        // accepted for the blast.
        wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 10f, 8f);
        cannon.groundSmoke = Effect("Dust");
        cannon.projectile!.GetComponent<ShellScript>()!.ExplosionParticle = Effect("Blast");
        // A round takes 0.5 s of flight and 1.7 s of waiting, together longer than the reload, so
        // no press in the loop is refused.
        for (var shot = 0; shot < 8; shot++)
        {
            buttons.FireButton();
            Runtime.Step(1);
            // A hit marks the shell spent and turns its collider off, so a reused shell has to be
            // restored fully before it flies again.
            var shell = Assert.Single(EngineObject.FindObjectsOfType<ShellScript>(), s => !s.Spent);
            Assert.True(shell.GetComponent<BoxCollider>()!.Enabled);
            Assert.All(shell.GetComponentsInChildren<Renderer>(), r => Assert.True(r.Enabled));
            Runtime.StepSeconds(0.5f);
            Assert.True(shell.Spent, $"shot {shot} hit nothing");
            // It struck the wall, not the tank it left.
            var blast = SceneManager.GetActiveScene().GetRootGameObjects().Single(o => o.Name == "Blast(Clone)" && o.ActiveSelf);
            Assert.InRange(blast.Transform.Position.Z, 28f, 34f);
            Assert.Equal("shell", shell.GetComponent<AudioSource>()!.Clip!.Name);
            Runtime.StepSeconds(1.7f);
            Assert.False(blast.ActiveSelf);
        }
        // A shell flies for its lifetime, so a few take turns, each with its blast; the dust is over before the next shot.
        Assert.InRange(cannon.Rounds.ShellsMade, 2, 3);
        Assert.Equal(1, Copies("Dust(Clone)"));
        Assert.Equal(cannon.Rounds.ShellsMade, Copies("Blast(Clone)"));
        // The wait outlasts the flying time of the last shell; after it the search must find none,
        // though the reused objects may still exist asleep.
        Runtime.StepSeconds(6.1f);
        Assert.Empty(EngineObject.FindObjectsOfType<ShellScript>());
    }

    [Fact]
    public void LeftControlFiresWheneverTheCannonIsNotReloading()
    {
        var (_, cannon, _, reload, _) = Gun();
        // The flag is set by hand and no shot has been fired, so any shell found below would have
        // come from the key.
        cannon.coolingdown = true;
        InputFeed.SetKey(KeyCode.LeftControl, true);
        Runtime.Step(1);
        // Letting go here makes the press further down a new one rather than a key held since the
        // first.
        InputFeed.SetKey(KeyCode.LeftControl, false);
        Runtime.Step(1);
        Assert.Equal(0, Shells());
        // The fill stands above 0 yet the key fires once the flag is clear.
        cannon.coolingdown = false;
        reload.cooldownimage!.FillAmount = 0.5f;
        reload.OnlyOnce = false;
        InputFeed.SetKey(KeyCode.LeftControl, true);
        Runtime.Step(1);
        Assert.Equal(1, Shells());
    }

    [Fact]
    public void TheAimViewZoomsOntoTheSightAndTheShellStartsAtTheCamera()
    {
        var (tank, cannon, buttons, _, camera) = Gun();
        var cam = camera.GetComponent<Camera>()!;
        Assert.Equal(60f, buttons.aimButtoninfo.DefaultFOV);
        buttons.AimButton();
        Assert.True(buttons.aimButtoninfo.Aim);
        // A culling mask of 1 draws layer 0 alone, and -1, with all bits set, draws every layer
        // again on leaving the view.
        Assert.Equal((25f, 1), (cam.FieldOfView, cam.CullingMask));
        Assert.True(buttons.aimButtoninfo.AimImage!.ActiveSelf);
        Assert.False(buttons.aimButtoninfo.Cursor!.ActiveSelf);
        Assert.False(buttons.AimActiveAndDeactiveObjs[0]!.ActiveSelf);
        Assert.True(camera.GetComponent<TankFollowCamera>()!.AimView);
        // The camera changes at once with the button, but the turret's speed is read after
        // stepping: 14 in the aim view, 40 outside it.
        Runtime.Step(2);
        Assert.Equal(14f, tank.GetComponent<TankTurret>()!.turnSpeed);
        buttons.FireButton();
        Runtime.Step(1);
        var shell = EngineObject.FindObjectOfType<ShellScript>()!;
        // The 3 m margin leaves room for what the shell covers in its first step, while the second
        // check rules out a start at the muzzle.
        Assert.True(Vector3.Distance(shell.Transform.Position, camera.Transform.Position) < 3f);
        Assert.True(Vector3.Distance(shell.Transform.Position, cannon.bulletSpawnPosition!.Transform.Position) > 1f);
        buttons.AimButton();
        Assert.Equal((60f, -1), (cam.FieldOfView, cam.CullingMask));
        Assert.True(buttons.AimActiveAndDeactiveObjs[0]!.ActiveSelf);
        Runtime.Step(2);
        Assert.Equal(40f, tank.GetComponent<TankTurret>()!.turnSpeed);
    }

    [Fact]
    public void TheTurretFollowsTheScreenCentreWithoutATurretSoundSource()
    {
        var (tank, _, _, _, camera) = Gun();
        var turret = tank.GetComponent<TankTurret>()!;
        var follow = camera.GetComponent<TankFollowCamera>()!;
        // A drag to the right turns the view; the turret follows it.
        InputFeed.SetMousePosition(new Vector2(900f, 400f));
        Runtime.Step(1);
        for (var i = 1; i <= 20; i++)
        {
            InputFeed.SetMousePosition(new Vector2(900f + (i * 4f), 400f));
            Runtime.Step(1);
        }
        Assert.InRange(follow.Yaw, 20f, 180f);
        // At 40° a second the turret can cover 240° in this time, more than the largest yaw
        // allowed above.
        Runtime.StepSeconds(6f);
        // The camera's forward is flattened because it also looks up or down, which the turret's
        // yaw cannot follow.
        Assert.True(Vec3.Angle(turret.rotator!.Forward, new Vector3(camera.Transform.Forward.X, 0f, camera.Transform.Forward.Z)) < 5f);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheTankChoiceAlwaysShowsTheFirstModelWithTheMarkerAndTheCameraOnIt()
    {
        var camObj = new GameObject("Camera");
        var follow = camObj.AddComponent<TankFollowCamera>();
        var holder = new GameObject("Tanks");
        // The holder sleeps until its references and the stored choice are in place; waking it is
        // what makes the manager pick a tank.
        holder.SetActive(false);
        var manager = holder.AddComponent<TanksManager>();
        GameObject Model(string name)
        {
            var t = new GameObject(name);
            t.Transform.SetParent(holder.Transform, false);
            return t;
        }
        (manager.RussianTank, manager.RussianTank2, manager.AmericanTank, manager.AmericanTank2) = (Model("A"), Model("B"), Model("C"), Model("D"));
        manager.EnemyTarget = new GameObject("Marker");
        manager.CameraObj = camObj;
        // A stored 3 must be overwritten with 1, not merely ignored.
        PlayerPrefs.SetInt("Tank", 3);
        holder.SetActive(true);
        Assert.Equal(1, PlayerPrefs.GetInt("Tank"));
        Assert.Same(manager.RussianTank, manager.PlayerTank);
        Assert.Equal([true, false, false, false], new[] { manager.RussianTank, manager.RussianTank2, manager.AmericanTank, manager.AmericanTank2 }.Select(t => t!.ActiveSelf));
        Assert.Same(manager.RussianTank.Transform, manager.EnemyTarget.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1.44f, 0f), manager.EnemyTarget.Transform.LocalPosition);
        Assert.Same(manager.RussianTank.Transform, follow.Tank);
        // Switching by hand hides the first model and lowers the marker from 1.44 to 0.3, since
        // its height depends on the model.
        manager.AmericanTank_Active();
        Assert.Equal(new Vector3(0f, 0.3f, 0f), manager.EnemyTarget.Transform.LocalPosition);
        Assert.False(manager.RussianTank.ActiveSelf);
    }
}
