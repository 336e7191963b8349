/*
 * Drives tweens and callbacks from a shared timeline, and advances the live tweens every frame.
 * The runner's Update calls Advance on tweens without a parent; for a sequence this ends in Apply,
 * which turns eased progress into timeline seconds and passes each child its local time through
 * SetSequenceTime. Children stay in the runner's list, but their Parent makes Update skip them.
 * The timeline is to be built before the sequence starts, as Adopt takes no tweens afterwards.
 */
namespace Ferngate.Engine.UI;

/// <summary>
/// Tweens and callbacks on one timeline: appended one after another, joined to run with the last appended,
/// or inserted at a time. The sequence owns its tweens; control the sequence, not them. Its own ease is linear.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>
    /// Kept in the order added, not sorted by start time; Prepend puts its tween first.
    /// </summary>
    private readonly List<(Tween Tween, float At)> items = [];
    private readonly List<(float At, Action Callback)> callbacks = [];
    /// <summary>
    /// Start time that Join uses; Insert leaves it alone, so several joins in a row share one
    /// start.
    /// </summary>
    private float lastAppendAt;
    /// <summary>
    /// Starts below zero so that a callback at time 0 passes the "later than previousTime" test on
    /// the first Apply.
    /// </summary>
    private float previousTime = -1f;
    private int previousLoop;

    internal Sequence()
    {
        EaseKind = Ease.Linear;
    }

    /// <summary>
    /// With 2 seconds already on the timeline, a 3-second tween starts at 2 and the length becomes
    /// 5.
    /// </summary>
    public Sequence Append(Tween tween)
    {
        lastAppendAt = DurationTime;
        return Insert(DurationTime, tween);
    }

    /// <summary>Runs alongside the last appended (or joined) tween.</summary>
    public Sequence Join(Tween tween) => Insert(lastAppendAt, tween);

    public Sequence Insert(float at, Tween tween)
    {
        Adopt(tween);
        at = Math.Max(0f, at);
        items.Add((tween, at));
        DurationTime = Math.Max(DurationTime, at + Finite(tween.FullDuration));
        return this;
    }

    /// <summary>Puts a tween before everything else, shifting the rest later.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        var d = Finite(tween.FullDuration);
        // Shifting comes before the insertion, or the new tween would be moved off time 0 as well.
        Shift(d);
        items.Insert(0, (tween, 0f));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        DurationTime += Math.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        Shift(Math.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(DurationTime, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        at = Math.Max(0f, at);
        callbacks.Add((at, callback));
        // A callback beyond the end lengthens the sequence, since time never runs past
        // DurationTime.
        DurationTime = Math.Max(DurationTime, at);
        return this;
    }

    private void Shift(float d)
    {
        for (var i = 0; i < items.Count; i++)
        {
            items[i] = (items[i].Tween, items[i].At + d);
        }
        for (var i = 0; i < callbacks.Count; i++)
        {
            callbacks[i] = (callbacks[i].At + d, callbacks[i].Callback);
        }
        lastAppendAt += d;
        DurationTime += d;
    }

    private void Adopt(Tween tween)
    {
        if (HasStarted)
        {
            Debug.LogWarning("Tween: a sequence cannot take tweens once it has started; the tween runs on its own.");
            return;
        }
        // Having a parent also stops the child from auto-killing on completion, so it can be
        // replayed when the sequence loops or runs backwards.
        tween.Parent = this;
        tween.Pause();
    }

    /// <summary>
    /// An endless child counts as zero length; otherwise the sequence's own duration would become
    /// infinite.
    /// </summary>
    private static float Finite(float d) => float.IsInfinity(d) ? 0f : d;

    /// <summary>
    /// Nothing to read here: each child captures its own start value when the timeline first
    /// reaches it.
    /// </summary>
    internal override void Capture()
    {
    }

    /// <summary>
    /// The loop number is nonzero only for incremental loops; other restarts show up as time
    /// falling below previousTime.
    /// </summary>
    internal override void Apply(float eased, int loop, float linear)
    {
        var time = eased * DurationTime;
        if (loop != previousLoop || time < previousTime)
        {
            // A new loop or a jump back: children go back to their start, latest first.
            for (var i = items.Count - 1; i >= 0; i--)
            {
                if (items[i].At > time || loop != previousLoop)
                {
                    items[i].Tween.ResetForSequence();
                }
            }
            if (loop != previousLoop)
            {
                // Makes the new loop count as forward, so callbacks from time 0 on fire again.
                previousTime = -1f;
            }
        }
        var forward = time >= previousTime;
        foreach (var (tween, at) in items)
        {
            // Children already past their end are still called; SetPosition clamps the time, so a
            // long frame lands them exactly on their end value.
            if (time >= at && tween.IsActive)
            {
                tween.SetSequenceTime(time - at, forward);
            }
        }
        if (forward)
        {
            foreach (var (at, callback) in callbacks)
            {
                // Open at the start, closed at the end: stepping 0.9 to 1.1 fires a callback at 1,
                // and 1.1 to 1.3 does not repeat it.
                if (at > previousTime && at <= time)
                {
                    Guard(callback);
                }
            }
        }
        previousTime = time;
        previousLoop = loop;
    }
}

/// <summary>Keeps the live tweens and advances them once a frame.</summary>
internal sealed class TweenRunner
{
    private readonly List<Tween> tweens = new(64);

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
            {
                if (!t.IsDead && t.Parent is null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public void Add(Tween t) => tweens.Add(t);

    public void Reset()
    {
        foreach (var t in tweens)
        {
            t.Discard();
        }
        tweens.Clear();
    }

    /// <summary>Kills every tween, with their kill callbacks.</summary>
    public void KillAll()
    {
        // Iterates over a copy because a kill callback may create a tween, which adds to the list.
        foreach (var t in tweens.ToArray())
        {
            t.Kill();
        }
        tweens.Clear();
    }

    public void Update(float scaledDt, float realDt)
    {
        // Tweens made during this pass start with the next frame.
        var count = tweens.Count;
        var dead = 0;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.Parent is not null)
            {
                if (t.Parent.IsDead)
                {
                    dead++;
                }
                continue;
            }
            if (!t.Advance(scaledDt, realDt))
            {
                dead++;
            }
        }
        if (dead > 0)
        {
            // Removal waits until the loop is over so that indexes stay valid; children leave
            // along with their dead sequence.
            tweens.RemoveAll(static t => t.IsDead || (t.Parent is not null && t.Parent.IsDead));
        }
    }

    /// <summary>
    /// Targets match by reference, ids by Equals. Returns the number matched, whether or not the
    /// action changed anything.
    /// </summary>
    public int ForEach(object key, Action<Tween> action, bool playingOnly = false)
    {
        var n = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsDead || t.Parent is not null || (playingOnly && !t.IsPlaying))
            {
                continue;
            }
            if (ReferenceEquals(t.TargetObject, key) || Equals(t.IdValue, key))
            {
                action(t);
                n++;
            }
        }
        return n;
    }
}
