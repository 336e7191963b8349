using Ferngate.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ferngate.Game.Tests;

/// <summary>Every game test starts from a fresh engine and leaves one behind.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        Runtime.Reset();
        Debug.AddSink(Logs.Add);
    }

    protected List<LogEntry> Logs { get; } = [];

    public void Dispose()
    {
        Debug.RemoveSink(Logs.Add);
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }
}
