using Ferngate.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ferngate.Game.Tests;

/// <summary>Every game test starts from a fresh engine and leaves one behind.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        GameStatics.Ensure();
        Runtime.Reset();
        Debug.AddSink(Logs.Add);
    }

    protected List<LogEntry> Logs { get; } = [];

    /// <summary>The repository's data folder, found from the test binaries upwards.</summary>
    public static string RepositoryData { get; } = FindRepositoryData();

    /// <summary>Content loads from the repository's data folder, with the game's types registered.</summary>
    public static void UseRepositoryData()
    {
        Application.DataPath = RepositoryData;
        GameAssembly.RegisterContentTypes();
    }

    private static string FindRepositoryData() => Ferngate.Tests.RepositoryPaths.Data;

    public void Dispose()
    {
        Debug.RemoveSink(Logs.Add);
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }
}
