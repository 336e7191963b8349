/*
 * Builds a small physics scene and asks DesktopHost.ShadowGroundBelow for the ground height under
 * a point, with a creature's collider and a trigger sphere in the way.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Desktop.Tests;

/// <summary>Where a blob shadow lies: on the ground, never on a sight sphere or a creature's own body.</summary>
public sealed class ShadowGroundTests : IDisposable
{
    public ShadowGroundTests() => Runtime.Reset();

    public void Dispose()
    {
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void A_limb_above_a_body_and_a_sight_sphere_casts_on_the_ground_below()
    {
        var ground = Primitives.Create(PrimitiveType.Cube, "Ground");
        // A cube one unit high centred at -0.5 has its top at y = 0, the height expected below.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        var raptor = new GameObject("Raptor") { Layer = 9 };
        raptor.Transform.Position = new Vector3(0f, 0.5f, 0f);
        raptor.AddComponent<BoxCollider>();
        var sight = new GameObject("Sight") { Layer = 0 };
        sight.Transform.Position = new Vector3(0f, 1f, 0f);
        var sphere = sight.AddComponent<SphereCollider>();
        // Centred at y = 1 with radius 5, the trigger encloses the point at y = 1.5 that the ray
        // starts from.
        sphere.Radius = 5f;
        sphere.IsTrigger = true;
        Physics.SyncTransforms();

        Assert.Equal(0f, DesktopHost.ShadowGroundBelow(new Vector3(0f, 1.5f, 0f))!.Value, 3);
        // The ground reaches only 10 units from the centre, so at x = 50 there is nothing below
        // and the result is null.
        Assert.Null(DesktopHost.ShadowGroundBelow(new Vector3(50f, 1.5f, 0f)));
    }
}
