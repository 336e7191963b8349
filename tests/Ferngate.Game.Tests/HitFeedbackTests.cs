/*
 * Fires the inherited gun at targets about 15 units ahead and reads what the player would see. The
 * constructor builds the marker object and runs one frame, so the tests start with a ready marker.
 * Each test then places a target, aims, fires and reads the marker at once, without stepping a
 * frame in between.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>What a shot shows: the mark on the crosshair and the target's flinch, for hits on the living only.</summary>
public sealed class HitFeedbackTests : ShotTest
{
    private readonly HitMarker marker;

    public HitFeedbackTests()
    {
        var go = new GameObject("HitMarker");
        new GameObject("Marks").Transform.SetParent(go.Transform, false);
        marker = go.AddComponent<HitMarker>();
        Frames(1);
    }

    [Fact]
    public void A_hit_on_a_living_dinosaur_marks_the_crosshair_for_a_moment_and_makes_it_flinch()
    {
        var (raptor, _) = DinoWithPart(new Vector3(0f, 0f, 15f), z => z.ChestShoot = true, health: 500f);
        Assert.False(marker.Shown);
        AimAt(raptor.Transform.Position + new Vector3(0f, 1f, 0f));
        gun.RaycastShoot();

        Assert.True(marker.Shown);
        Assert.True(raptor.GetComponent<HitReaction>()!.Left > 0f);
        // Thirty frames are enough for both effects to run out; the first child must also be back
        // at identity, so a flinch that leaves the model tilted fails.
        Frames(30);
        Assert.False(marker.Shown);
        Assert.Equal(0f, raptor.GetComponent<HitReaction>()!.Left);
        Assert.Equal(Quaternion.Identity, raptor.Transform.GetChild(0).LocalRotation);
    }

    [Theory]
    [InlineData("dead")]
    [InlineData("wall")]
    public void A_shot_into_a_corpse_or_a_wall_marks_nothing(string what)
    {
        // Both cases share this point: the wall is centred on it, and the corpse's root lies one
        // unit below it.
        var aim = new Vector3(0f, 1f, 15f);
        if (what == "dead")
        {
            var (raptor, _) = DinoWithPart(new Vector3(0f, 0f, 15f), z => z.ChestShoot = true);
            DinoKill.Kill(raptor);
            Frames(1);
        }
        else
        {
            var wall = Primitives.Create(PrimitiveType.Cube, "Wall");
            wall.Transform.Position = aim;
        }
        AimAt(aim);
        gun.RaycastShoot();
        Assert.False(marker.Shown);
    }
}
