/*
 * Drives ShadowGroundCache with fake ray casts and simulated frames. Each simulated frame calls
 * Below for the objects that cast a shadow and then EndFrame, which is what lets a stored height
 * grow old and an unused entry drop out.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Desktop.Tests;

/// <summary>Blob shadows cast their ray again only when the object moves, or now and then when it stays put.</summary>
public sealed class ShadowGroundCacheTests : IDisposable
{
    public ShadowGroundCacheTests() => Runtime.Reset();

    public void Dispose()
    {
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void AStillObjectIsCastOnceInAWhileAndAMovedOneAtOnce()
    {
        var cache = new ShadowGroundCache();
        var renderer = new GameObject("Crate").AddComponent<MeshRenderer>();
        var casts = 0;
        var ground = 0f;
        float? Cast(Vector3 p)
        {
            casts++;
            return ground;
        }

        var at = new Vector3(1f, 2f, 3f);
        for (var i = 0; i < ShadowGroundCache.RecastFrames * 3; i++)
        {
            cache.Below(renderer, at, Cast);
            cache.EndFrame();
        }
        // Three recast periods allow about one cast each, with room for one more; casting every
        // frame would give RecastFrames * 3.
        Assert.InRange(casts, 3, 4);

        // Something came to lie under it: the next recast finds it.
        ground = 1.5f;
        var seen = new List<float?>();
        for (var i = 0; i < ShadowGroundCache.RecastFrames; i++)
        {
            seen.Add(cache.Below(renderer, at, Cast));
            cache.EndFrame();
        }
        // A full period of lookups must include one recast, wherever in its cycle the object
        // started, so the last answer has the new height.
        Assert.Equal(1.5f, seen[^1]);

        casts = 0;
        Assert.Equal(1.5f, cache.Below(renderer, at + new Vector3(0.5f, 0f, 0f), Cast));
        Assert.Equal(1, casts);
    }

    [Fact]
    public void ObjectsThatNoLongerCastAreForgotten()
    {
        var cache = new ShadowGroundCache();
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        cache.Below(a, Vector3.Zero, _ => null);
        for (var i = 0; i < 700; i++)
        {
            cache.Below(b, Vector3.Zero, _ => 0f);
            cache.EndFrame();
        }
        // Only b was looked up during the 700 frames, so a's entry must be gone, even though its
        // stored answer was null.
        Assert.Equal(1, cache.Count);
    }
}
