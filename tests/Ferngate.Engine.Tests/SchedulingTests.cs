using System.Collections;
using Ferngate.Engine;

namespace Ferngate.Engine.Tests;

public sealed class Caller : Behaviour
{
    public readonly List<string> Calls = [];

    public int Ticks { get; private set; }

    public void Ping() => Calls.Add($"ping@{Time.FrameCount}");

    public void Tick() => Ticks++;

    private void Hidden() => Calls.Add("hidden");

    public IEnumerator Named()
    {
        Calls.Add("named start");
        yield return null;
        Calls.Add("named end");
    }
}

public class SchedulingTests : EngineTest
{
    private readonly Caller caller;

    public SchedulingTests() => caller = new GameObject("Caller").AddComponent<Caller>();

    [Fact]
    public void AZeroDelayRunsOnTheNextFrame()
    {
        Runtime.Frame(Dt);
        caller.Invoke(nameof(Caller.Ping), 0f);
        Assert.True(caller.IsInvoking(nameof(Caller.Ping)));
        Runtime.Frame(Dt);
        Assert.Equal(["ping@2"], caller.Calls);
        Assert.False(caller.IsInvoking(nameof(Caller.Ping)));
    }

    [Fact]
    public void ACallFoundAheadIsScheduledWithoutAllocatingAndStillRuns()
    {
        caller.PrepareInvoke(nameof(Caller.Tick));
        Runtime.Frame(Dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        caller.Invoke(nameof(Caller.Tick), 0f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Runtime.Frame(Dt);
        Assert.Equal(0, allocated);
        Assert.Equal(1, caller.Ticks);
    }

    [Fact]
    public void DelaysCountScaledTimeAndFreezeAtTimeScaleZero()
    {
        caller.Invoke(nameof(Caller.Ping), 0.5f);
        Time.TimeScale = 0f;
        Runtime.StepSeconds(2f);
        Assert.Empty(caller.Calls);
        Time.TimeScale = 0.5f;
        Runtime.StepSeconds(0.9f);
        Assert.Empty(caller.Calls);
        Runtime.StepSeconds(0.2f);
        Assert.Single(caller.Calls);
    }

    [Fact]
    public void ACallSurvivesDeactivationAndDisablingButDiesWithDestroy()
    {
        caller.Invoke(nameof(Caller.Ping), 0.1f);
        caller.Enabled = false;
        caller.GameObject.SetActive(false);
        Runtime.StepSeconds(0.2f);
        Assert.Single(caller.Calls);

        caller.GameObject.SetActive(true);
        caller.Invoke(nameof(Caller.Ping), 0.1f);
        EngineObject.Destroy(caller.GameObject);
        Runtime.StepSeconds(0.3f);
        Assert.Single(caller.Calls);
    }

    [Fact]
    public void CancelByNameRemovesEveryPendingCallOfThatName()
    {
        caller.Invoke(nameof(Caller.Ping), 0.1f);
        caller.Invoke(nameof(Caller.Ping), 0.2f);
        caller.InvokeRepeating(nameof(Caller.Ping), 0.3f, 0.1f);
        caller.CancelInvoke(nameof(Caller.Ping));
        Assert.False(caller.IsInvoking());
        Runtime.StepSeconds(1f);
        Assert.Empty(caller.Calls);
    }

    [Fact]
    public void RepeatingCallsKeepTheirRateAndPrivateMethodsAreFound()
    {
        caller.InvokeRepeating(nameof(Caller.Ping), 0.1f, 0.25f);
        caller.Invoke("Hidden", 0f);
        Runtime.StepSeconds(1.05f, 0.05f);
        // Due at 0.1, 0.35, 0.6, 0.85.
        Assert.Equal(4, caller.Calls.Count(c => c.StartsWith("ping", StringComparison.Ordinal)));
        Assert.Contains("hidden", caller.Calls);
    }

    [Fact]
    public void AnUnknownMethodWarnsOnceAndDoesNothing()
    {
        caller.Invoke("Nope", 0f);
        caller.Invoke("Nope", 0f);
        Runtime.Step(2);
        Assert.Single(Warnings, w => w.Contains("'Nope'", StringComparison.Ordinal));
        Assert.False(caller.IsInvoking());
    }

    private IEnumerator Waits(List<string> log, object instruction, string label)
    {
        log.Add($"{label} start@{Time.FrameCount}");
        yield return instruction;
        log.Add($"{label} resumed@{Time.FrameCount}");
    }

    [Fact]
    public void RoutinesRunToTheFirstYieldAtOnceAndResumeWhenTheirWaitIsOver()
    {
        var log = new List<string>();
        Runtime.Frame(Dt); // frame 1
        caller.StartCoroutine(Waits(log, null!, "null"));
        caller.StartCoroutine(Waits(log, new WaitForSeconds(0.05f), "seconds"));
        var flag = false;
        caller.StartCoroutine(Waits(log, new WaitUntil(() => flag), "until"));
        Assert.Equal(["null start@1", "seconds start@1", "until start@1"], log);
        Runtime.Frame(Dt); // frame 2
        Assert.Contains("null resumed@2", log);
        Assert.DoesNotContain(log, l => l.StartsWith("seconds resumed", StringComparison.Ordinal));
        Runtime.Step(3); // frames 3..5, time 0.083
        Assert.Contains("seconds resumed@4", log);
        flag = true;
        Runtime.Frame(Dt);
        Assert.Contains("until resumed@6", log);
    }

    [Fact]
    public void RealTimeWaitsRunAtTimeScaleZeroAndScaledOnesDoNot()
    {
        var log = new List<string>();
        caller.StartCoroutine(Waits(log, new WaitForSecondsRealtime(0.5f), "real"));
        caller.StartCoroutine(Waits(log, new WaitForSeconds(0.5f), "scaled"));
        Time.TimeScale = 0f;
        Runtime.StepSeconds(1f);
        Assert.Contains(log, l => l.StartsWith("real resumed", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("scaled resumed", StringComparison.Ordinal));
    }

    [Fact]
    public void ARoutineWaitingOnAStoppedRoutineGoesOn()
    {
        var log = new List<string>();
        var inner = caller.StartCoroutine(Waits(log, new WaitForSeconds(100f), "inner"));
        caller.StartCoroutine(Waits(log, inner, "outer"));
        Runtime.Step(3);
        Assert.DoesNotContain(log, l => l.StartsWith("outer resumed", StringComparison.Ordinal));
        caller.StopCoroutine(inner);
        Runtime.Step(1);
        Assert.Contains(log, l => l.StartsWith("outer resumed", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("inner resumed", StringComparison.Ordinal));
    }

    [Fact]
    public void RoutinesStopWithDeactivationButNotWithDisabling()
    {
        var log = new List<string>();
        caller.StartCoroutine(Waits(log, null!, "a"));
        caller.Enabled = false;
        Runtime.Frame(Dt);
        Assert.Contains(log, l => l.StartsWith("a resumed", StringComparison.Ordinal));

        caller.StartCoroutine(Waits(log, null!, "b"));
        caller.GameObject.SetActive(false);
        caller.GameObject.SetActive(true);
        Runtime.Step(2);
        Assert.DoesNotContain(log, l => l.StartsWith("b resumed", StringComparison.Ordinal));
    }

    [Fact]
    public void NestedRoutinesFixedStepsEndOfFrameAndStopByName()
    {
        var log = new List<string>();
        IEnumerator Outer()
        {
            yield return Waits(log, new WaitForFixedUpdate(), "fixed");
            yield return new WaitForEndOfFrame();
            log.Add("outer done");
        }
        caller.StartCoroutine(Outer());
        // 1/60 s frames: the first physics step (0.02 s) falls in frame 2.
        Runtime.Step(3);
        Assert.Equal(["fixed start@0", "fixed resumed@2", "outer done"], log);

        caller.StartCoroutine(nameof(Caller.Named));
        caller.StopCoroutine(nameof(Caller.Named));
        Runtime.Step(2);
        Assert.Equal(["named start"], caller.Calls);
    }
}

public sealed class StepClock : Behaviour
{
    public readonly List<float> FixedDeltas = [];
    public readonly List<float> FrameDeltas = [];

    protected internal override void FixedUpdate() => FixedDeltas.Add(Time.DeltaTime);

    protected internal override void Update() => FrameDeltas.Add(Time.DeltaTime);
}

public class TimeTests : EngineTest
{
    [Fact]
    public void FrameTimeIsTheStepLengthInsidePhysicsStepsAndScaledOutside()
    {
        var clock = new GameObject("Clock").AddComponent<StepClock>();
        Time.TimeScale = 0.5f;
        Runtime.Step(10, 0.05f);
        Assert.All(clock.FixedDeltas, d => Assert.Equal(Time.FixedDeltaTime, d));
        Assert.All(clock.FrameDeltas, d => Assert.Equal(0.025f, d, 5));
        // 10 frames of 0.025 scaled seconds hold 12 steps of 0.02.
        Assert.Equal(12, clock.FixedDeltas.Count);
    }
}

public class DelayedCallAllocationTests : EngineTest
{
    [Fact]
    public void RepeatedCallsOfACachedMethodAllocateNothingButTheirEntry()
    {
        var caller = new GameObject("Caller").AddComponent<Caller>();
        caller.Invoke(nameof(Caller.Ping), 0f);
        caller.CancelInvoke();
        Runtime.Step(2);
        long allocated = 0;
        for (var i = 0; i < 100; i++)
        {
            // Only the calls are measured: other modules' frames are not this test's business.
            var before = GC.GetAllocatedBytesForCurrentThread();
            caller.Invoke(nameof(Caller.Ping), 1f);
            caller.CancelInvoke(nameof(Caller.Ping));
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Runtime.Frame(1f / 60f);
        }
        Assert.Equal(0, allocated);
    }
}
