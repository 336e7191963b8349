namespace Ferngate.Engine.UI;

/// <summary>
/// A value that changes over time: after its delay it runs its duration once per loop, eased, then completes.
/// Tweens play as soon as they are made and are killed when they complete, unless <c>SetAutoKill</c>
/// says otherwise. They run in scaled time, or in real time with <c>SetUpdate(true)</c>. A tween whose target
/// object is destroyed is killed without a word.
/// </summary>
public abstract class Tween
{
    internal float DelayTime;
    internal float DurationTime;
    internal int Loops = 1;
    internal LoopType LoopKind;
    internal Ease EaseKind = Ease.OutQuad;
    internal bool RealTime;
    internal bool AutoKill = true;
    internal object? IdValue;
    internal EngineObject? TargetObject;
    internal Sequence? Parent;

    private float delayElapsed;
    private float position;
    private int lastLoop;
    private bool completeReported;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    public bool IsActive { get; private set; } = true;

    public bool IsPlaying { get; private set; }

    public bool IsComplete => Loops >= 0 && position >= LoopedDuration && completeReported;

    /// <summary>Whether the start values have been read (at the end of the first delay).</summary>
    public bool HasStarted { get; private set; }

    public object? Id => IdValue;

    public EngineObject? Target => TargetObject;

    /// <summary>Seconds into the loops, not counting the delay.</summary>
    public float Elapsed => position;

    public float Duration(bool includeLoops = true) => includeLoops ? LoopedDuration : DurationTime;

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    internal float FullDuration => DelayTime + LoopedDuration;

    private float LoopedDuration => Loops < 0 ? float.PositiveInfinity : DurationTime * Loops;

    public void Play()
    {
        if (IsActive)
        {
            IsPlaying = true;
        }
    }

    public void Pause() => IsPlaying = false;

    public void TogglePause()
    {
        if (IsActive)
        {
            IsPlaying = !IsPlaying;
        }
    }

    /// <summary>Back to the start values and paused; the delay runs again on the next play unless told not to.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!IsActive)
        {
            return;
        }
        IsPlaying = false;
        if (includeDelay)
        {
            delayElapsed = 0f;
        }
        if (HasStarted)
        {
            Goto(0f);
        }
        position = 0f;
        lastLoop = 0;
        completeReported = false;
    }

    public void Restart(bool includeDelay = true)
    {
        if (!IsActive)
        {
            return;
        }
        Rewind(includeDelay);
        IsPlaying = true;
    }

    /// <summary>Jumps to the end (not for endless loops).</summary>
    public void Complete()
    {
        if (!IsActive || Loops < 0)
        {
            return;
        }
        EnsureStarted();
        delayElapsed = DelayTime;
        Goto(LoopedDuration);
    }

    /// <summary>Stops it for good; with <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            Complete();
        }
        IsActive = false;
        IsPlaying = false;
        var callback = KillCallback;
        KillCallback = null;
        Guard(callback);
    }

    /// <summary>Drops it without callbacks (the engine is being reset).</summary>
    internal void Discard()
    {
        IsActive = false;
        IsPlaying = false;
        KillCallback = null;
    }

    /// <summary>Moves to a time within the loops (not counting the delay).</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (!IsActive)
        {
            return;
        }
        EnsureStarted();
        SetPosition(Math.Max(0f, seconds), fire: false);
        IsPlaying = andPlay && !IsComplete;
    }

    internal bool IsDead => !IsActive || (TargetObject is not null && TargetObject.IsDestroyed);

    /// <summary>Advances by the frame's time; returns false once the tween is gone.</summary>
    internal bool Advance(float scaledDt, float realDt)
    {
        if (IsDead)
        {
            IsActive = false;
            return false;
        }
        if (!IsPlaying)
        {
            return true;
        }
        var dt = RealTime ? realDt : scaledDt;
        if (delayElapsed < DelayTime)
        {
            delayElapsed += dt;
            if (delayElapsed < DelayTime)
            {
                return true;
            }
            dt = delayElapsed - DelayTime;
        }
        EnsureStarted();
        SetPosition(position + dt, fire: true);
        return IsActive;
    }

    /// <summary>Used by a sequence: its own time for this tween, delay included.</summary>
    internal void SetSequenceTime(float seconds, bool fire)
    {
        if (seconds < DelayTime)
        {
            if (HasStarted)
            {
                SetPosition(0f, fire: false);
            }
            return;
        }
        EnsureStarted();
        SetPosition(seconds - DelayTime, fire);
    }

    internal void ResetForSequence()
    {
        if (HasStarted)
        {
            SetPosition(0f, fire: false);
        }
        completeReported = false;
        lastLoop = 0;
    }

    private void EnsureStarted()
    {
        if (HasStarted)
        {
            return;
        }
        HasStarted = true;
        Capture();
        Guard(StartCallback);
    }

    private void SetPosition(float p, bool fire)
    {
        var full = LoopedDuration;
        if (p > full)
        {
            p = full;
        }
        position = p;
        int loop;
        float local;
        if (DurationTime <= 0f)
        {
            loop = Math.Max(0, Loops - 1);
            local = 1f;
        }
        else if (p >= full)
        {
            loop = Loops - 1;
            local = 1f;
        }
        else
        {
            loop = (int)(p / DurationTime);
            local = (p - loop * DurationTime) / DurationTime;
        }
        if (fire)
        {
            for (var k = lastLoop; k < loop; k++)
            {
                Guard(StepCompleteCallback);
            }
        }
        lastLoop = loop;
        var t = LoopKind == LoopType.Yoyo && (loop & 1) == 1 ? 1f - local : local;
        if (TargetObject is not null && TargetObject.IsDestroyed)
        {
            IsActive = false;
            return;
        }
        try
        {
            Apply(EaseOf(t), LoopKind == LoopType.Incremental ? loop : 0, t);
        }
        catch (Exception e)
        {
            Debug.LogException(e, "A tween failed and was killed");
            IsActive = false;
            IsPlaying = false;
            return;
        }
        if (fire)
        {
            Guard(UpdateCallback);
        }
        if (p >= full && !float.IsInfinity(full))
        {
            IsPlaying = false;
            if (!completeReported)
            {
                completeReported = true;
                if (fire)
                {
                    Guard(StepCompleteCallback);
                }
                Guard(CompleteCallback);
            }
            if (AutoKill && Parent is null)
            {
                Kill();
            }
        }
    }

    private float EaseOf(float t) => Easing.Evaluate(EaseKind, t);

    /// <summary>Reads the start values; runs once, when the tween first starts.</summary>
    internal abstract void Capture();

    /// <summary>Sets the value for an eased time (0 start, 1 end) in loop <paramref name="loop"/> (incremental loops only).</summary>
    internal abstract void Apply(float eased, int loop, float linear);

    internal static void Guard(Action? callback)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Debug.LogException(e, "A tween callback failed");
        }
    }

    // ---- making tweens ----

    /// <summary>A tween of any value through a getter and a setter.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new Tweener<float>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    public static Tweener<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 endValue, float duration) =>
        Add(new Tweener<System.Numerics.Vector2>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    public static Tweener<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 endValue, float duration) =>
        Add(new Tweener<System.Numerics.Vector3>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new Tweener<Color>(getter, setter, endValue, duration,
            static (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t),
            static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A)));

    /// <summary>An empty sequence to append tweens, intervals and callbacks to.</summary>
    public static Sequence Sequence() => Add(new Sequence());

    /// <summary>A delayed call, in scaled time (or real time with <paramref name="realTime"/>).</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool realTime = false)
    {
        var s = Sequence();
        s.AppendInterval(delay).AppendCallback(callback);
        s.RealTime = realTime;
        return s;
    }

    private static T Add<T>(T tween) where T : Tween
    {
        UiModule.Current.Tweens.Add(tween);
        tween.IsPlaying = true;
        return tween;
    }

    // ---- acting on many ----

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) =>
        UiModule.Current.Tweens.ForEach(targetOrId, t => t.Kill(complete));

    public static int Play(object targetOrId) => UiModule.Current.Tweens.ForEach(targetOrId, static t => t.Play());

    public static int Pause(object targetOrId) => UiModule.Current.Tweens.ForEach(targetOrId, static t => t.Pause());

    public static int Rewind(object targetOrId) => UiModule.Current.Tweens.ForEach(targetOrId, static t => t.Rewind());

    public static int Restart(object targetOrId) => UiModule.Current.Tweens.ForEach(targetOrId, static t => t.Restart());

    public static int Complete(object targetOrId) => UiModule.Current.Tweens.ForEach(targetOrId, static t => t.Complete());

    public static bool IsTweening(object targetOrId) => UiModule.Current.Tweens.ForEach(targetOrId, static _ => { }, playingOnly: true) > 0;

    public static void KillAll() => UiModule.Current.Tweens.KillAll();

    /// <summary>Live tweens, for tools and tests.</summary>
    public static int ActiveCount => UiModule.Current.Tweens.Count;
}

/// <summary>A tween of one value of type <typeparamref name="T"/>.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T> add;
    private T endValue;
    private T startValue = default!;
    private bool relative;
    private bool from;
    private bool hasFromValue;
    private T fromValue = default!;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, Func<T, T, T> add)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.lerp = lerp;
        this.add = add;
        DurationTime = Math.Max(0f, duration);
    }

    /// <summary>The end value is added to the start value.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        relative = isRelative;
        return this;
    }

    /// <summary>Runs from the end value back to the current one.</summary>
    public Tweener<T> From()
    {
        from = true;
        return this;
    }

    public Tweener<T> From(T value)
    {
        from = true;
        hasFromValue = true;
        fromValue = value;
        return this;
    }

    public T StartValue => startValue;

    public T EndValue => endValue;

    internal override void Capture()
    {
        var current = getter();
        var end = relative ? add(current, endValue) : endValue;
        if (from)
        {
            startValue = hasFromValue ? fromValue : end;
            endValue = current;
        }
        else
        {
            startValue = current;
            endValue = end;
        }
        relative = false;
    }

    internal override void Apply(float eased, int loop, float linear) => setter(lerp(startValue, endValue, loop + eased));
}
