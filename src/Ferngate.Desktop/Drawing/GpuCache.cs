/*
 * Keeps one uploaded copy per engine mesh, batch piece and texture, and hands it to the drawing
 * code. Each lookup stamps the entry with the current frame and compares its stored version with
 * the source's, uploading again only when they differ. EndFrame advances the frame count and now
 * and then sweeps out copies that went unused or whose source was destroyed. Uploads and releases
 * call the graphics library, so they need its window to be open, Dispose included.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Ferngate.Engine;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Ferngate.Desktop;

/// <summary>Engine meshes and textures uploaded to the graphics card, again when they change, dropped when unused.</summary>
internal sealed class GpuCache : IDisposable
{
    /// <summary>
    /// Sweeps run on frames divisible by 120, so an unused entry goes 601 to 720 frames after its
    /// last use: one last used at frame 0 survives the sweep at 600 and goes at 720.
    /// </summary>
    private const int KeepFrames = 600;

    // Entries are kept by value in the maps: an object seen for the first time (a batch coming into view) costs a
    // slot, not a new object, so the steady frame allocates nothing.
    private readonly Dictionary<Engine.Mesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Engine.Texture2D, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    // A batch keeps its pieces for good, so their entries stay too: only the card's copy is let go of when unused.
    private readonly Dictionary<MergedMesh, MeshEntry> merged = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keys of all three maps found by a sweep, in one list that is reused so that sweeping needs
    /// no new one.
    /// </summary>
    private readonly List<object> stale = [];
    private int frame;

    /// <summary>
    /// A value type: changes reach the map only through a ref, as a plain lookup gives a copy. A
    /// VaoId of 0 means nothing is held on the card.
    /// </summary>
    private struct MeshEntry
    {
        public RlMesh Mesh;
        public int Version;
        public int LastUsed;
        public bool Valid;
    }

    private struct TextureEntry
    {
        public RlTexture Texture;
        public int Version;
        public int LastUsed;
    }

    /// <summary>
    /// Makes room ahead for as many meshes as there are renderers and batch pieces, so that the maps grow when
    /// the scene grows, not in the frame something first comes into view.
    /// </summary>
    public void Reserve(int meshCount, int pieceCount)
    {
        meshes.EnsureCapacity(meshCount);
        merged.EnsureCapacity(pieceCount);
        // Sized for the case that everything goes stale in the same sweep.
        stale.EnsureCapacity(meshCount + pieceCount + textures.Count);
    }

    /// <summary>The uploaded mesh, or false for an empty or broken one.</summary>
    public bool TryGetMesh(Engine.Mesh mesh, out RlMesh uploaded)
    {
        ref var entry = ref Entry(meshes, mesh);
        if (entry.Version != mesh.Version)
        {
            // The old copy goes first, because Upload overwrites entry.Mesh and its handle would
            // be lost.
            Unload(ref entry);
            var data = mesh.Data;
            entry.Valid = Upload(data.Vertices, data.Normals, data.Uv, data.Colors, data.Triangles, mesh.IsDynamic, out entry.Mesh);
            // Recorded even when the upload was refused, so a broken mesh is not checked again
            // until its version changes.
            entry.Version = mesh.Version;
        }
        uploaded = entry.Mesh;
        return entry.Valid;
    }

    /// <summary>The uploaded piece of a batch, sent again after each merge.</summary>
    public bool TryGetMesh(MergedMesh piece, out RlMesh uploaded)
    {
        ref var entry = ref Entry(merged, piece);
        if (entry.Version != piece.Version)
        {
            Unload(ref entry);
            entry.Valid = Upload(piece.Vertices, piece.Normals, piece.Uv, piece.Colors, piece.Triangles, false, out entry.Mesh);
            entry.Version = piece.Version;
        }
        uploaded = entry.Mesh;
        return entry.Valid;
    }

    /// <summary>
    /// Finds or adds the entry and marks it used. The ref points into the map's own storage, so
    /// nothing may be added to that map while a caller holds it.
    /// </summary>
    private ref MeshEntry Entry<TKey>(Dictionary<TKey, MeshEntry> map, TKey key)
        where TKey : notnull
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(map, key, out var known);
        if (!known)
        {
            // Marks an entry as never uploaded. The default 0 would not do: a MergedMesh starts at
            // version 0, so its new entry would pass for up to date.
            entry.Version = int.MinValue;
        }
        entry.LastUsed = frame;
        return ref entry;
    }

    private static void Unload(ref MeshEntry entry)
    {
        if (entry.Mesh.VaoId != 0)
        {
            Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
        }
        // Forgets the handle, so that a later release cannot free it twice.
        entry.Mesh = default;
        entry.Valid = false;
    }

    public RlTexture GetTexture(Engine.Texture2D texture)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(textures, texture, out var known);
        if (!known)
        {
            entry.Version = int.MinValue;
        }
        entry.LastUsed = frame;
        if (entry.Version != texture.Version)
        {
            // Pixels can be replaced in place only at the same size; a resized texture is released
            // and loaded anew.
            if (entry.Texture.Id != 0 && (entry.Texture.Width != texture.Width || entry.Texture.Height != texture.Height))
            {
                Raylib_cs.Raylib.UnloadTexture(entry.Texture);
                entry.Texture = default;
            }
            entry.Texture = entry.Texture.Id == 0 ? Load(texture) : Update(entry.Texture, texture);
            entry.Version = texture.Version;
        }
        return entry.Texture;
    }

    /// <summary>Once a frame: forgets what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0)
        {
            return;
        }
        stale.Clear();
        foreach (var (mesh, entry) in meshes)
        {
            // A destroyed source goes at the next sweep, however lately it was drawn.
            if (frame - entry.LastUsed > KeepFrames || mesh.IsDestroyed)
            {
                stale.Add(mesh);
            }
        }
        foreach (var (texture, entry) in textures)
        {
            if (frame - entry.LastUsed > KeepFrames || texture.IsDestroyed)
            {
                stale.Add(texture);
            }
        }
        foreach (var (piece, entry) in merged)
        {
            // Pieces already let go have a VaoId of 0 and are passed over, or they would be listed
            // again at each sweep.
            if (frame - entry.LastUsed > KeepFrames && entry.Mesh.VaoId != 0)
            {
                stale.Add(piece);
            }
        }
        foreach (var key in stale)
        {
            // The removal takes place inside the condition. An entry with nothing on the card is
            // still removed, and then matches none of the branches below.
            if (key is Engine.Mesh m && meshes.Remove(m, out var me) && me.Mesh.VaoId != 0)
            {
                Raylib_cs.Raylib.UnloadMesh(me.Mesh);
            }
            else if (key is Engine.Texture2D t && textures.Remove(t, out var te) && te.Texture.Id != 0)
            {
                Raylib_cs.Raylib.UnloadTexture(te.Texture);
            }
            else if (key is MergedMesh piece)
            {
                ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(merged, piece);
                Unload(ref entry);
                // The piece itself may not have changed, so its version alone would not bring it
                // back; this makes the next TryGetMesh upload it again.
                entry.Version = int.MinValue;
            }
        }
    }

    public void Dispose()
    {
        UnloadAll(meshes);
        UnloadAll(merged);
        foreach (var e in textures.Values)
        {
            if (e.Texture.Id != 0)
            {
                Raylib_cs.Raylib.UnloadTexture(e.Texture);
            }
        }
        meshes.Clear();
        merged.Clear();
        textures.Clear();
    }

    /// <summary>
    /// Works on copies of the entries and leaves the handles in the map, so the caller must clear
    /// the map afterwards.
    /// </summary>
    private static void UnloadAll<TKey>(Dictionary<TKey, MeshEntry> map)
        where TKey : notnull
    {
        foreach (var e in map.Values)
        {
            if (e.Mesh.VaoId != 0)
            {
                Raylib_cs.Raylib.UnloadMesh(e.Mesh);
            }
        }
    }

    /// <summary>
    /// Builds the library's mesh and sends it to the card. Returns false with an empty mesh when
    /// there are no vertices, no whole triangle, or an index out of range.
    /// </summary>
    private static unsafe bool Upload(
        ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Engine.Color> colors,
        ReadOnlySpan<int> triangles, bool dynamic, out RlMesh mesh)
    {
        mesh = default;
        var n = vertices.Length;
        if (n == 0 || triangles.Length < 3)
        {
            return false;
        }
        foreach (var index in triangles)
        {
            // As an unsigned number -1 becomes 4,294,967,295, so one comparison catches negative
            // indices too.
            if ((uint)index >= (uint)n)
            {
                return false;
            }
        }
        // 16-bit indices reach 65,535 vertices; bigger meshes go over unindexed.
        var indexed = n <= ushort.MaxValue;
        // Unindexed, each triangle corner gets a vertex of its own: 70,000 vertices with 300,000
        // indices go over as 300,000 vertices.
        var count = indexed ? n : triangles.Length;
        mesh = new RlMesh(count, triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        // Colours count only when there is one per vertex, while missing normals and texture
        // coordinates are filled in vertex by vertex below.
        var hasColors = colors.Length == n;
        if (hasColors)
        {
            mesh.AllocColors();
        }
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var col = hasColors ? mesh.ColorsAs<byte>() : default;
        for (var i = 0; i < count; i++)
        {
            // The source vertex of slot i. Unindexed, i = 7 is corner 1 of the triangle starting
            // at 6, so it reads triangles[6 + Corner(1)].
            var s = indexed ? i : triangles[i - (i % 3) + Corner(i % 3)];
            pos[i] = vertices[s];
            nor[i] = s < normals.Length ? normals[s] : Vector3.UnitY;
            uv[i] = s < uvs.Length ? uvs[s] : Vector2.Zero;
            if (hasColors)
            {
                col[i * 4] = Engine.Color.ToByte(colors[s].R);
                col[(i * 4) + 1] = Engine.Color.ToByte(colors[s].G);
                col[(i * 4) + 2] = Engine.Color.ToByte(colors[s].B);
                col[(i * 4) + 3] = Engine.Color.ToByte(colors[s].A);
            }
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                RaylibSpace.FrontFaceOrder(triangles[t], triangles[t + 1], triangles[t + 2], out var a, out var b, out var c);
                // The casts lose nothing: indices were checked to be below n, which is at most
                // 65,535 on this path.
                idx[t] = (ushort)a;
                idx[t + 1] = (ushort)b;
                idx[t + 2] = (ushort)c;
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, dynamic);
        return true;
    }

    // Unindexed meshes take the corners of each triangle in the library's front-face order.
    private static int Corner(int k)
    {
        // Asks the same helper as the indexed path, so that both wind their triangles alike.
        RaylibSpace.FrontFaceOrder(0, 1, 2, out var a, out var b, out var c);
        return k == 0 ? a : k == 1 ? b : c;
    }

    private static unsafe RlTexture Load(Engine.Texture2D texture)
    {
        var raw = texture.RawData;
        // The image only borrows the engine's pixels, which must stay pinned until the library has
        // copied them to the card. For that reason the image is not unloaded here.
        fixed (byte* p = raw)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            var t = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(t, texture.FilterMode == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(t, texture.WrapMode == TextureWrapMode.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
            return t;
        }
    }

    private static RlTexture Update(RlTexture target, Engine.Texture2D texture)
    {
        Raylib_cs.Raylib.UpdateTexture(target, texture.RawData);
        return target;
    }
}
