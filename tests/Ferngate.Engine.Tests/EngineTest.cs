/*
 * Resets the process-wide engine before and after each derived test and collects its log in
 * between; parallel runs are off because the tests share that state.
 */
using Ferngate.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ferngate.Engine.Tests;

/// <summary>Every engine test starts from a fresh engine and leaves one behind.</summary>
public abstract class EngineTest : IDisposable
{
    protected const float Dt = 1f / 60f;

    protected EngineTest()
    {
        Runtime.Reset();
        Debug.AddSink(Logs.Add);
    }

    protected List<LogEntry> Logs { get; } = [];

    /// <summary>
    /// Includes errors as well as warnings, filtered afresh on each read.
    /// </summary>
    protected IEnumerable<string> Warnings => Logs.Where(l => l.Level != LogLevel.Info).Select(l => l.Message);

    public void Dispose()
    {
        Debug.RemoveSink(Logs.Add);
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }
}
