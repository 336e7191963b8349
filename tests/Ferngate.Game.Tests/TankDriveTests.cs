/*
 * Tests the tank drive from the raw stick rules up to whole tanks on flat ground. Drive and
 * TankFixture build the tank, Hold feeds both stick axes frame by frame, and the tests read the
 * flags, speed, wheel torques and sound volumes that result. A stick with either axis at exactly
 * zero means brakes, so tests that want motion pass a small sideways value such as 0.1.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The tracked drive in fixed frames: input rules, brakes and direction, the wheel table, crushable props.</summary>
public sealed class TankDriveTests : GameTest
{
    /// <summary>
    /// A steer of 0.2 or more to either side snaps the throttle to full in its own direction: 0.5
    /// with 0.2 gives 1, and -0.4 with 0.9 gives -1. At 0.19 or less it is left alone. If either
    /// axis is zero, both are zeroed and the brake is on.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 1f, 0.1f, false)]
    [InlineData(0.5f, 0.1f, 0.5f, 0.1f, false)]
    [InlineData(0.5f, 0.2f, 1f, 0.2f, false)]
    [InlineData(0.3f, -0.6f, 1f, -0.6f, false)]
    [InlineData(-0.4f, 0.9f, -1f, 0.9f, false)]
    [InlineData(-0.4f, -0.19f, -0.4f, -0.19f, false)]
    [InlineData(1f, 0f, 0f, 0f, true)]
    [InlineData(0f, 1f, 0f, 0f, true)]
    [InlineData(0f, 0f, 0f, 0f, true)]
    public void JoystickAxesGiveThrottleSteerOrBrakes(float accel, float steer, float wantAccel, float wantSteer, bool brake)
    {
        TankController.SnapInput(ref accel, ref steer, out var braking);
        Assert.Equal((wantAccel, wantSteer, brake), (accel, steer, braking));
    }

    private static (GameObject Tank, TankController Drive) Drive()
    {
        TankFixture.Ground();
        var tank = TankFixture.PlayerTank();
        // Lets the tank wake and run its first frames before a test reads the drive.
        Runtime.Step(2);
        return (tank, tank.GetComponent<TankController>()!);
    }

    [Fact]
    public void BothAxesAwayFromZeroDriveAndAStickOnAnAxisBrakes()
    {
        var (tank, drive) = Drive();
        var start = tank.Transform.Position;
        // Full forward with no sideways value lies on an axis, so it brakes.
        TankFixture.Hold(0f, 1f, 1.5f);
        Assert.True(drive.Brake);
        // Height is left out, because the tank drops a little as it settles on its wheels.
        Assert.InRange(Vector2.Distance(new(start.X, start.Z), new(tank.Transform.Position.X, tank.Transform.Position.Z)), 0f, 0.05f);
        TankFixture.Hold(0.1f, 1f, 3f);
        Assert.True(drive.Forword);
        Assert.False(drive.Brake);
        Assert.True(drive.Speed > 10f, $"speed {drive.Speed}");
        Assert.True(drive.LeftChainCollider.All(w => w!.BrakeTorque == 0f));
        TankFixture.Hold(0.1f, 0f, 0.2f);
        Assert.True(drive.Brake);
        // Braking by the stick rule uses twice maxAccel, 2800 with the fixture's 1400, and cuts
        // the motors.
        Assert.True(drive.LeftChainCollider.All(w => w!.BrakeTorque == 2f * drive.maxAccel && w.MotorTorque == 0f));
    }

    [Fact]
    public void PullingBackBrakesFirstAndReversesOnlyBelowOneKmH()
    {
        var (tank, drive) = Drive();
        TankFixture.Hold(0.1f, 1f, 3f);
        var fast = drive.Speed;
        Assert.True(fast > 10f);
        Input.SetVirtualAxis("Vertical", -1f);
        Runtime.Step(2);
        Assert.True(drive.Brake);
        Assert.False(drive.Reverse);
        Assert.False(drive.Forword);
        // Pulling back at speed brakes with maxAccel once, half of what a released stick gives.
        Assert.True(drive.LeftChainCollider.All(w => w!.BrakeTorque == drive.maxAccel));
        // Minus one means reverse has not been seen yet; a real speed is never negative here, so
        // the range check also fails if eight seconds pass without it.
        var reversedAt = -1f;
        for (var t = 0f; t < 8f && reversedAt < 0f; t += Time.DeltaTime)
        {
            // A duration of one frame makes Hold step once, so the speed is read in the very frame
            // that reverse comes on.
            TankFixture.Hold(0.1f, -1f, Time.DeltaTime);
            if (drive.Reverse)
            {
                reversedAt = drive.Speed;
            }
        }
        Assert.InRange(reversedAt, 0f, 1f);
        var at = tank.Transform.Position;
        TankFixture.Hold(0.1f, -1f, 3f);
        // The movement is projected on the tank's own forward, so the result holds even if the
        // slight steer has turned it.
        Assert.True(Vector3.Dot(tank.Transform.Position - at, tank.Transform.Forward) < -1f, "the tank drives backwards");
    }

    [Fact]
    public void AboveMaxSpeedTheMotorsGiveNoTorque()
    {
        var (_, drive) = Drive();
        // Lowered from the fixture's 34 so that the limit is reached within a few seconds.
        drive.MaxSpeed = 8f;
        TankFixture.Hold(0.1f, 1f, 4f);
        Assert.True(drive.Speed >= 7f, $"speed {drive.Speed}");
        // The speed may hover about the limit, so up to sixty frames are searched for one at or
        // above it, and the torque is checked in that frame.
        for (var i = 0; i < 60; i++)
        {
            TankFixture.Hold(0.1f, 1f, Time.DeltaTime);
            if (drive.Speed >= drive.MaxSpeed)
            {
                Assert.All(drive.rightChainCollider, w => Assert.Equal(0f, w!.MotorTorque));
                return;
            }
        }
        Assert.Fail("never reached the top speed");
    }

    /// <summary>
    /// In the first case the name Tank wins over the AmericanTank tag. A name that is no model
    /// falls through to the tag, and a tag that matches nothing gives None, whose right chain start
    /// is -1.
    /// </summary>
    [Theory]
    [InlineData("Tank", "AmericanTank", TankModelKind.Tank, 7)]
    [InlineData("Player Tank", "RussianTank", TankModelKind.RussianTank, 5)]
    [InlineData("Player Tank", "AmericanTank2", TankModelKind.AmericanTank2, 6)]
    [InlineData("Player Tank", "EnemyRussianTank2", TankModelKind.None, -1)]
    public void ThePlayersModelIsItsNameThenItsTag(string name, string tag, TankModelKind kind, int start)
    {
        var tank = new GameObject(name) { Tag = tag };
        Assert.Equal(kind, TankDrive.ModelOf(tank, ""));
        Assert.Equal(start, TankDrive.RightChainStart(kind));
    }

    [Fact]
    public void AnEnemyTaggedRussianTank2OnTheGroundUsesThatRow()
    {
        TankFixture.Ground();
        var enemy = TankFixture.Enemy("Enemy", new Vector3(0f, 0.2f, 0f), "EnemyRussianTank2");
        Runtime.StepSeconds(1f);
        var drive = enemy.GetComponent<EnemyTankController>()!;
        Assert.Equal(TankModelKind.RussianTank2, drive.Model);
        var entry = drive.wheels[0]!;
        // The offsets below hold only for a wheel in contact with the ground, hence the second of
        // settling first.
        Assert.True(entry.col!.IsGrounded);
        // The wheel sits its radius plus the row's wheel offset above the contact, the bone 0.4 m below the wheel.
        Assert.Equal(-0.4f - -0.8f, entry.wheelTransform!.LocalPosition.Y - entry.bones!.LocalPosition.Y, 3);
        // Entries may be null, so only the filled ones are counted.
        Assert.Equal(10, drive.wheels.Count(w => w is not null));
    }

    [Fact]
    public void AWheelTableThatDoesNotMatchTheModelIsOneErrorNamingIt()
    {
        TankFixture.Ground();
        var tank = TankFixture.PlayerTank();
        var drive = tank.GetComponent<TankController>()!;
        // The drive sets itself up with the matching wheels first; the chain is changed and the
        // table rebuilt afterwards.
        Runtime.Step(1);
        // Seven wheels a side under a model the table gives five.
        drive.LeftChainCollider = [.. drive.LeftChainCollider, drive.rightChainCollider[0], drive.rightChainCollider[1]];
        drive.BuildWheelTable();
        // A second of driving shows that the mismatch is logged once and not again in each frame.
        TankFixture.Hold(0.1f, 1f, 1f);
        var errors = Logs.Where(l => l.Level >= LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("RussianTank", errors[0].Message, StringComparison.Ordinal);
        // The table still has a slot for each wheel in both chains, 7 + 5 = 12, in spite of the
        // error.
        Assert.Equal(drive.LeftChainCollider.Length + drive.rightChainCollider.Length, drive.wheels.Length);
    }

    [Fact]
    public void TheTankKnocksCratesLooseButNotAnEnemyTanksHitZone()
    {
        TankFixture.Ground();
        var tank = TankFixture.PlayerTank();
        var crate = new GameObject("Crate") { Layer = TankController.CrushableLayer };
        crate.Transform.Position = new Vector3(0f, 0.6f, 9f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 1.2f);
        var crateBody = crate.AddComponent<Rigidbody>();
        // A kinematic body stays put until something releases it, so a cleared flag proves that
        // the tank did.
        crateBody.IsKinematic = true;
        var enemy = TankFixture.Enemy("Enemy", new Vector3(0f, 0.2f, 30f));
        Runtime.Step(2);
        // The 0.02 keeps the stick off the axis, which would brake, while barely turning the tank
        // from the crate straight ahead.
        TankFixture.Hold(0.02f, 1f, 6f);
        Assert.False(crateBody.IsKinematic);
        // The tank stands braked while the loosened crate's time runs out.
        TankFixture.Hold(0f, 0f, 5.5f);
        Assert.True(crate.IsDestroyed);
        Assert.True(enemy.IsAlive());
        // Both of the enemy's hit boxes must survive, not just the tank.
        Assert.Equal(2, enemy.GetComponentsInChildren<BoxCollider>().Count(b => b.GameObject.Layer == ShellScript.EnemyTankLayer));
    }

    [Fact]
    public void TheSoundBoardIsSilentAfterStartAndTheDriveSwitchesIt()
    {
        var (tank, _) = Drive();
        var board = tank.GetComponent<AudioHandlingScript>()!;
        Assert.Equal([0f, 0f, 0f, 0f, 0f], new[] { board.IdleEngine!, board.RunningEngine!, board.Shoot!, board.Brakes!, board.Turret! }.Select(s => s.Volume));
        TankFixture.Hold(0.1f, 1f, 1f);
        Assert.Equal((1f, 0f, 0f), (board.RunningEngine!.Volume, board.Brakes!.Volume, board.IdleEngine!.Volume));
        // With the throttle at zero the brake rule applies, and the brake sound takes over from
        // the running engine.
        TankFixture.Hold(0.1f, 0f, 0.5f);
        Assert.Equal((0f, 1f), (board.RunningEngine.Volume, board.Brakes.Volume));
    }
}
