/*
 * Builds one wall and three camera points, lets the component that owns the points run for a
 * frame, and reads from the log which points it complained about.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>Dialogue camera points behind a trunk or inside a wall are named in a warning when the level loads.</summary>
public sealed class DialogueCameraPointTests : GameTest
{
    [Fact]
    public void Points_inside_or_right_behind_a_collider_are_named_and_clear_ones_are_not()
    {
        var wall = Primitives.Create(PrimitiveType.Cube, "Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 2f);
        wall.Transform.LocalScale = new Vector3(4f, 2f, 0.5f);
        var line = new GameObject("Pos0");
        (string Name, Vector3 At, float Yaw)[] points = [("Inside", new Vector3(0f, 1f, 2f), 0f), ("Behind", new Vector3(0f, 1f, 0f), 0f), ("Clear", new Vector3(0f, 1f, 0f), 180f)];
        // The wall fills z from 1.75 to 2.25. "Inside" sits at its centre, "Behind" looks at it
        // from 1.75 away, and "Clear" stands on the same spot turned round, so only the direction
        // separates the last two.
        foreach (var (name, at, yaw) in points)
        {
            var p = new GameObject(name);
            p.Transform.SetParent(line.Transform, false);
            p.Transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
        }
        // Brings the colliders up to date with the positions just set, before the points are
        // tested against them.
        Physics.SyncTransforms();
        var cameraPoints = new GameObject("DialogueCameraPositions").AddComponent<CameraPositioningAccordingToDialogue>();
        cameraPoints.DialoguePositions = [line];
        Runtime.Step(1);

        var warnings = Logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.Contains(warnings, w => w.Contains("Pos0/Inside", StringComparison.Ordinal) && w.Contains("inside", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("Pos0/Behind", StringComparison.Ordinal) && w.Contains("Wall", StringComparison.Ordinal));
    }
}
