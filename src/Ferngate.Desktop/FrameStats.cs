using System.Diagnostics;
using Ferngate.Engine;

namespace Ferngate.Desktop;

/// <summary>Frame times and allocations for <c>--bench</c>; preallocated so measuring costs no garbage.</summary>
public sealed class FrameStats(int capacity)
{
    private readonly double[] milliseconds = new double[Math.Max(capacity, 1)];
    private readonly long[] bytes = new long[Math.Max(capacity, 1)];
    private readonly double[] physics = new double[Math.Max(capacity, 1)];
    private double startPhysics;
    private int count;
    private long startTicks;
    private long startBytes;

    public int Count => count;

    public void BeginFrame()
    {
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startPhysics = PhysicsSeconds;
        startTicks = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        var elapsed = Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        if (count < milliseconds.Length)
        {
            milliseconds[count] = elapsed;
            bytes[count] = allocated;
            physics[count] = (PhysicsSeconds - startPhysics) * 1000.0;
            count++;
        }
    }

    private static double PhysicsSeconds => Runtime.GetModule<PhysicsModule>()?.TotalSeconds ?? 0;

    /// <summary>Figures over the frames after the warm-up (the first tenth, at least one frame when there are several).</summary>
    public string Report(string sceneName)
    {
        var warmup = count > 1 ? Math.Max(1, count / 10) : 0;
        var n = count - warmup;
        if (n <= 0)
        {
            return $"bench {sceneName}: no frames measured";
        }
        var times = milliseconds[warmup..count];
        var physicsShare = times.Sum() > 0 ? physics[warmup..count].Sum() / times.Sum() : 0;
        var allocs = bytes[warmup..count];
        Array.Sort(times);
        var median = times[n / 2];
        var p99 = times[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
        var mean = times.Average();
        var meanBytes = allocs.Average();
        var steadyZero = allocs.Count(b => b == 0);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bench {sceneName}: {n} frames (after {warmup} warm-up), frame time median {median:F3} ms, p99 {p99:F3} ms, mean {mean:F3} ms ({1000.0 / mean:F0} fps); allocated per frame mean {meanBytes:F0} B, max {allocs.Max()} B, {steadyZero} of {n} frames allocated 0 B; physics {physicsShare:P0} of the frame time");
    }
}
