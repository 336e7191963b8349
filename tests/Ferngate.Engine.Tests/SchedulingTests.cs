/*
 * Checks delayed calls by name, coroutines, frame and physics time, and the memory that scheduling
 * a call allocates. Small behaviours record what reaches them, in lists or counters, and the tests
 * schedule work on them, advance the engine by hand through Runtime and compare the records.
 * Nothing scheduled with Invoke runs until a frame is stepped, whereas a coroutine runs to its
 * first yield as soon as it is started. Allocation tests read the thread's allocated byte count
 * before and after the measured calls, so warm-up and object creation must stay outside that span.
 */
using System.Collections;
using Ferngate.Engine;

namespace Ferngate.Engine.Tests;

public sealed class Caller : Behaviour
{
    public readonly List<string> Calls = [];

    public int Ticks { get; private set; }

    public void Ping() => Calls.Add($"ping@{Time.FrameCount}");

    public void Tick() => Ticks++;

    /// <summary>
    /// Reached only through the string "Hidden", so a rename here must be repeated in the tests
    /// that schedule it.
    /// </summary>
    private void Hidden() => Calls.Add("hidden");

    public IEnumerator Named()
    {
        Calls.Add("named start");
        yield return null;
        Calls.Add("named end");
    }
}

public class BaseCaller : Behaviour
{
    public readonly List<string> Calls = [];

    public virtual void Shout() => Calls.Add("base shout");

    /// <summary>
    /// Logs the runtime type, so a call on a LoudCaller gives "whisper from LoudCaller" although
    /// the method is private to the base.
    /// </summary>
    private void Whisper() => Calls.Add($"whisper from {GetType().Name}");

    /// <summary>
    /// Returns a value on purpose: a delayed call must also accept a method that is not void, and
    /// drop its result.
    /// </summary>
    public int Count()
    {
        Calls.Add("count");
        return Calls.Count;
    }
}

public sealed class LoudCaller : BaseCaller
{
    public override void Shout() => Calls.Add("loud shout");
}

public sealed class QuietCaller : BaseCaller
{
}

public class SchedulingTests : EngineTest
{
    private readonly Caller caller;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own caller and empty records.
    /// </summary>
    public SchedulingTests() => caller = new GameObject("Caller").AddComponent<Caller>();

    [Fact]
    public void AZeroDelayRunsOnTheNextFrame()
    {
        Runtime.Frame(Dt);
        // Scheduled during frame 1, so the call is still pending here and runs in frame 2, which
        // gives "ping@2".
        caller.Invoke(nameof(Caller.Ping), 0f);
        Assert.True(caller.IsInvoking(nameof(Caller.Ping)));
        Runtime.Frame(Dt);
        Assert.Equal(["ping@2"], caller.Calls);
        Assert.False(caller.IsInvoking(nameof(Caller.Ping)));
    }

    [Fact]
    public void AFirstCallIsScheduledWithoutAllocatingAndStillRuns()
    {
        Runtime.Frame(Dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        caller.Invoke(nameof(Caller.Tick), 0f);
        // Taken before the next frame runs, so only the scheduling is measured and not the call
        // itself.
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
        // At half speed 0.9 s adds 0.45 s, still short of the 0.5 s delay; the next 0.2 s adds 0.1
        // s and passes it. The 2 s spent at scale zero add nothing.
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
        // The one entry is still the call from the first half; the second was dropped with its
        // object.
        Assert.Single(caller.Calls);
    }

    [Fact]
    public void CancelByNameRemovesEveryPendingCallOfThatName()
    {
        caller.Invoke(nameof(Caller.Ping), 0.1f);
        caller.Invoke(nameof(Caller.Ping), 0.2f);
        caller.InvokeRepeating(nameof(Caller.Ping), 0.3f, 0.1f);
        caller.CancelInvoke(nameof(Caller.Ping));
        // Without a name, IsInvoking asks about any pending call, so this covers the two single
        // calls and the repeating one together.
        Assert.False(caller.IsInvoking());
        Runtime.StepSeconds(1f);
        Assert.Empty(caller.Calls);
    }

    [Fact]
    public void RepeatingCallsKeepTheirRateAndPrivateMethodsAreFound()
    {
        caller.InvokeRepeating(nameof(Caller.Ping), 0.1f, 0.25f);
        caller.Invoke("Hidden", 0f);
        // The fifth ping would be due at 1.1 s, just past the 1.05 s stepped here.
        Runtime.StepSeconds(1.05f, 0.05f);
        // Due at 0.1, 0.35, 0.6, 0.85.
        Assert.Equal(4, caller.Calls.Count(c => c.StartsWith("ping", StringComparison.Ordinal)));
        Assert.Contains("hidden", caller.Calls);
    }

    [Theory]
    [InlineData(typeof(LoudCaller), "loud shout")]
    [InlineData(typeof(QuietCaller), "base shout")]
    public void ACallByNameReachesTheObjectsOwnOverrideAndItsInheritedMethods(Type type, string shout)
    {
        var first = (BaseCaller)new GameObject("First").AddComponent(type);
        // With a second object of the same type, a lookup remembered for the type but bound to the
        // first object would show up as missing or doubled entries.
        var second = (BaseCaller)new GameObject("Second").AddComponent(type);
        foreach (var c in new[] { first, second })
        {
            c.Invoke(nameof(BaseCaller.Shout), 0f);
            c.Invoke("Whisper", 0f);
            c.Invoke(nameof(BaseCaller.Count), 0f);
        }
        Runtime.Step(2);
        // The exact list also fixes the order: calls with equal delays run in the order they were
        // scheduled.
        Assert.Equal([shout, $"whisper from {type.Name}", "count"], first.Calls);
        Assert.Equal(first.Calls, second.Calls);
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

    /// <summary>
    /// Logs the frame on both sides of a single yield. The instruction may be null, a wait object
    /// or the handle of another coroutine, so one helper serves all those waits.
    /// </summary>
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
        // The wait began in frame 1, at 1/60 s, so 0.05 s more ends at about 0.067 s, which is
        // frame 4.
        Assert.Contains("seconds resumed@4", log);
        // The lambda captured the variable and not its value, so the change is seen when the
        // condition is tested in frame 6.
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
        // A hundred seconds cannot pass in the few frames stepped here, so only the stop below can
        // release the outer routine.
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
        // Activating the object again must not revive the routine, so "b" stays unfinished even
        // after two more frames.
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
            // Yields the enumerator itself, without StartCoroutine; the outer routine goes on only
            // after the inner one has finished.
            yield return Waits(log, new WaitForFixedUpdate(), "fixed");
            yield return new WaitForEndOfFrame();
            log.Add("outer done");
        }
        caller.StartCoroutine(Outer());
        // 1/60 s frames: the first physics step (0.02 s) falls in frame 2.
        Runtime.Step(3);
        Assert.Equal(["fixed start@0", "fixed resumed@2", "outer done"], log);

        caller.StartCoroutine(nameof(Caller.Named));
        // The start was already logged inside StartCoroutine, so stopping by name can only prevent
        // "named end".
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
        // Assert.All passes on an empty list, so the count at the end is what proves that physics
        // steps ran. Ten frames give 0.25 s, or 12.5 steps, and the half step is left over.
        Assert.All(clock.FixedDeltas, d => Assert.Equal(Time.FixedDeltaTime, d));
        Assert.All(clock.FrameDeltas, d => Assert.Equal(0.025f, d, 5));
        // 10 frames of 0.025 scaled seconds hold 12 steps of 0.02.
        Assert.Equal(12, clock.FixedDeltas.Count);
    }
}

public class Callee : Behaviour
{
    public int BaseCalls;

    public void Poke() => BaseCalls++;
}

public sealed class DerivedCallee : Callee
{
    public int OwnCalls;

    /// <summary>
    /// Hides the base method instead of overriding it, so the type has two methods called Poke. The
    /// separate counters tell which one a call by name picked.
    /// </summary>
    public new void Poke() => OwnCalls++;
}

public class DelayedCallAllocationTests : EngineTest
{
    [Fact]
    public void AFirstCallOfAHidingMethodAllocatesNothingAndReachesTheMostDerivedMethod()
    {
        var callee = new GameObject("Callee").AddComponent<DerivedCallee>();
        Runtime.Step(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        callee.Invoke(nameof(DerivedCallee.Poke), 0f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Runtime.Step(2);

        Assert.Equal(0, allocated);
        Assert.Equal(1, callee.OwnCalls);
        Assert.Equal(0, callee.BaseCalls);
    }

    [Fact]
    public void RepeatedCallsOfACachedMethodAllocateNothingButTheirEntry()
    {
        var caller = new GameObject("Caller").AddComponent<Caller>();
        caller.Invoke(nameof(Caller.Ping), 0f);
        // Scheduling once and cancelling leaves the name already looked up before measuring
        // starts, with nothing pending.
        caller.CancelInvoke();
        Runtime.Step(2);
        long allocated = 0;
        for (var i = 0; i < 100; i++)
        {
            // Only the calls are measured: other modules' frames are not this test's business.
            var before = GC.GetAllocatedBytesForCurrentThread();
            caller.Invoke(nameof(Caller.Ping), 1f);
            // Cancelled before any frame runs, so entries do not pile up over the 100 rounds and
            // Ping never gets to build its string.
            caller.CancelInvoke(nameof(Caller.Ping));
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Runtime.Frame(1f / 60f);
        }
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Private to this class and used by one test, so no other test can have scheduled a call on
    /// this type beforehand.
    /// </summary>
    private sealed class Latecomer : Behaviour
    {
        public int Pinged;

        public void Ping() => Pinged++;
    }

    [Fact]
    public void AnObjectsFirstCallMakesNothingOnceItsTypeHasLoaded()
    {
        var first = new GameObject("First").AddComponent<Latecomer>();
        var second = new GameObject("Second").AddComponent<Latecomer>();
        Runtime.Step(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        first.Invoke(nameof(Latecomer.Ping), 0f);
        second.InvokeRepeating(nameof(Latecomer.Ping), 0f, 0.1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Runtime.Step(2);

        Assert.Equal(0, allocated);
        Assert.Equal(1, first.Pinged);
        // The repeat is due 0.1 s after the first call, well beyond the two frames stepped, so one
        // ping is expected.
        Assert.Equal(1, second.Pinged);
    }

    [Fact]
    public void AFreshInstanceOfAKnownTypeSchedulesAndRunsItsFirstCallsWithoutGarbage()
    {
        var first = new GameObject("First").AddComponent<Caller>();
        first.Invoke(nameof(Caller.Ping), 0f);
        // Both names are used once on this object first, so the fresh ones below belong to a type
        // whose methods have already been called.
        first.Invoke("Hidden", 0f);
        Runtime.Step(2);
        var fresh = Enumerable.Range(0, 20).Select(i => new GameObject($"Caller {i}").AddComponent<Caller>()).ToList();
        Runtime.Step(2);
        long allocated = 0;
        foreach (var caller in fresh)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            caller.Invoke("Hidden", 0f);
            caller.InvokeRepeating(nameof(Caller.Ping), 0f, 10f);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Runtime.Step(2);
        Assert.Equal(0, allocated);
        // Each call reached its own instance, not the one its type was first met on.
        Assert.All(fresh, c => Assert.Equal(["hidden", "ping@" + c.Calls[1].Split('@')[1]], c.Calls));
        Assert.Equal(2, first.Calls.Count);
    }

    [Fact]
    public void ACallThatLandsOnAFreshObjectOfAKnownTypeAllocatesNothing()
    {
        var first = new GameObject("First").AddComponent<CountingCall>();
        first.Invoke(nameof(CountingCall.Tick), 0f);
        first.Invoke("Count", 0f);
        // Runs last of the three: Tick and Count raise Ticks to 2 and Reset returns it to 0, which
        // the final check on this object relies on.
        first.Invoke("Reset", 0f);
        Runtime.Step(2);
        var fresh = new CountingCall[5];
        for (var i = 0; i < fresh.Length; i++)
        {
            fresh[i] = new GameObject("Fresh " + i).AddComponent<CountingCall>();
        }
        Runtime.Step(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in fresh)
        {
            t.Invoke(nameof(CountingCall.Tick), 0f);
            t.Invoke(nameof(CountingCall.Tick), 0f);
            t.Invoke("Count", 0f);
        }
        // These frames lie inside the measured span, so running the calls must be free of
        // allocation as well as scheduling them. That is why the methods only change a number and
        // build no strings.
        Runtime.Step(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(fresh, t => Assert.Equal(3, t.Ticks));
        Assert.Equal(0, first.Ticks);
    }
}

/// <summary>Its own method, one with a result, and a private one of its base.</summary>
public class CountingCallBase : Behaviour
{
    public int Ticks;

    private void Reset() => Ticks = 0;
}

public sealed class CountingCall : CountingCallBase
{
    public void Tick() => Ticks++;

    /// <summary>
    /// The int result matters: a call path that boxed it would allocate and fail the zero byte
    /// check.
    /// </summary>
    private int Count() => ++Ticks;
}
