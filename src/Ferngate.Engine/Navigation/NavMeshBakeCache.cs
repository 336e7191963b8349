/*
 * Saves repeated navigation mesh bakes by looking up finished ones under a SHA-256 of their
 * inputs. The caller computes Key, passes it to TryGet, and on null bakes the mesh and hands it to
 * Store under the same key. TryGet searches the list in memory first and the cache directory
 * second, and a mesh read from disk joins the list. Write and Read are a matched pair that must
 * agree on field order, and Read checks the numbers before a mesh is built from them.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Ferngate.Engine;

/// <summary>
/// Baked navigation meshes kept by a fingerprint of everything the bake reads (settings and every source's
/// shape, pose, area and geometry): in memory for reloads, and as files in <see cref="NavMesh.CacheDirectory"/>
/// for the next start. Changed geometry has another fingerprint, so a stale mesh is never used; an unreadable
/// file is reported and baked again.
/// </summary>
internal static class NavMeshBakeCache
{
    private const int MemoryEntries = 8;
    /// <summary>
    /// Read checks this before anything else. A new file layout needs a new value here: the key
    /// covers just the bake's inputs, so an old file would otherwise be parsed under the new
    /// layout.
    /// </summary>
    private static readonly byte[] Magic = "FGNAVMESH1"u8.ToArray();
    /// <summary>
    /// Ordered by when an entry was last added: the newest is at the end and the front one is
    /// dropped first.
    /// </summary>
    private static readonly List<(string Key, Arrays Data)> Memory = [];

    private sealed record Arrays(Vector3 Origin, int Width, int Depth, int[] ColumnStart, float[] Y, byte[] Area, int[] Links);

    /// <summary>
    /// Hashes raw bytes, so a single differing bit in a float gives another key, and so does
    /// another order of the sources. The result is 64 hex digits.
    /// </summary>
    public static string Key(NavMeshBuildSettings settings, IReadOnlyCollection<NavMeshSource> sources)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The 1 or 0 ahead of the corners keeps missing bounds apart from bounds whose corners are
        // both zero.
        Span<float> s =
        [
            settings.AgentRadius, settings.AgentHeight, settings.MaxSlope, settings.StepHeight, settings.CellSize,
            settings.Bounds is { } b ? 1f : 0f,
            settings.Bounds?.Min.X ?? 0f, settings.Bounds?.Min.Y ?? 0f, settings.Bounds?.Min.Z ?? 0f,
            settings.Bounds?.Max.X ?? 0f, settings.Bounds?.Max.Y ?? 0f, settings.Bounds?.Max.Z ?? 0f,
        ];
        hash.AppendData(MemoryMarshal.AsBytes(s));
        foreach (var source in sources)
        {
            // The counts go in ahead of the data, so the same bytes split differently between
            // vertices and indices do not hash alike.
            Span<int> head = [(int)source.Shape, source.Area, source.Vertices.Count, source.Indices.Count];
            hash.AppendData(MemoryMarshal.AsBytes(head));
            var transform = source.Transform;
            hash.AppendData(MemoryMarshal.AsBytes(new Span<Matrix4x4>(ref transform)));
            var size = source.Size;
            hash.AppendData(MemoryMarshal.AsBytes(new Span<Vector3>(ref size)));
            if (source.Field is { } field)
            {
                Span<float> f = [field.SizeX, field.SizeZ, field.SamplesX, field.SamplesZ];
                hash.AppendData(MemoryMarshal.AsBytes(f));
                hash.AppendData(MemoryMarshal.AsBytes(field.Heights.AsSpan()));
            }
            Append(hash, source.Vertices);
            Append(hash, source.Indices);
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    private static void Append<T>(IncrementalHash hash, IReadOnlyList<T> values) where T : unmanaged
    {
        // An array is hashed as one block and other lists item by item. Both feed in the same
        // bytes, so the key does not depend on the collection type.
        if (values is T[] array)
        {
            hash.AppendData(MemoryMarshal.AsBytes(array.AsSpan()));
            return;
        }
        foreach (var v in values)
        {
            var copy = v;
            hash.AppendData(MemoryMarshal.AsBytes(new Span<T>(ref copy)));
        }
    }

    /// <summary>
    /// Null means nothing usable is stored and the caller has to bake. A memory hit leaves the
    /// entry where it is in the list.
    /// </summary>
    public static NavMeshData? TryGet(string key, NavMeshBuildSettings settings)
    {
        var found = Memory.FindIndex(e => e.Key == key);
        if (found >= 0)
        {
            return Make(settings, Memory[found].Data);
        }
        if (FileFor(key) is not { } path || !File.Exists(path))
        {
            return null;
        }
        try
        {
            var arrays = Read(path, key);
            // Reached only once Read has accepted the file, so a damaged one is not kept in
            // memory.
            Remember(key, arrays);
            return Make(settings, arrays);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException or ArgumentException)
        {
            Debug.LogWarning($"The cached navigation mesh '{path}' cannot be used ({e.Message}); it is baked again.");
            return null;
        }
    }

    /// <summary>
    /// Keeps references to the mesh's own arrays, not copies. Memory is filled before any disk
    /// work, so a failed write still leaves the mesh available to this process.
    /// </summary>
    public static void Store(string key, NavMeshData data)
    {
        var arrays = new Arrays(data.Origin, data.Width, data.Depth, data.ColumnStart, data.Y, data.Area, data.Links);
        Remember(key, arrays);
        if (FileFor(key) is not { } path)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written under a name of this process's own and moved into place once closed, so a
            // write that fails part way leaves an earlier file at the final path untouched.
            var temporary = $"{path}.tmp-{Environment.ProcessId}";
            using (var stream = new BinaryWriter(File.Create(temporary)))
            {
                Write(stream, key, arrays);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The navigation mesh could not be kept in '{path}': {e.Message}");
        }
    }

    /// <summary>Forgets the meshes kept in memory (the files stay).</summary>
    public static void ClearMemory() => Memory.Clear();

    private static void Remember(string key, Arrays arrays)
    {
        // Removing first keeps one entry per key and puts a mesh stored again at the end. With
        // eight held, a ninth key pushes out the front one.
        Memory.RemoveAll(e => e.Key == key);
        Memory.Add((key, arrays));
        if (Memory.Count > MemoryEntries)
        {
            Memory.RemoveAt(0);
        }
    }

    /// <summary>
    /// Null when no directory is set, which turns off both reading and writing of files. The name
    /// uses half of the key's digits; Read compares the full key stored inside.
    /// </summary>
    private static string? FileFor(string key) =>
        NavMesh.CacheDirectory is { Length: > 0 } dir ? Path.Combine(dir, key[..32] + ".navmesh") : null;

    // The arrays are never written after a bake, so every mesh made from one entry can share them.
    private static NavMeshData Make(NavMeshBuildSettings settings, Arrays a) =>
        new(settings, a.Origin, a.Width, a.Depth, a.ColumnStart, a.Y, a.Area, a.Links) { FromCache = true };

    /// <summary>
    /// Only ColumnStart and Y carry a length: Area has one entry per span and Links four, so Read
    /// sizes both from Y's length.
    /// </summary>
    private static void Write(BinaryWriter w, string key, Arrays a)
    {
        w.Write(Magic);
        w.Write(key);
        w.Write(a.Origin.X);
        w.Write(a.Origin.Y);
        w.Write(a.Origin.Z);
        w.Write(a.Width);
        w.Write(a.Depth);
        w.Write(a.ColumnStart.Length);
        w.Write(MemoryMarshal.AsBytes(a.ColumnStart.AsSpan()));
        w.Write(a.Y.Length);
        w.Write(MemoryMarshal.AsBytes(a.Y.AsSpan()));
        w.Write(a.Area);
        w.Write(MemoryMarshal.AsBytes(a.Links.AsSpan()));
    }

    private static Arrays Read(string path, string key)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
        {
            throw new InvalidDataException("not a navigation mesh file");
        }
        if (r.ReadString() != key)
        {
            throw new InvalidDataException("it was baked from other geometry");
        }
        var origin = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var width = r.ReadInt32();
        var depth = r.ReadInt32();
        var columns = r.ReadInt32();
        // A 3 by 2 grid has six columns and so needs seven starts, the last of which closes the
        // final column.
        if (width <= 0 || depth <= 0 || columns != (width * depth) + 1)
        {
            throw new InvalidDataException("its grid does not add up");
        }
        var columnStart = ReadArray<int>(r, columns);
        var spans = r.ReadInt32();
        if (spans < 0 || spans != columnStart[^1] || columnStart[0] != 0)
        {
            throw new InvalidDataException("its span count does not add up");
        }
        // With the first start 0 and the last equal to the span count, rising order keeps each
        // start within the span arrays that NavMeshData's constructor walks.
        for (var c = 1; c < columns; c++)
        {
            if (columnStart[c] < columnStart[c - 1])
            {
                throw new InvalidDataException("its columns are out of order");
            }
        }
        var y = ReadArray<float>(r, spans);
        var area = ReadArray<byte>(r, spans);
        var links = ReadArray<int>(r, spans * 4);
        foreach (var link in links)
        {
            if (link < -1 || link >= spans)
            {
                throw new InvalidDataException("a link points outside the mesh");
            }
        }
        return new Arrays(origin, width, depth, columnStart, y, area, links);
    }

    /// <summary>
    /// Fills the array's memory straight from the stream. A file that ends early makes ReadExactly
    /// throw EndOfStreamException, which TryGet answers with null.
    /// </summary>
    private static T[] ReadArray<T>(BinaryReader r, int count) where T : struct
    {
        var result = new T[count];
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(result.AsSpan()));
        return result;
    }
}
