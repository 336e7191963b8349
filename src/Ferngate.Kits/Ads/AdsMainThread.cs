using System.Collections.Concurrent;

namespace Ferngate.Kits.Ads;

/// <summary>
/// Where the ad networks' callbacks run: queued from any thread, delivered at the start of a frame on the
/// game's thread, optionally after a delay in real seconds (a paused game still gets its ad events).
/// </summary>
public sealed class AdsMainThread : EngineModule
{
    private readonly ConcurrentQueue<(float Delay, Action Call)> incoming = new();
    private readonly List<(float Due, Action Call)> waiting = [];
    private float clock;

    private static AdsMainThread Current => Runtime.GetModule<AdsMainThread>() ?? Runtime.RegisterModule(new AdsMainThread());

    /// <summary>Runs <paramref name="call"/> on the game's thread at the next frame (or later by <paramref name="delaySeconds"/>).</summary>
    public static void Post(Action call, float delaySeconds = 0f) => Current.incoming.Enqueue((Math.Max(0f, delaySeconds), call));

    internal static void Ensure() => _ = Current;

    /// <summary>Calls still to be delivered.</summary>
    public static int Pending => Current.incoming.Count + Current.waiting.Count;

    protected override void Reset()
    {
        incoming.Clear();
        waiting.Clear();
        clock = 0f;
        AdNetworkState.ResetAll();
    }

    protected override void BeginFrame()
    {
        clock += Time.UnscaledDeltaTime;
        while (incoming.TryDequeue(out var item))
        {
            waiting.Add((clock + item.Delay, item.Call));
        }
        for (var i = 0; i < waiting.Count;)
        {
            if (waiting[i].Due > clock + 1e-6f)
            {
                i++;
                continue;
            }
            var call = waiting[i].Call;
            waiting.RemoveAt(i);
            try
            {
                call();
            }
            catch (Exception e)
            {
                Debug.LogException(e, "an ad network callback");
            }
        }
    }
}
