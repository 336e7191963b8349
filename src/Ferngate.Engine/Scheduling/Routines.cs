/*
 * Drives iterator methods as routines that pause at each yield and go on when the wait is over.
 * Start runs the body at once up to its first yield; Advance turns the yielded object into a wait
 * kind, and Resume, called with a stage, continues the routines that Ready lets through. Stopping
 * only flags a routine through Finish, which keeps the list stable while it is being walked;
 * Compact drops flagged ones after the Frame stage. The owner's runningRoutines and the shared
 * finished counter must change together with that flag.
 */
using System.Collections;

namespace Ferngate.Engine;

/// <summary>A running routine; yield it from another routine to wait until it finishes or is stopped.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Behaviour owner, IEnumerator routine, string? methodName)
    {
        Owner = owner;
        Routine = routine;
        MethodName = methodName;
    }

    internal Behaviour Owner { get; }

    internal IEnumerator Routine { get; }

    internal string? MethodName { get; }

    internal Routines.Wait Wait { get; set; }

    internal float Due { get; set; }

    internal int YieldFrame { get; set; }

    internal CustomYieldInstruction? Custom { get; set; }

    internal Coroutine? Inner { get; set; }

    internal bool InMoveNext { get; set; }

    /// <summary>The routine ran to its end, failed, or was stopped.</summary>
    public bool IsFinished { get; internal set; }
}

internal static class Routines
{
    internal enum Wait
    {
        Frame,
        Seconds,
        Realtime,
        FixedStep,
        EndOfFrame,
        Custom,
        Routine,
    }

    private static readonly List<Coroutine> Running = new(128);
    private static int finished;

    public static int RunningCount => Running.Count - finished;

    public static Coroutine Start(Behaviour owner, IEnumerator routine, string? methodName)
    {
        var co = new Coroutine(owner, routine, methodName);
        // A refused start still returns a handle, already finished and never listed, so a routine
        // that yields it goes on after one frame.
        if (owner.IsDestroyed || !owner.IsAttached || !owner.GameObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"Routine {methodName ?? routine.GetType().Name} of {owner.GetType().Name} was not started: '{(owner.IsAttached ? owner.GameObject.Path : "(detached)")}' is inactive or destroyed.");
            co.IsFinished = true;
            return co;
        }
        // Listed and counted before the first step, because the body may end or stop itself inside
        // Advance, and Finish adjusts both counters.
        Running.Add(co);
        owner.runningRoutines++;
        Advance(co);
        return co;
    }

    public static Coroutine StartByName(Behaviour owner, string methodName)
    {
        var method = DelayedCalls.FindMethod(owner.GetType(), methodName, typeof(IEnumerator));
        if (method is null)
        {
            Debug.LogWarning($"{owner.GetType().Name} has no routine method '{methodName}'.");
            return new Coroutine(owner, Array.Empty<object>().GetEnumerator(), methodName) { IsFinished = true };
        }
        // Invoking an iterator method only creates the enumerator; its body first runs inside
        // Start.
        return Start(owner, (IEnumerator)method.Invoke(owner, null)!, methodName);
    }

    public static void Stop(Coroutine? co)
    {
        if (co is null || co.IsFinished)
        {
            return;
        }
        Finish(co);
    }

    /// <summary>
    /// Matches the very enumerator object that was given to Start; calling the iterator method
    /// again makes a new object that matches nothing.
    /// </summary>
    public static void Stop(Behaviour owner, IEnumerator? routine)
    {
        if (routine is null)
        {
            return;
        }
        foreach (var co in Running)
        {
            if (!co.IsFinished && co.Owner == owner && co.Routine == routine)
            {
                Finish(co);
            }
        }
    }

    public static void Stop(Behaviour owner, string methodName)
    {
        foreach (var co in Running)
        {
            if (!co.IsFinished && co.Owner == owner && co.MethodName == methodName)
            {
                Finish(co);
            }
        }
    }

    public static void StopAll(Behaviour owner)
    {
        if (owner.runningRoutines == 0)
        {
            return;
        }
        foreach (var co in Running)
        {
            if (!co.IsFinished && co.Owner == owner)
            {
                Finish(co);
            }
        }
    }

    /// <summary>
    /// Callers check IsFinished first: a second call for the same routine would lower
    /// runningRoutines too far, and StopAll could then return early with routines still running.
    /// </summary>
    private static void Finish(Coroutine co)
    {
        co.IsFinished = true;
        co.Owner.runningRoutines--;
        finished++;
    }

    /// <summary>Resumes routines whose wait of the given kind is over; others keep waiting.</summary>
    public static void Resume(Wait stage)
    {
        var frame = Time.FrameCount;
        // Walked by index, since a resumed body may start routines and so append to the list,
        // which would break a foreach.
        for (var i = 0; i < Running.Count; i++)
        {
            var co = Running[i];
            if (co.IsFinished || co.InMoveNext)
            {
                continue;
            }
            // A routine whose object is found inactive here ends for good; activating the object
            // later does not resume it.
            if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy)
            {
                Finish(co);
                continue;
            }
            if (Ready(co, stage, frame))
            {
                Advance(co);
            }
        }
        if (stage == Wait.Frame)
        {
            Compact();
        }
    }

    private static bool Ready(Coroutine co, Wait stage, int frame)
    {
        switch (co.Wait)
        {
            // These two are tied to their own stage. The other kinds are tested only in the Frame
            // stage of a frame after the yield, so WaitForSeconds(0) still waits one frame.
            case Wait.FixedStep:
            case Wait.EndOfFrame:
                return stage == co.Wait;
            default:
                if (stage != Wait.Frame || co.YieldFrame >= frame)
                {
                    return false;
                }
                break;
        }
        return co.Wait switch
        {
            Wait.Frame => true,
            Wait.Seconds => Time.GameTime >= co.Due,
            Wait.Realtime => Time.RealtimeSinceStartup >= co.Due,
            Wait.Custom => !co.Custom!.KeepWaiting,
            Wait.Routine => co.Inner!.IsFinished,
            _ => true,
        };
    }

    private static void Advance(Coroutine co)
    {
        bool more;
        // Marks the body as running, so a Resume reached from inside it does not enter its
        // MoveNext again.
        co.InMoveNext = true;
        try
        {
            more = co.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Lifecycle.Report(co.Owner, $"routine {co.MethodName ?? co.Routine.GetType().Name}", e);
            more = false;
        }
        finally
        {
            co.InMoveNext = false;
        }
        // The body may have stopped its own routine; finishing it again would count it twice.
        if (co.IsFinished)
        {
            return;
        }
        if (!more)
        {
            Finish(co);
            return;
        }
        co.YieldFrame = Time.FrameCount;
        co.Custom = null;
        co.Inner = null;
        switch (co.Routine.Current)
        {
            case null:
                co.Wait = Wait.Frame;
                break;
            case WaitForSeconds w:
                co.Wait = Wait.Seconds;
                // Yielding WaitForSeconds(2) at game time 5 gives Due 7, and the first Frame stage
                // at or after 7 resumes the routine.
                co.Due = Time.GameTime + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                co.Wait = Wait.Realtime;
                co.Due = Time.RealtimeSinceStartup + w.Seconds;
                break;
            case WaitForFixedUpdate:
                co.Wait = Wait.FixedStep;
                break;
            case WaitForEndOfFrame:
                co.Wait = Wait.EndOfFrame;
                break;
            case CustomYieldInstruction custom:
                co.Wait = Wait.Custom;
                co.Custom = custom;
                break;
            case Coroutine inner:
                co.Wait = inner.IsFinished ? Wait.Frame : Wait.Routine;
                co.Inner = inner;
                break;
            case IEnumerator nested:
                // The nested body runs to its first yield right here and is listed after its
                // parent. If it ends during the Frame pass of frame 10, the parent was already
                // checked in that pass and goes on in frame 11.
                var started = Start(co.Owner, nested, null);
                co.Wait = started.IsFinished ? Wait.Frame : Wait.Routine;
                co.Inner = started;
                break;
            default:
                // Anything else (a number, for instance) waits one frame.
                co.Wait = Wait.Frame;
                break;
        }
    }

    private static void Compact()
    {
        if (finished == 0)
        {
            return;
        }
        Running.RemoveAll(static co => co.IsFinished);
        finished = 0;
    }

    public static void Reset()
    {
        // The flag tells holders of a handle, and an Advance still on the stack, that the routine
        // is over, so Finish is not called for it after the counters are zeroed.
        foreach (var co in Running)
        {
            co.IsFinished = true;
            co.Owner.runningRoutines = 0;
        }
        Running.Clear();
        finished = 0;
    }
}
