/*
 * Loads scenes one after another through Switch and probes the result with raycasts, so that a
 * collider left over from the scene before shows up as a hit. The first test ends a scene with a
 * body in mid-fall, with or without an object kept across the load, and checks what remains beside
 * the second scene's own crate. The second loads four mesh floors under two scene names and
 * compares ground heights. SpeedReader writes into the static Seen list, which is why that list is
 * cleared before the first load.
 */
using System.Numerics;
using Ferngate.Engine;
using static Ferngate.Engine.Tests.PhysicsTestKit;

namespace Ferngate.Engine.Tests;

/// <summary>A scene switch lets go of the old scene's physics, whether it held all of the world or shared it.</summary>
public sealed class PhysicsSceneSwitchTests : EngineTest
{
    private static readonly List<string> Seen = [];

    /// <summary>Reads its body's velocity as it is disabled, as a vehicle that remembers its speed would.</summary>
    private sealed class SpeedReader : Behaviour
    {
        public Rigidbody? Body { get; set; }

        /// <summary>
        /// Body has to be set before the object is disabled. After half a second of fall the speed
        /// is about -4.9, well past -0.5, so "still" would mean the velocity was already lost when
        /// the hook ran.
        /// </summary>
        protected internal override void OnDisable() =>
            Seen.Add($"{Name}:{(Body!.Velocity.Y < -0.5f ? "falling" : "still")}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_next_scene_collides_with_its_own_objects_only_and_kept_objects_stay_solid(bool keepOne)
    {
        Seen.Clear();
        Switch("First", () =>
        {
            Ground();
            Box("OldWall", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 1f));
            var falling = Box("Falling", new Vector3(0f, 8f, 0f), body: true);
            var reader = new GameObject("Reader").AddComponent<SpeedReader>();
            reader.Body = falling.GetComponent<Rigidbody>();
            if (keepOne)
            {
                EngineObject.DontDestroyOnLoad(Box("KeptPillar", new Vector3(5f, 1f, 0f), new Vector3(1f, 2f, 1f)));
            }
        });
        Seconds(0.5f);

        Switch("Second", () =>
        {
            Ground(top: -1f);
            Box("Crate", new Vector3(0f, 3f, 0f), body: true);
        });

        Assert.Equal(["Reader:falling"], Seen);
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f), "the old wall is gone");
        Assert.Equal(keepOne, Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 10f));
        Seconds(3f);
        var crate = GameObject.Find("Crate")!;
        // A unit crate on ground whose top is at -1 rests with its centre at -0.5; on the old
        // ground it would stop at 0.5.
        Assert.InRange(crate.Transform.Position.Y, -0.55f, -0.48f);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Crate", hit.Collider!.Name);
    }

    [Fact]
    public void Ground_of_the_same_shape_built_again_or_placed_twice_stands_where_each_copy_is()
    {
        static GameObject Floor(string name, Vector3 at, float scale, float height)
        {
            var floor = new GameObject(name);
            floor.Transform.Position = at;
            floor.Transform.LocalScale = new Vector3(scale);
            // Both triangles are wound so that their normals point to +Y, towards the rays from
            // above.
            floor.AddComponent<MeshCollider>().SetMesh(
                [new(-2f, height, -2f), new(2f, height, -2f), new(2f, height, 2f), new(-2f, height, 2f)], [0, 3, 2, 0, 2, 1]);
            return floor;
        }
        float? GroundBelow(float x) =>
            Physics.Raycast(new Vector3(x, 20f, 0f), -Vector3.UnitY, out var hit, 40f) ? hit.Point.Y : null;

        for (var load = 0; load < 2; load++)
        {
            Switch($"Rocks{load}", () =>
            {
                Floor("Near", new Vector3(0f, 0f, 0f), 1f, 1f);
                Floor("Far", new Vector3(20f, 3f, 0f), 1f, 1f);
                Floor("Big", new Vector3(40f, 0f, 0f), 2f, 1f);
                Floor("Raised", new Vector3(60f, 0f, 0f), 1f, 5f);
            });
            // Expected height is the object's Y plus scale times mesh height: 3 + 1 * 1 = 4 for
            // Far, 0 + 2 * 1 = 2 for Big.
            Assert.Equal(1f, GroundBelow(0f)!.Value, 3);
            Assert.Equal(4f, GroundBelow(20f)!.Value, 3);
            Assert.Equal(2f, GroundBelow(40f)!.Value, 3);
            // Big reaches from 36 to 44 because of its scale, so 43.5 is on it, while 63.5 lies
            // past the unscaled edge of Raised at 62.
            Assert.Equal(2f, GroundBelow(43.5f)!.Value, 3);
            Assert.Equal(5f, GroundBelow(60f)!.Value, 3);
            Assert.Null(GroundBelow(63.5f));
        }
    }
}
