/*
 * Drives whole cars and turns a gun mount on a flat field, then checks where they end up. The car
 * tests load a jeep prefab, let simulated time pass through the inherited Run and Frames, and read
 * position, speed and flags from the controllers. Player driving hangs on the static
 * CarController.ActiveCar, which the tests, the car switch and the race start write, while the AI
 * car has a run flag of its own. Keys stay held across Run calls until a test releases them. The
 * aiming test builds its mount by hand and needs no car.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.Car;
using Ferngate.Kits.TurretAim;

namespace Ferngate.Game.Tests;

/// <summary>The car kit's cars, the turret-aiming kit, and the car level's glue, on a flat field.</summary>
public sealed class CarKitTests : SoldierTest
{
    /// <summary>
    /// The box is 1 high and centred at −0.5, so the ground's surface is y = 0; the jeeps are put
    /// 0.2 above it and settle.
    /// </summary>
    public CarKitTests()
    {
        GameTest.UseRepositoryData();
        var ground = new GameObject("Field");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
    }

    /// <summary>
    /// At yaw 0 the car faces +Z, which is why the driving tests measure progress along Z and a
    /// left turn as falling X.
    /// </summary>
    private static GameObject Jeep(string prefab, Vector3 at, float yaw = 0f)
    {
        var jeep = EngineObject.Instantiate(Resources.Load<GameObject>($"prefabs/vehicles/{prefab}")!, at, Quat.Euler(0f, yaw, 0f));
        return jeep;
    }

    [Fact]
    public void ThePlayerCarDrivesOnlyWhileTheCarsMayAndSteersWithTheKeys()
    {
        var car = Jeep("jeep", new Vector3(0f, 0.2f, 0f)).GetComponent<CarController>()!;
        Run(1f);
        InputFeed.SetKey(KeyCode.W, true);
        Run(2f);
        // ActiveCar has not been set yet, so two seconds with W held must not move the car. The
        // test relies on the static flag being false when it starts.
        Assert.True(Math.Abs(car.Transform.Position.Z) < 0.5f, $"held at {car.Transform.Position}");

        CarController.ActiveCar = true;
        Run(3f);
        Assert.True(car.Transform.Position.Z > 8f, $"drove to {car.Transform.Position}");
        Assert.True(car.ForwardSpeed > 4f);
        InputFeed.SetKey(KeyCode.A, true);
        Run(0.5f);
        Assert.Equal(-1f, CarController.SteerForAnimation, 2);
        Run(1f);
        Assert.True(car.Transform.Position.X < -0.5f, $"turned left to {car.Transform.Position}");

        InputFeed.SetKey(KeyCode.A, false);
        InputFeed.SetKey(KeyCode.W, false);
        var pedal = new GameObject("Brake").AddComponent<CarControlButton>();
        car.BrakePedal = pedal;
        pedal.pressed = true;
        Run(2.5f);
        Assert.True(Math.Abs(car.ForwardSpeed) < 1.5f, $"braked to {car.ForwardSpeed}");
    }

    [Fact]
    public void TheAiCarRunsItsLoopWhileItsRunFlagHoldsAndStopsWithout()
    {
        var loop = new GameObject("Loop");
        var corners = new[] { new Vector3(0f, 0f, 40f), new Vector3(40f, 0f, 40f), new Vector3(40f, 0f, 0f), new Vector3(0f, 0f, 0f) };
        foreach (var corner in corners)
        {
            var point = new GameObject("P");
            point.Transform.SetParent(loop.Transform, false);
            point.Transform.Position = corner;
        }
        // The car starts on the side that runs from the last corner (0, 0, 0) to the first (0, 0,
        // 40), already facing the first.
        var car = Jeep("gun_jeep", new Vector3(0f, 0.2f, 2f)).GetComponent<AICarController>()!;
        car.Waypoints = loop.Transform;
        Assert.Same(car, AICarController.Instance);
        Run(3f);
        Assert.True(Vector3.Distance(car.Transform.Position, new Vector3(0f, 0.2f, 2f)) < 1f, "no run, no drive");

        car.run = true;
        var farthest = 0f;
        for (var t = 0f; t < 45f && car.Laps < 1; t += 0.5f)
        {
            Run(0.5f);
            var p = car.Transform.Position;
            // Never far off the square's sides.
            var off = Math.Min(Math.Min(Math.Abs(p.X), Math.Abs(p.X - 40f)), Math.Min(Math.Abs(p.Z), Math.Abs(p.Z - 40f)));
            // Keeps the worst distance seen to the nearest side: at x = 37, z = 20 the four terms
            // are 37, 3, 20 and 20, so 3 counts.
            farthest = Math.Max(farthest, off);
        }
        Assert.Equal(1, car.Laps);
        Assert.True(farthest < 12f, $"strayed {farthest} m from the loop");

        car.run = false;
        Run(4f);
        Assert.True(Math.Abs(car.ForwardSpeed) < 0.5f);
    }

    [Fact]
    public void ThePlayerCarThroughACheckpointShowsTheNextAndTheLastStopsTheCars()
    {
        var car = Jeep("jeep", new Vector3(0f, 0.2f, 0f)).GetComponent<CarController>()!;
        var stop = new GameObject("Arrival");
        // Made inactive before its switch component is added, so the switch cannot act until the
        // last checkpoint enables the object through EnableObjs; that is what clears ActiveCar at
        // the end.
        stop.SetActive(false);
        stop.AddComponent<ActiveAndDeactiveCar>().DeactiveCar = true;
        var last = Checkpoint("Point 2", new Vector3(0f, 0f, 40f));
        last.LastPoint = true;
        last.EnableObjs = [stop];
        last.GameObject.SetActive(false);
        var first = Checkpoint("Point 1", new Vector3(0f, 0f, 15f));
        first.NextPoint = last.GameObject;
        CarController.ActiveCar = true;
        InputFeed.SetKey(KeyCode.W, true);
        Run(4f);
        Assert.True(first.Reached);
        Assert.True(last.GameObject.ActiveSelf);
        Run(4f);
        Assert.True(last.Reached);
        Assert.False(CarController.ActiveCar);
    }

    /// <summary>
    /// The trigger is 12 wide across the road and 3 deep along it, so the one at z = 15 covers 13.5
    /// to 16.5. The kinematic body keeps it where it is put.
    /// </summary>
    private static JeepCheckpoint Checkpoint(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(12f, 8f, 3f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go.AddComponent<JeepCheckpoint>();
    }

    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, true, false)]
    [InlineData(true, true, false, false)]
    public void TheCarSwitchHidesItsObjectsAndTurnsTheCarsOnOrOffOffWinning(bool on, bool off, bool withAiCar, bool running)
    {
        var ai = withAiCar ? Jeep("gun_jeep", new Vector3(20f, 0.2f, 0f)).GetComponent<AICarController>() : null;
        // Starting from the opposite value means that the check below passes only if the switch
        // really wrote the flag.
        CarController.ActiveCar = !running;
        var hidden = new GameObject("Hidden");
        var go = new GameObject("Switch");
        go.SetActive(false);
        var sw = go.AddComponent<ActiveAndDeactiveCar>();
        (sw.ActiveCar, sw.DeactiveCar, sw.DeactiveObj) = (on, off, [hidden]);
        go.SetActive(true);
        // Checked before any frame has run: the hiding happens during activation, whereas the car
        // flags are looked at one frame later.
        Assert.False(hidden.ActiveSelf);
        Frames(1);
        Assert.Equal(running, CarController.ActiveCar);
        if (ai is not null)
        {
            Assert.Equal(running, ai.run);
        }
    }

    [Fact]
    public void TheRaceStartSetsTheCarsGoingAndLetsTheGasPedalGoFourSecondsLater()
    {
        var ai = Jeep("gun_jeep", new Vector3(20f, 0.2f, 0f)).GetComponent<AICarController>()!;
        var gas = new GameObject("Gas").AddComponent<CarControlButton>();
        gas.pressed = true;
        var race = new GameObject("Race").AddComponent<CarAttacked>();
        race.GasButton = gas;
        Frames(1);
        Assert.True(ai.run && CarController.ActiveCar);
        // This wait and the next bracket the four-second mark: still pressed at about 3.9 s,
        // released by about 4.1 s.
        Run(3.9f);
        Assert.True(gas.pressed);
        Run(0.2f);
        Assert.False(gas.pressed);
    }

    [Fact]
    public void TheCrewRidesWithTheCarAndTheDriversHandsAndTheSecondTyreFollow()
    {
        var jeep = Jeep("gun_jeep", new Vector3(0f, 0.2f, 0f));
        var gunner = jeep.Transform.FindDeep("Gunner")!;
        Assert.Equal("Gun", gunner.Parent!.Name);
        Run(0.2f);
        Assert.Same(jeep.Transform, gunner.Parent);

        var driver = jeep.Transform.FindDeep("Driver")!.GetComponent<Animator>()!;
        CarController.SteerForAnimation = 1f;
        Run(0.5f);
        var eased = driver.GetFloat("Steering");
        // The animator's value is eased: partway after half a second, almost at the full 1 after
        // two and a half.
        Assert.InRange(eased, 0.4f, 0.9f);
        Run(2f);
        Assert.True(driver.GetFloat("Steering") > 0.95f);

        var wheel = jeep.Transform.FindDeep("Wheel FL")!;
        var copy = new GameObject("Tyre Copy").AddComponent<TyreRotation1>();
        copy.Tyre = wheel.Find("Model");
        wheel.Find("Model")!.Rotation = Quat.Euler(30f, 20f, 0f);
        Frames(1);
        Assert.True(Quat.Angle(copy.Transform.Rotation, wheel.Find("Model")!.Rotation) < 0.1f);
    }

    [Fact]
    public void TheAimerTurnsTheGunTowardsThePointTheTesterKeepsAheadAndRecordsItsBarrelsHit()
    {
        var mount = new GameObject("Mount");
        var gunBase = new GameObject("Base");
        gunBase.Transform.SetParent(mount.Transform, false);
        var barrels = new GameObject("Barrels");
        barrels.Transform.SetParent(gunBase.Transform, false);
        barrels.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var aimer = mount.AddComponent<TurretAimer>();
        (aimer.Base, aimer.Barrels, aimer.TurnRate, aimer.ElevationLimit) = (gunBase.Transform, barrels.Transform, 90f, 20f);
        var eye = new GameObject("Eye");
        eye.Transform.Position = new Vector3(0f, 1f, 0f);
        // Looks along +X and 45 degrees up, beyond the elevation limit of 20, so the yaw should
        // reach 90 while the pitch stops short.
        eye.Transform.Rotation = Quat.Euler(-45f, 90f, 0f);
        eye.AddComponent<TurretAimTester>().Aimer = aimer;
        Frames(1);
        Assert.Equal(TurretAimTester.Reach, Vector3.Distance(aimer.AimPoint, eye.Transform.Position), 1);

        // 90 degrees a second: half a second turns it half way, then it gets there, no higher than its limit.
        Run(0.5f);
        Assert.Equal(45f, aimer.Yaw, 1);
        Run(1f);
        Assert.Equal(90f, aimer.Yaw, 1);
        Assert.Equal(20f, aimer.Pitch, 1);

        // The barrels are at height 1 and raised by 20 degrees, so 30 m out their line passes at 1
        // + 30 × tan 20° ≈ 11.92, the centre of this wall.
        var target = Wall(new Vector3(30f, 1f + (30f * MathF.Tan(20f * MathF.PI / 180f)), 0f), new Vector3(1f, 4f, 4f), "Target");
        aimer.DrawDebugRay = true;
        Frames(1);
        Assert.Same(target, TurretAimHit.HitObject);
        Assert.True(TurretAimHit.TryGet(out _));
        EngineObject.Destroy(target);
        Frames(1);
        Assert.False(TurretAimHit.TryGet(out _));

        // Round the back by the short way.
        eye.Transform.Rotation = Quat.Euler(0f, -150f, 0f);
        // From 90 to −150 is 120 degrees through 180, or 240 the other way. At 90 degrees a
        // second, 1.5 s cover 135, enough only for the short way.
        Run(1.5f);
        Assert.Equal(-150f, aimer.Yaw, 1);
    }
}
