using System.Numerics;
using Ferngate.Engine;
using static Ferngate.Engine.Tests.PhysicsTestKit;

namespace Ferngate.Engine.Tests;

public sealed class PhysicsBodyTests : EngineTest
{
    [Fact]
    public void A_falling_box_comes_to_rest_on_the_ground()
    {
        Ground();
        var box = Box("Crate", new Vector3(0f, 3f, 0f), body: true);
        var rb = box.GetComponent<Rigidbody>()!;

        Seconds(0.5f);
        Assert.True(box.Transform.Position.Y < 2.5f, "the box falls under gravity");
        Seconds(3f);

        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(Quat.Angle(box.Transform.Rotation, Quaternion.Identity) < 1f);
    }
}
