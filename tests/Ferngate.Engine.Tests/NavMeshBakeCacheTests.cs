/*
 * Checks that a navigation mesh served from memory or disk equals one baked from scratch, and that
 * moved geometry or a spoiled file leads to a new bake. The cases work on two pieces of static
 * state, NavMesh.CacheDirectory and the in-memory store, which the constructor prepares and
 * Dispose resets. Each test bakes through the cache first and calls Fresh afterwards, because
 * Fresh empties the memory store.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Engine.Tests;

/// <summary>Baked navigation meshes kept in memory and on disk: the kept one is the fresh bake, changed geometry and damaged files are baked again.</summary>
public sealed class NavMeshBakeCacheTests : EngineTest, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each case its own folder
    /// and the searches for *.navmesh files see that case's bakes alone.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ferngate-navcache-{Guid.NewGuid():N}");

    public NavMeshBakeCacheTests()
    {
        NavMeshBakeCache.ClearMemory();
        NavMesh.CacheDirectory = folder;
    }

    /// <summary>
    /// This hides the base method, so the base clean-up runs through the explicit call at the end.
    /// Naming IDisposable again on the class makes the interface call land here.
    /// </summary>
    public new void Dispose()
    {
        NavMesh.CacheDirectory = null;
        NavMeshBakeCache.ClearMemory();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
        base.Dispose();
    }

    private static List<NavMeshSource> Yard(float wallX) =>
    [
        NavMeshSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f), Quaternion.Identity),
        NavMeshSource.Box(new Vector3(wallX, 1f, 0f), new Vector3(1f, 2f, 16f), Quaternion.Identity),
        NavMeshSource.Box(new Vector3(-6f, 0.1f, 6f), new Vector3(4f, 0.2f, 4f), Quaternion.Identity, area: 3),
    ];

    /// <summary>
    /// Bakes with no directory set and the memory emptied, so neither store can supply the result.
    /// Memory is emptied again before the directory is put back, so this bake leaves nothing there
    /// for a later one to pick up.
    /// </summary>
    private static NavMeshData Fresh(List<NavMeshSource> sources)
    {
        var kept = NavMesh.CacheDirectory;
        NavMesh.CacheDirectory = null;
        NavMeshBakeCache.ClearMemory();
        var data = NavMeshBuilder.Bake(new NavMeshBuildSettings(), sources);
        NavMeshBakeCache.ClearMemory();
        NavMesh.CacheDirectory = kept;
        return data;
    }

    /// <summary>
    /// Compares exactly, without tolerance. FromCache is left out because the two meshes are
    /// expected to differ in it.
    /// </summary>
    private static void AssertSame(NavMeshData expected, NavMeshData actual)
    {
        Assert.Equal((expected.Origin, expected.Width, expected.Depth, expected.RegionCount), (actual.Origin, actual.Width, actual.Depth, actual.RegionCount));
        Assert.Equal(expected.ColumnStart, actual.ColumnStart);
        Assert.Equal(expected.Y, actual.Y);
        Assert.Equal(expected.Area, actual.Area);
        Assert.Equal(expected.Links, actual.Links);
    }

    [Fact]
    public void AMeshKeptInMemoryOrOnDiskIsTheFreshBake()
    {
        var first = NavMeshBuilder.Bake(new NavMeshBuildSettings(), Yard(4f));
        Assert.False(first.FromCache);
        Assert.Single(Directory.GetFiles(folder, "*.navmesh"));

        var again = NavMeshBuilder.Bake(new NavMeshBuildSettings(), Yard(4f));
        NavMeshBakeCache.ClearMemory();
        var fromDisk = NavMeshBuilder.Bake(new NavMeshBuildSettings(), Yard(4f));

        Assert.True(again.FromCache);
        Assert.True(fromDisk.FromCache);
        var fresh = Fresh(Yard(4f));
        AssertSame(fresh, again);
        AssertSame(fresh, fromDisk);
    }

    [Theory]
    [InlineData(4f, 4.5f)]
    [InlineData(4f, -3f)]
    public void ChangedGeometryIsBakedAfresh(float before, float after)
    {
        NavMeshBuilder.Bake(new NavMeshBuildSettings(), Yard(before));

        var moved = NavMeshBuilder.Bake(new NavMeshBuildSettings(), Yard(after));

        Assert.False(moved.FromCache);
        AssertSame(Fresh(Yard(after)), moved);
        // Proves that the move changes Links at all; otherwise a stale mesh could pass the
        // comparison above.
        Assert.NotEqual(Fresh(Yard(before)).Links, moved.Links);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("cut")]
    public void ADamagedFileIsReportedAndBakedAgain(string damage)
    {
        NavMeshBuilder.Bake(new NavMeshBuildSettings(), Yard(4f));
        // With the memory still filled, the next bake could be answered without reading the
        // damaged file.
        NavMeshBakeCache.ClearMemory();
        var file = Directory.GetFiles(folder, "*.navmesh").Single();
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, damage == "cut" ? bytes[..(bytes.Length / 2)] : [.. "not a mesh"u8]);

        var data = NavMeshBuilder.Bake(new NavMeshBuildSettings(), Yard(4f));

        Assert.False(data.FromCache);
        AssertSame(Fresh(Yard(4f)), data);
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Message.Contains(file, StringComparison.Ordinal) && l.Message.Contains("baked again", StringComparison.Ordinal));
    }
}
