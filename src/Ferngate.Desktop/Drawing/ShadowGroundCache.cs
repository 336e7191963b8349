using System.Numerics;
using System.Runtime.InteropServices;
using Ferngate.Engine;

namespace Ferngate.Desktop;

/// <summary>
/// The ground height under each shadowed object, cast again only when the object moves or, for one that stays
/// put, every so often (something may have come to lie under it): one ray per object per frame was most of the
/// blob shadows' cost.
/// </summary>
internal sealed class ShadowGroundCache
{
    /// <summary>Frames a still object's ground is kept before it is cast again.</summary>
    public const int RecastFrames = 20;
    private const float MoveTolerance = 0.01f;
    private const int PruneFrames = 300;

    private readonly Dictionary<Renderer, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> unused = [];
    private int frame;

    private struct Entry
    {
        public Vector3 Probe;
        public float? Ground;
        public int Cast;
        public int Used;
    }

    public int Count => entries.Count;

    /// <summary>Room ahead for this many objects, so that the map grows with the scene rather than when a shadow first shows.</summary>
    public void Reserve(int count)
    {
        entries.EnsureCapacity(count);
        unused.EnsureCapacity(count);
    }

    /// <summary>The ground below <paramref name="probe"/> for this object, from <paramref name="cast"/> when it is due.</summary>
    public float? Below(Renderer renderer, Vector3 probe, Func<Vector3, float?> cast)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, renderer, out var known);
        if (!known || frame - e.Cast >= RecastFrames || Vector3.DistanceSquared(e.Probe, probe) > MoveTolerance * MoveTolerance)
        {
            e.Ground = cast(probe);
            e.Probe = probe;
            // Spread the still objects' recasts over the frames rather than all in one.
            e.Cast = known ? frame : frame - (entries.Count % RecastFrames);
        }
        e.Used = frame;
        return e.Ground;
    }

    /// <summary>Once a frame: now and then forgets objects that have cast no shadow for a while (gone, or out of range).</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % PruneFrames != 0)
        {
            return;
        }
        unused.Clear();
        foreach (var (renderer, e) in entries)
        {
            if (frame - e.Used > PruneFrames)
            {
                unused.Add(renderer);
            }
        }
        foreach (var renderer in unused)
        {
            entries.Remove(renderer);
        }
    }
}
