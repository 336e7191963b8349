using System.Diagnostics;
using Ferngate.Engine;

namespace Ferngate.Desktop;

/// <summary>Frame times, their parts and allocations for <c>--bench</c>; preallocated so measuring costs no garbage.</summary>
public sealed class FrameStats(int capacity)
{
    private const int PartCount = 5;
    private static readonly string[] PartNames = ["physics", "contacts", "hooks", "animation", "drawing"];
    private readonly double[] milliseconds = new double[Math.Max(capacity, 1)];
    private readonly long[] bytes = new long[Math.Max(capacity, 1)];
    private readonly long[] windowBytes = new long[Math.Max(capacity, 1)];
    private bool hasWindow;
    private readonly double[][] parts = [.. Enumerable.Range(0, PartCount).Select(_ => new double[Math.Max(capacity, 1)])];
    private readonly DrawTally[] tallies = new DrawTally[Math.Max(capacity, 1)];
    private int count;
    private TimeSpan cpuAtWarmup;
    private int cpuFrom = -1;
    private long startTicks;
    private long startBytes;

    public int Count => count;

    /// <summary>Milliseconds the scene took to load, when the host measured it.</summary>
    public double? LoadMilliseconds { get; set; }

    /// <summary>Milliseconds a later load of the same scene took in this process (as a retry does), and its first frame.</summary>
    public (double Load, double FirstFrame)? Reload { get; set; }

    public void BeginFrame()
    {
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends a frame and keeps what it drew.</summary>
    public void EndFrame(in DrawTally drawn)
    {
        if (count < tallies.Length)
        {
            tallies[count] = drawn;
        }
        EndFrame();
    }

    /// <summary>What the window side (input, drawing, canvases, sound) allocated in the frame last ended.</summary>
    public void SetWindowBytes(long allocated)
    {
        if (count > 0 && count <= windowBytes.Length)
        {
            windowBytes[count - 1] = allocated;
            hasWindow = true;
        }
    }

    /// <summary>What the window side allocated in each frame so far.</summary>
    public ReadOnlySpan<long> WindowBytes => windowBytes.AsSpan(0, Math.Min(count, windowBytes.Length));

    /// <summary>The most the window side allocated in one frame after the warm-up.</summary>
    public long MaxWindowBytes => count - WarmupOf(count) > 0 ? windowBytes[WarmupOf(count)..count].Max() : 0;

    public void EndFrame()
    {
        var elapsed = Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        if (count < milliseconds.Length)
        {
            milliseconds[count] = elapsed;
            bytes[count] = allocated;
            var p = Runtime.LastFrameParts;
            parts[0][count] = p.Physics;
            parts[1][count] = p.Contacts;
            parts[2][count] = p.Hooks;
            parts[3][count] = p.Animation;
            parts[4][count] = p.Drawing;
            count++;
            if (count == WarmupOf(milliseconds.Length))
            {
                // The renderer's own threads count too: on a busy machine the processor time a frame takes says more than its length.
                cpuAtWarmup = Environment.CpuUsage.TotalTime;
                cpuFrom = count;
            }
        }
    }

    /// <summary>Figures over the frames after the warm-up (the first tenth, at least one frame when there are several).</summary>
    public string Report(string sceneName)
    {
        var warmup = WarmupOf(count);
        var n = count - warmup;
        if (n <= 0)
        {
            return $"bench {sceneName}: no frames measured";
        }
        var times = milliseconds[warmup..count];
        var allocs = bytes[warmup..count];
        Array.Sort(times);
        var median = times[n / 2];
        var p99 = times[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
        var mean = times.Average();
        var meanBytes = allocs.Average();
        var steadyZero = allocs.Count(b => b == 0);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var split = string.Join(", ", Enumerable.Range(0, PartCount).Select(i =>
        {
            var part = parts[i][warmup..count];
            Array.Sort(part);
            return string.Create(inv, $"{PartNames[i]} {part[n / 2]:F3}");
        }));
        var drawn = tallies[warmup..count];
        var drew = drawn.Any(t => t.Draws > 0 || t.Quads > 0) ? DrawnReport(drawn, inv) : "";
        var cpu = cpuFrom > 0 && count > cpuFrom
            ? string.Create(inv, $"; processor time per frame {(Environment.CpuUsage.TotalTime - cpuAtWarmup).TotalMilliseconds / (count - cpuFrom):F1} ms (all threads)")
            : "";
        var window = hasWindow
            ? string.Create(inv, $"; window side (input, drawing, canvases, sound) mean {windowBytes[warmup..count].Average():F0} B, max {MaxWindowBytes} B, {windowBytes[warmup..count].Count(b => b == 0)} of {n} frames 0 B")
            : "";
        var load = LoadMilliseconds is { } ms ? string.Create(inv, $"; load {ms:F0} ms, first frame {milliseconds[0]:F0} ms") : "";
        if (Reload is { } again)
        {
            load += string.Create(inv, $"; reload {again.Load:F0} ms, first frame {again.FirstFrame:F0} ms");
        }
        return string.Create(inv,
            $"bench {sceneName}: {n} frames (after {warmup} warm-up), frame time median {median:F3} ms, p99 {p99:F3} ms, mean {mean:F3} ms ({1000.0 / mean:F0} fps); median parts ms: {split}; allocated per frame mean {meanBytes:F0} B, max {allocs.Max()} B, {steadyZero} of {n} frames allocated 0 B{window}{load}{cpu}{drew}");
    }

    private static int WarmupOf(int frames) => frames > 1 ? Math.Max(1, frames / 10) : 0;

    private static string DrawnReport(DrawTally[] drawn, IFormatProvider inv)
    {
        int Median(Func<DrawTally, int> pick)
        {
            var v = drawn.Select(pick).ToArray();
            Array.Sort(v);
            return v[v.Length / 2];
        }
        return string.Create(inv,
            $"; median drawn: merged {Median(t => t.MergedDraws)} draws {Median(t => t.MergedVertices)} vertices, single {Median(t => t.SingleDraws)}/{Median(t => t.SingleVertices)}, instanced {Median(t => t.InstancedDraws)}/{Median(t => t.InstancedVertices)}, transparent {Median(t => t.TransparentDraws)}/{Median(t => t.TransparentVertices)}, quads {Median(t => t.Quads)}; all {Median(t => t.Draws)} draws {Median(t => t.Vertices)} vertices");
    }
}
