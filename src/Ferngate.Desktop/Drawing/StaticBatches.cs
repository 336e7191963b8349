using System.Numerics;
using Ferngate.Engine;
using EMesh = Ferngate.Engine.Mesh;

namespace Ferngate.Desktop;

/// <summary>
/// Opaque objects that stay put, merged per cell, layer and material into a few world-space meshes, so a
/// forest is tens of draws instead of thousands. An object joins once it has held still for a while and
/// leaves its batch the moment it moves, changes material or mesh, or goes away; the rest are "loose"
/// and drawn one by one as before. Only batches in view are checked and drawn.
/// </summary>
internal sealed class StaticBatches
{
    private const float CellSize = 16f;
    private const int SettleFrames = 30;
    private const int MaxDemotions = 2;
    // The library's 16-bit indices.
    private const int MaxVertices = ushort.MaxValue;

    private readonly Dictionary<Renderer, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int X, int Z, int Layer, Material Material), Batch> byKey = [];
    private readonly List<Batch> batches = [];
    private readonly List<Entry> loose = [];
    private readonly List<Entry> gone = [];
    private readonly List<Batch> dirty = [];
    private int seenVersion = -1;
    private int frame;

    // Entries of renderers that went away, handed to the next ones that come (a pooled shell case, a respawned enemy).
    private readonly Stack<Entry> spare = [];
    // Batches whose last member left, with their pieces, handed to the next cell that fills.
    private readonly Stack<Batch> spareBatches = [];

    internal sealed class Entry
    {
        public MeshRenderer Renderer = null!;
        // Parts of an animated figure stand still only for a while (a creature grazing, a body on the ground); merging
        // them would mean merging again each time they move on. Figures move by either kind of clip player.
        public bool Animated;
        public Matrix4x4 Pose;
        public Material? Material;
        public EMesh? Mesh;
        public int MeshVersion;
        public int Layer;
        public int Since;
        public int Demotions;
        public int Seen;
        public Batch? Batch;

        public void Use(MeshRenderer renderer)
        {
            Renderer = renderer;
            Animated = renderer.GetComponentInParent<Animator>(true) is not null || renderer.GetComponentInParent<Animation>(true) is not null;
            Demotions = 0;
            Batch = null;
        }
    }

    internal sealed class Batch
    {
        public (int X, int Z, int Layer, Material Material) Key;
        public Material Material => Key.Material;
        public int Layer => Key.Layer;
        public readonly List<Entry> Members = [];
        /// <summary>The merged pieces at each detail level (see <see cref="DrawCulling.DetailLevel"/>); a level no member thins out at shares the one above.</summary>
        public readonly List<MergedMesh>[] Levels = [[], [], []];
        // The pieces each level has filled so far, kept for the next merge; Levels holds those in use.
        public readonly List<MergedMesh>[] Owned = [[], [], []];
        public List<MergedMesh> Full => Levels[0];
        public List<MergedMesh> Low => Levels[1];
        public Bounds Bounds;
        public bool Dirty;
    }

    /// <summary>Pieces the batches have made so far (they are kept for the next merge).</summary>
    public int PieceCount { get; private set; }

    /// <summary>Objects drawn one by one this frame.</summary>
    public List<Entry> Loose => loose;

    public IReadOnlyList<Batch> All => batches;

    /// <summary>Once a frame: follows joins and leaves, promotes settled objects and rebuilds changed batches.</summary>
    public void Update(RenderWorld world)
    {
        frame++;
        if (world.RenderersVersion != seenVersion)
        {
            seenVersion = world.RenderersVersion;
            Resync(world.Renderers);
        }
        for (var i = loose.Count - 1; i >= 0; i--)
        {
            var e = loose[i];
            if (Changed(e))
            {
                Snapshot(e);
                continue;
            }
            var wait = e.Demotions == 0 ? SettleFrames : SettleFrames * 20;
            if (e.Demotions <= MaxDemotions && frame - e.Since >= wait && !e.Animated && Eligible(e.Renderer))
            {
                Join(e);
                loose.RemoveAt(i);
            }
        }
        foreach (var b in dirty)
        {
            Rebuild(b);
        }
        dirty.Clear();
    }

    /// <summary>False when a member has moved or changed since the batch was built; it then leaves the batch (rebuilt next frame).</summary>
    public bool Verify(Batch b)
    {
        if (b.Dirty)
        {
            return false;
        }
        foreach (var e in b.Members)
        {
            if (Changed(e))
            {
                MarkDirty(b);
                return false;
            }
        }
        return true;
    }

    private void Resync(IReadOnlyList<Renderer> renderers)
    {
        // The lists grow when the scene holds more renderers than it ever did, not each time one comes back.
        entries.EnsureCapacity(renderers.Count);
        loose.EnsureCapacity(renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr)
            {
                continue;
            }
            if (!entries.TryGetValue(mr, out var e))
            {
                e = spare.TryPop(out var reused) ? reused : new Entry();
                e.Use(mr);
                Snapshot(e);
                entries[mr] = e;
                loose.Add(e);
            }
            e.Seen = frame;
        }
        gone.Clear();
        foreach (var e in entries.Values)
        {
            if (e.Seen != frame)
            {
                gone.Add(e);
            }
        }
        foreach (var e in gone)
        {
            entries.Remove(e.Renderer);
            if (e.Batch is { } b)
            {
                b.Members.Remove(e);
                e.Batch = null;
                MarkDirty(b);
            }
            else
            {
                loose.Remove(e);
            }
            e.Renderer = null!;
            e.Material = null;
            e.Mesh = null;
            spare.Push(e);
        }
    }

    private void MarkDirty(Batch b)
    {
        if (b.Dirty)
        {
            return;
        }
        b.Dirty = true;
        dirty.Add(b);
        // Members that changed leave for the loose list; the others are merged again.
        for (var i = b.Members.Count - 1; i >= 0; i--)
        {
            var e = b.Members[i];
            if (Changed(e))
            {
                b.Members.RemoveAt(i);
                e.Batch = null;
                e.Demotions++;
                Snapshot(e);
                loose.Add(e);
            }
        }
    }

    private static bool Eligible(MeshRenderer r) =>
        r.Filter?.SharedMesh is { IsDynamic: false, VertexCount: > 0 and <= MaxVertices } && !r.DrawMaterial.IsTransparentQueue;

    private static bool Changed(Entry e)
    {
        var r = e.Renderer;
        var mesh = r.Filter?.SharedMesh;
        return !ReferenceEquals(mesh, e.Mesh) || (mesh is not null && mesh.Version != e.MeshVersion)
            || !ReferenceEquals(r.DrawMaterial, e.Material) || r.GameObject.Layer != e.Layer
            || r.Transform.LocalToWorldMatrix != e.Pose;
    }

    private void Snapshot(Entry e)
    {
        var r = e.Renderer;
        e.Mesh = r.Filter?.SharedMesh;
        e.MeshVersion = e.Mesh?.Version ?? 0;
        e.Material = r.DrawMaterial;
        e.Layer = r.GameObject.Layer;
        e.Pose = r.Transform.LocalToWorldMatrix;
        e.Since = frame;
    }

    private void Join(Entry e)
    {
        var c = e.Renderer.Bounds.Center;
        var key = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize), e.Layer, e.Material!);
        if (!byKey.TryGetValue(key, out var b))
        {
            b = spareBatches.TryPop(out var reused) ? reused : new Batch();
            b.Key = key;
            byKey[key] = b;
            batches.Add(b);
        }
        b.Members.Add(e);
        e.Batch = b;
        if (!b.Dirty)
        {
            b.Dirty = true;
            dirty.Add(b);
        }
    }

    private void Rebuild(Batch b)
    {
        b.Dirty = false;
        foreach (var level in b.Levels)
        {
            level.Clear();
        }
        if (b.Members.Count == 0)
        {
            // Nothing is left in the cell: the batch goes, so that the batches drawn and checked are those that hold something.
            byKey.Remove(b.Key);
            batches.Remove(b);
            spareBatches.Push(b);
            return;
        }
        var bounds = b.Members[0].Renderer.Bounds;
        foreach (var e in b.Members)
        {
            var eb = e.Renderer.Bounds;
            bounds.SetMinMax(Vector3.Min(bounds.Min, eb.Min), Vector3.Max(bounds.Max, eb.Max));
        }
        b.Bounds = bounds;
        for (var level = 0; level < b.Levels.Length; level++)
        {
            if (level > 0 && !ThinsOut(b, level))
            {
                b.Levels[level].AddRange(b.Levels[level - 1]);
                continue;
            }
            Merge(b, level);
        }
    }

    private static bool ThinsOut(Batch b, int level)
    {
        foreach (var e in b.Members)
        {
            if (!ReferenceEquals(DrawCulling.Pick(e.Mesh!, level), DrawCulling.Pick(e.Mesh!, level - 1)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Fills the level's own pieces again, a new piece where the 16-bit indices would run out.</summary>
    private void Merge(Batch b, int level)
    {
        var owned = b.Owned[level];
        var used = 0;
        MergedMesh? piece = null;
        foreach (var e in b.Members)
        {
            var data = DrawCulling.Pick(e.Mesh!, level).Data;
            if (piece is null || (piece.VertexCount > 0 && piece.VertexCount + data.Vertices.Length > MaxVertices))
            {
                if (used == owned.Count)
                {
                    owned.Add(new MergedMesh());
                    PieceCount++;
                }
                piece = owned[used++];
                piece.Clear();
            }
            piece.Append(data, e.Pose);
        }
        var into = b.Levels[level];
        for (var i = 0; i < used; i++)
        {
            if (owned[i].VertexCount > 0)
            {
                into.Add(owned[i]);
            }
        }
    }
}
