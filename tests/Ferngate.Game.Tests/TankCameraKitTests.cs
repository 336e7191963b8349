/*
 * Drives the follow camera in whole engine frames and checks its position, its yaw and its
 * Destroyed flag. Rig supplies a camera already following a bare transform, so no tank physics is
 * involved. The tests then move that transform, feed mouse positions, or let the last enemy tank
 * be counted.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.TankCamera;

namespace Ferngate.Game.Tests;

/// <summary>The tank kit's follow camera: behind and above its tank, turned by the drag, still once destroyed.</summary>
public sealed class TankCameraKitTests : GameTest
{
    private static (TankFollowCamera Camera, Transform Tank) Rig()
    {
        var tank = new GameObject("Tank").Transform;
        // A yaw of 90 faces the tank along +X, so standing behind it means a negative X.
        tank.Rotation = Quat.Euler(0f, 90f, 0f);
        var cam = new GameObject("Camera");
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<TankFollowCamera>();
        follow.SetTarget(tank);
        Runtime.Step(1);
        return (follow, tank);
    }

    [Fact]
    public void ItStandsBehindAndAboveTheTankAndKeepsItsHeadingWhileTheHullTurns()
    {
        var (follow, tank) = Rig();
        var p = follow.Transform.Position;
        Assert.True(p.X < -8f && p.Y > 3f, $"camera at {p}");
        Assert.Equal(90f, follow.Yaw, 1);
        tank.Rotation = Quat.Euler(0f, 180f, 0f);
        tank.Position = new Vector3(0f, 0f, 20f);
        Runtime.StepSeconds(2f);
        // The hull now faces 180, yet the yaw stays at 90: the camera follows the tank's position
        // but not its turn.
        Assert.Equal(90f, follow.Yaw, 1);
        Assert.True(Vector3.Distance(follow.Transform.Position, tank.Position) < 14f);
    }

    [Fact]
    public void TheDragOrbitsItAndOnceTheTargetIsDestroyedItHolds()
    {
        var (follow, tank) = Rig();
        // The first position only sets the starting point; the next frame's 60 pixels to the right
        // are the drag being measured.
        InputFeed.SetMousePosition(new Vector2(900f, 400f));
        Runtime.Step(1);
        InputFeed.SetMousePosition(new Vector2(960f, 400f));
        Runtime.Step(1);
        var turned = follow.Yaw;
        Assert.True(turned > 90.5f, $"yaw {turned}");
        follow.Destroyed = true;
        var at = follow.Transform.Position;
        InputFeed.SetMousePosition(new Vector2(1100f, 400f));
        tank.Position = new Vector3(30f, 0f, 0f);
        Runtime.StepSeconds(1f);
        Assert.Equal(turned, follow.Yaw);
        Assert.Equal(at, follow.Transform.Position);
    }

    [Fact]
    public void TheLastEnemyTankMarksTheCameraDestroyedBeforeTheLevelCompletes()
    {
        var (follow, _) = Rig();
        var holder = new GameObject("Tanks");
        // Kept inactive so that CameraObj is assigned before the manager wakes.
        holder.SetActive(false);
        var manager = holder.AddComponent<TanksManager>();
        manager.CameraObj = follow.GameObject;
        holder.SetActive(true);
        var counter = new GameObject("EnemyTanks");
        // The enemy is parented before the counter component is added, so it is there to be
        // counted from the start.
        new GameObject("Enemy").Transform.SetParent(counter.Transform, false);
        counter.AddComponent<EnemyTankCount>();
        Runtime.Step(1);
        EnemyTankCount.CountTank();
        // The flag is still clear 2.9 s after the last tank is counted and set by 3.1 s.
        Runtime.StepSeconds(2.9f);
        Assert.False(follow.Destroyed);
        Runtime.StepSeconds(0.2f);
        Assert.True(follow.Destroyed);
    }
}
