using System.Numerics;
using Ferngate.Engine;
using static Ferngate.Engine.Tests.PhysicsTestKit;

namespace Ferngate.Engine.Tests;

/// <summary>Bodies that fall and leave mid-fight: their colliders built ahead, and the world's stores sized at load.</summary>
public sealed class PhysicsStoresTests : EngineTest
{
    [Fact]
    public void The_stores_sized_ahead_are_found_in_the_physics_library()
    {
        Assert.True(LibraryStores.Found);
        Box("Crate", Vector3.Zero);
        Steps(1);
        var (islands, moved, free) = LibraryStores.Capacities(PhysicsWorld.Current.Native);
        Assert.True(islands >= 2 && moved >= 1 && free >= 2, $"{islands} {moved} {free}");
    }

    [Fact]
    public void Statics_that_leave_one_by_one_switched_off_or_destroyed_allocate_nothing()
    {
        Ground();
        // Hit boxes of a body that fell: switched off, then destroyed a while later, a few at a time.
        var boxes = new List<GameObject>();
        for (var i = 0; i < 300; i++)
        {
            boxes.Add(Box($"Hit box {i}", new Vector3((i % 20) - 10f, 1f + (i / 20), 0f), new Vector3(0.4f, 0.4f, 0.4f)));
        }
        // Long enough for the resting ones to settle, as a level's have when its fight starts, and a first fall
        // before it, as the warm-up of a fight has.
        Steps(150);
        var first = Box("First to fall", new Vector3(0f, 1f, 5f));
        Steps(1);
        first.GetComponent<Collider>()!.Enabled = false;
        Steps(1);
        first.SetActive(false);
        Steps(1);
        EngineObject.Destroy(first);
        Steps(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < boxes.Count; i += 3)
        {
            boxes[i].GetComponent<Collider>()!.Enabled = false;
            EngineObject.Destroy(boxes[i + 1]);
            boxes[i + 2].SetActive(false);
            Steps(1);
        }
        for (var i = 0; i < boxes.Count; i += 3)
        {
            EngineObject.Destroy(boxes[i]);
            EngineObject.Destroy(boxes[i + 2]);
            Steps(1);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, out _, 10f));
    }

    [Fact]
    public void A_collider_built_while_off_is_not_there_until_switched_on_and_then_builds_nothing()
    {
        Ground();
        var corpse = Box("Corpse", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.5f, 1f));
        var box = corpse.GetComponent<Collider>()!;
        box.Enabled = false;
        Steps(1);
        // Off from the start, as in the scene's data: built now, ahead of the fall.
        var never = Box("Never on", new Vector3(5f, 1f, 0f));
        never.GetComponent<Collider>()!.Enabled = false;
        Steps(1);
        never.GetComponent<Collider>()!.Prebuild();
        box.Prebuild();
        Steps(2);
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var ground, 10f) && ground.Collider == box);
        Assert.False(Physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out var under, 10f) && under.Collider == never.GetComponent<Collider>());

        var before = GC.GetAllocatedBytesForCurrentThread();
        never.GetComponent<Collider>()!.Enabled = true;
        box.Enabled = true;
        Steps(1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(box, hit.Collider);
        Assert.True(Physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out var other, 10f));
        Assert.Same(never.GetComponent<Collider>(), other.Collider);
    }
}
