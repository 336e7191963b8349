using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Ferngate.Engine;

// Room made ahead in the stores that otherwise grow the first time play needs more of them: a body's removal
// mid-fight, or a dead creature's hit boxes all starting to move in one step, then allocates nothing.
internal sealed partial class PhysicsWorld
{
    private int reservedBodies;

    /// <summary>
    /// Sizes the stores once the world has more bodies than they were last sized for (after a load, or a wave that
    /// brought many): the library's pool of islands for as many bodies again leaving, its list of boxes moved in a
    /// step for every shape that can move at once, and the list of moving statics for every static.
    /// </summary>
    private void ReserveStores()
    {
        var count = Native.RigidBodies.Count;
        if (count <= reservedBodies)
        {
            return;
        }
        reservedBodies = count * 2;
        var movable = owners.Count;
        foreach (var host in statics)
        {
            // A static mesh or terrain is one shape per triangle, and they never move.
            if (host.StaticMesh)
            {
                movable -= host.Native.Shapes.Count;
            }
        }
        LibraryStores.Reserve(Native, reservedBodies, Math.Max(movable, 0) + 16);
        movingStatics.EnsureCapacity(statics.Count);
    }
}

/// <summary>
/// Stores inside the physics library that it grows only when play first needs more of them, and offers no way to
/// size: its pool of islands (one more each time a body leaves the world), its list of boxes that moved in a step, and
/// its tree's list of free nodes (two more each time a shape leaves the tree). They are reached by name; <see
/// cref="Found"/> is false (and nothing is sized) should a library update rename them.
/// </summary>
internal static class LibraryStores
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Private);
    private static readonly FieldInfo? MovedProxies = typeof(DynamicTree).GetField("movedProxies", Private);
    private static readonly MethodInfo? GrowMoved = MovedProxies?.FieldType.GetMethod("EnsureCapacity", Private, [typeof(int)]);
    private static readonly FieldInfo? FreeNodes = typeof(DynamicTree).GetField("freeNodes", Private);

    public static bool Found =>
        IslandPool?.FieldType == typeof(Stack<Island>) && GrowMoved is not null && FreeNodes?.FieldType == typeof(Stack<int>);

    /// <summary>The capacities of the island pool, the moved-box list and the free-node list; -1 where not found.</summary>
    public static (int Islands, int Moved, int FreeNodes) Capacities(World world)
    {
        var islands = IslandPool?.GetValue(world) is Stack<Island> pool ? pool.EnsureCapacity(0) : -1;
        var moved = MovedProxies?.GetValue(world.DynamicTree) is { } bag
            && bag.GetType().GetProperty("InternalSize")?.GetValue(bag) is int size ? size : -1;
        var free = FreeNodes?.GetValue(world.DynamicTree) is Stack<int> nodes ? nodes.EnsureCapacity(0) : -1;
        return (islands, moved, free);
    }

    /// <summary>Room for <paramref name="islands"/> islands in the pool and <paramref name="shapes"/> shapes moving or leaving at once.</summary>
    public static void Reserve(World world, int islands, int shapes)
    {
        if (!Found)
        {
            return;
        }
        ((Stack<Island>)IslandPool!.GetValue(world)!).EnsureCapacity(islands);
        if (MovedProxies!.GetValue(world.DynamicTree) is { } bag)
        {
            GrowMoved!.Invoke(bag, [shapes]);
        }
        // A shape leaving the tree frees its leaf and the branch above it.
        ((Stack<int>)FreeNodes!.GetValue(world.DynamicTree)!).EnsureCapacity(2 * shapes);
    }
}
