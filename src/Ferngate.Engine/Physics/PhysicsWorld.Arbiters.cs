using Jitter2;

namespace Ferngate.Engine;

internal sealed partial class PhysicsWorld
{
    // About as many contacts as a busy level has at once; past that the library makes more as it needs them.
    private const int ArbiterRoom = 512;

    /// <summary>
    /// Fills the library's store of contacts it hands out again: without it, a player walking onto ground not yet
    /// touched, or a fight that touches more at once than ever before, costs a new one each time in play.
    /// </summary>
    private static void FillArbiterPool(World world)
    {
        var spare = world.CreateRigidBody();
        for (var i = 0; i < ArbiterRoom; i++)
        {
            // Pair ids from the top of the range, where the library's own shape ids never reach.
            world.GetOrCreateArbiter(ulong.MaxValue - (ulong)(2 * i), ulong.MaxValue - (ulong)(2 * i) - 1, spare, world.NullBody, out _);
        }
        world.Remove(spare);
    }
}
