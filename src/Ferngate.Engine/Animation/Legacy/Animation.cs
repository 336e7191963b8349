/*
 * Plays named clips on an object's bones, several at once, mixed by weight. The state list is
 * built from the serialized clips on first use; calls such as Play, CrossFade and Blend then
 * change times, weights and flags on those states, and the bones follow when Step or Sample runs.
 * The player is registered with AnimationModule while enabled. A Step runs fades, advances time,
 * fires events, writes the pose, stops finished clips and last looks for a queued clip to start.
 */
namespace Ferngate.Engine;

/// <summary>
/// Decides which playing clips StopOthers ends: those with the same Layer number as the new clip,
/// or those of all layers.
/// </summary>
public enum PlayMode
{
    StopSameLayer = 0,
    StopAll = 4,
}

public enum QueueMode
{
    /// <summary>Starts once every other clip of the player has stopped.</summary>
    CompleteOthers = 0,

    /// <summary>Starts at once, from the beginning.</summary>
    PlayNow = 2,
}

/// <summary>One named clip of a clip player: where it is, how fast, how strongly.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip, ClipBinding binding)
    {
        Name = name;
        Clip = clip;
        Binding = binding;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds of the clip (not counting <see cref="Speed"/>).</summary>
    public float Length => Clip.Length;

    /// <summary>
    /// Scales the time step in Step; a negative value runs the clip backwards, and a Once clip then
    /// ends at time 0 instead of at its length.
    /// </summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Play time in seconds; grows past the length on a looping clip.</summary>
    public float Time { get; set; }

    /// <summary>
    /// Counts passes, so on a 2 second clip 1.5 means Time 3, halfway through the second pass. A
    /// clip of zero length reads as 0.
    /// </summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Default takes the player's mode, then the clip's.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>The state advances and counts as playing.</summary>
    public bool Enabled { get; set; }

    /// <summary>
    /// Step overwrites this only while a fade runs. At 0 an enabled clip still advances and counts
    /// as playing, but adds nothing to the pose and fires no events.
    /// </summary>
    public float Weight { get; set; }

    /// <summary>
    /// StopOthers compares this number; SamplePose ignores it and mixes all the enabled clips
    /// together.
    /// </summary>
    public int Layer { get; set; }

    internal ClipBinding Binding { get; }

    internal float TargetWeight { get; set; }

    /// <summary>
    /// Weight change per second; 0 means that no fade is running.
    /// </summary>
    internal float FadeSpeed { get; set; }

    /// <summary>
    /// Tells a fade-out that ends the clip from a Blend down to 0, which leaves it enabled.
    /// </summary>
    internal bool StopWhenFaded { get; set; }

    /// <summary>
    /// A single flag, so queueing the same clip twice before it starts plays it once.
    /// </summary>
    internal bool Queued { get; set; }
}

/// <summary>
/// The legacy clip player: named clips played, cross-faded and queued by name on the bones under its object.
/// It steps in the animation stage of the frame; events call methods by name on the object's behaviours.
/// </summary>
public sealed class Animation : Behaviour
{
    [SerializeField]
    private AnimationClip? clip;

    [SerializeField]
    private AnimationClip[] clips = [];

    [SerializeField]
    private bool playAutomatically = true;

    [SerializeField]
    private WrapMode wrapMode;

    [SerializeField]
    private AnimatorUpdateMode updateMode;

    private readonly List<AnimationState> states = [];
    /// <summary>
    /// Names already reported by Lookup, so a call repeated every frame logs one warning.
    /// </summary>
    private readonly HashSet<string> warned = [];
    /// <summary>
    /// Null also means that the states have not been built yet; EnsureStates tests it.
    /// </summary>
    private PoseBinding? pose;
    private AnimationEventDispatcher? events;
    private bool started;

    /// <summary>The clip <c>Play()</c> plays.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set
        {
            // Set before AddClip, whose EnsureStates call may already create a state for this
            // clip; AddClip then replaces that state, so the name stays unique.
            clip = value;
            if (value is not null && GetState(value.Name) is null)
            {
                AddClip(value, value.Name);
            }
        }
    }

    public bool PlayAutomatically
    {
        get => playAutomatically;
        set => playAutomatically = value;
    }

    public WrapMode WrapMode
    {
        get => wrapMode;
        set => wrapMode = value;
    }

    /// <summary>Scaled time, or real time for clips that must play on while the game is paused.</summary>
    public AnimatorUpdateMode UpdateMode
    {
        get => updateMode;
        set => updateMode = value;
    }

    public IReadOnlyList<AnimationState> States
    {
        get
        {
            EnsureStates();
            return states;
        }
    }

    public AnimationState? this[string name]
    {
        get
        {
            EnsureStates();
            return GetState(name);
        }
    }

    public int GetClipCount()
    {
        EnsureStates();
        return states.Count;
    }

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    /// <summary>Any clip playing.</summary>
    public bool IsPlaying()
    {
        EnsureStates();
        foreach (var s in states)
        {
            if (s.Enabled)
            {
                return true;
            }
        }
        return false;
    }

    public bool IsPlaying(string name) => this[name] is { Enabled: true };

    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EnsureStates();
        var existing = GetState(newName);
        // A state of the same name is dropped with its time, weight and flags. A caller still
        // holding the old object no longer affects the player.
        if (existing is not null)
        {
            states.Remove(existing);
        }
        pose ??= new PoseBinding(Transform);
        states.Add(new AnimationState(newName, clip, pose.Bind(clip)));
    }

    public void RemoveClip(string name)
    {
        EnsureStates();
        states.RemoveAll(s => s.Name == name);
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play(PlayMode mode = PlayMode.StopSameLayer) => clip is not null && Play(clip.Name, mode);

    /// <summary>Plays a clip at full weight, stopping the others of its layer; one already playing is not rewound.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = Lookup(name);
        if (state is null)
        {
            return false;
        }
        // Runs first and without a fade, so the others are off and rewound before this clip goes
        // to full weight.
        StopOthers(state, mode, fadeLength: 0f);
        if (!state.Enabled)
        {
            state.Time = 0f;
        }
        state.Enabled = true;
        state.Weight = 1f;
        state.TargetWeight = 1f;
        state.FadeSpeed = 0f;
        // Cancels a fade-out in progress; otherwise the clip could still be stopped by it.
        state.StopWhenFaded = false;
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds while the others of its layer fade out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        if (fadeLength <= 0f)
        {
            Play(name, mode);
            return;
        }
        var state = Lookup(name);
        if (state is null)
        {
            return;
        }
        StopOthers(state, mode, fadeLength);
        // A clip already playing keeps its time and weight and fades on from there. One caught at
        // weight 0.4 with a fade length of 0.3 reaches 1 after 0.18 seconds.
        if (!state.Enabled)
        {
            state.Time = 0f;
            state.Weight = 0f;
        }
        state.Enabled = true;
        state.StopWhenFaded = false;
        FadeTo(state, 1f, fadeLength);
    }

    /// <summary>Fades one clip's weight towards <paramref name="targetWeight"/> without touching the others.</summary>
    public void Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var state = Lookup(name);
        if (state is null)
        {
            return;
        }
        if (!state.Enabled)
        {
            state.Time = 0f;
            state.Weight = 0f;
            state.Enabled = true;
        }
        state.StopWhenFaded = false;
        FadeTo(state, targetWeight, fadeLength);
    }

    /// <summary>Plays a clip after the others have stopped, or at once from the start with <see cref="QueueMode.PlayNow"/>.</summary>
    public AnimationState? PlayQueued(string name, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = Lookup(name);
        if (state is null)
        {
            return null;
        }
        if (queue == QueueMode.PlayNow || !AnyOtherPlaying(state))
        {
            // Play rewinds only a disabled state, so this forces a start from time 0 even if the
            // clip is running.
            state.Enabled = false;
            Play(name, mode);
            return state;
        }
        state.Queued = true;
        return state;
    }

    public AnimationState? CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = Lookup(name);
        if (state is null)
        {
            return null;
        }
        if (queue == QueueMode.PlayNow || !AnyOtherPlaying(state))
        {
            // Makes CrossFade treat the clip as new, starting at time 0 and weight 0.
            state.Enabled = false;
            CrossFade(name, fadeLength, mode);
            return state;
        }
        state.Queued = true;
        return state;
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        EnsureStates();
        foreach (var s in states)
        {
            StopState(s);
        }
    }

    public void Stop(string name)
    {
        if (this[name] is { } s)
        {
            StopState(s);
        }
    }

    public void Rewind()
    {
        EnsureStates();
        foreach (var s in states)
        {
            s.Time = 0f;
        }
    }

    public void Rewind(string name)
    {
        if (this[name] is { } s)
        {
            s.Time = 0f;
        }
    }

    /// <summary>Poses the bones from the current states now, without advancing time.</summary>
    public void Sample()
    {
        EnsureStates();
        SamplePose();
    }

    protected internal override void OnAfterDeserialize()
    {
        // Drops the states and the binding together, so the next EnsureStates rebuilds them from
        // the newly loaded fields. Play progress is lost.
        states.Clear();
        pose = null;
    }

    protected internal override void OnEnable()
    {
        EnsureStates();
        AnimationModule.Current.Add(this);
        // Automatic play happens on the first enable only. Disabling leaves the states untouched,
        // so clips that were playing carry on when the player is enabled again.
        if (!started)
        {
            started = true;
            if (playAutomatically && clip is not null)
            {
                Play(clip.Name);
            }
        }
    }

    protected internal override void OnDisable() => AnimationModule.Current.Remove(this);

    internal void StepFromModule(float scaledDeltaTime) =>
        Step(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : scaledDeltaTime);

    internal void Step(float deltaTime)
    {
        if (states.Count == 0)
        {
            return;
        }
        events ??= new AnimationEventDispatcher(this);
        var any = false;
        // Goes by index because a handler run during FirePass may add or remove clips, which would
        // make a foreach throw.
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled)
            {
                continue;
            }
            if (s.FadeSpeed != 0f)
            {
                // MoveTowards does not overshoot, so the weight lands exactly on the target and
                // the equality test below holds.
                s.Weight = Mathf.MoveTowards(s.Weight, s.TargetWeight, MathF.Abs(s.FadeSpeed) * deltaTime);
                if (s.Weight == s.TargetWeight)
                {
                    s.FadeSpeed = 0f;
                    if (s.StopWhenFaded && s.Weight <= 0f)
                    {
                        StopState(s);
                        // Skips setting any, so when the last clip fades out the bones are left as
                        // they are and a queued clip can start.
                        continue;
                    }
                }
            }
            var previous = s.Time;
            s.Time += deltaTime * s.Speed;
            var mode = Wrap(s);
            if (s.Clip.Events.Count > 0 && s.Weight > 0f && s.Time != previous)
            {
                // Keeps the divisions below finite for a clip of zero length.
                var length = MathF.Max(s.Length, 1e-6f);
                var prevN = previous / length;
                var curN = s.Time / length;
                var loops = mode is WrapMode.Loop or WrapMode.PingPong;
                // Passes are counted in clip lengths: on a looping 2 second clip, going from 3.9
                // to 4.1 gives 1.95 to 2.05, which crosses an end. Starting just below 0 puts an
                // event at time 0 inside the first step. Clips that don't loop are cut off at 1.
                AnimatorRuntime.FirePass(s.Clip, previous <= 0f && s.Time > 0f ? -1e-6f : prevN, loops ? curN : MathF.Min(curN, 1f), loops, events);
            }
            any = true;
        }
        if (!any)
        {
            StartQueuedClip();
            return;
        }
        SamplePose();
        // Clips that play once stop at their end: the last frame has been posed.
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            // StopState clears time and weight, so doing this before SamplePose would lose the
            // last frame. Clips in other modes stay enabled past their end and keep queued clips
            // waiting.
            if (s.Enabled && Wrap(s) == WrapMode.Once && (s.Speed >= 0f ? s.Time >= s.Length : s.Time <= 0f))
            {
                StopState(s);
            }
        }
        // Comes after the stops, so a queued clip starts in the same step in which the last one
        // ended. It is first posed in the next step.
        StartQueuedClip();
    }

    private void SamplePose()
    {
        if (pose is null)
        {
            return;
        }
        var any = false;
        pose.BeginPose();
        pose.BeginLayer();
        foreach (var s in states)
        {
            if (s.Enabled && s.Weight > 0f)
            {
                any = true;
                pose.Accumulate(s.Binding, s.Clip.WrapTime(s.Time, Wrap(s)), s.Weight, additive: false);
            }
        }
        // With nothing to mix, the pose is not written and the bones keep their present values.
        if (!any)
        {
            return;
        }
        pose.ApplyLayer(1f, additive: false, mask: null);
        pose.WritePose();
    }

    private WrapMode Wrap(AnimationState s)
    {
        // The first setting that is not Default wins: state, then player, then clip. If all three
        // are Default the clip plays once.
        var mode = s.WrapMode != WrapMode.Default ? s.WrapMode : wrapMode != WrapMode.Default ? wrapMode : s.Clip.WrapMode;
        return mode == WrapMode.Default ? WrapMode.Once : mode;
    }

    private void StartQueuedClip()
    {
        // Starts at most one clip per call, and the order is that of the state list, not of the
        // queue calls.
        foreach (var s in states)
        {
            if (s.Queued && !AnyOtherPlaying(s))
            {
                s.Queued = false;
                s.Enabled = false;
                Play(s.Name);
                return;
            }
        }
    }

    private bool AnyOtherPlaying(AnimationState state)
    {
        foreach (var s in states)
        {
            // Looks at all layers and ignores weight, so a clip blended down to 0 still counts.
            if (s != state && s.Enabled)
            {
                return true;
            }
        }
        return false;
    }

    private void StopOthers(AnimationState state, PlayMode mode, float fadeLength)
    {
        foreach (var s in states)
        {
            // With StopSameLayer, a clip on layer 1 leaves those on layer 0 running; StopAll ends
            // both.
            if (s == state || !s.Enabled || (mode == PlayMode.StopSameLayer && s.Layer != state.Layer))
            {
                continue;
            }
            if (fadeLength > 0f)
            {
                s.StopWhenFaded = true;
                FadeTo(s, 0f, fadeLength);
            }
            else
            {
                StopState(s);
            }
        }
    }

    private static void FadeTo(AnimationState s, float target, float fadeLength)
    {
        s.TargetWeight = target;
        if (fadeLength <= 0f)
        {
            s.Weight = target;
            s.FadeSpeed = 0f;
            return;
        }
        // The rate covers a full change of 1 in fadeLength seconds, so shorter changes finish
        // sooner: with 0.5 seconds the rate is 2, and going from 0.5 to 0 takes 0.25 seconds.
        s.FadeSpeed = 1f / fadeLength;
    }

    private static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Time = 0f;
        s.Weight = 0f;
        s.TargetWeight = 0f;
        s.FadeSpeed = 0f;
        s.StopWhenFaded = false;
    }

    private AnimationState? Lookup(string name)
    {
        EnsureStates();
        var s = GetState(name);
        // Add returns false for a name already in the set. The play, fade and queue calls come
        // through here; the indexer returns null without a warning.
        if (s is null && warned.Add(name))
        {
            Debug.LogWarning($"Clip player on '{(IsAttached ? GameObject.Path : "(detached)")}' has no clip '{name}'.");
        }
        return s;
    }

    private AnimationState? GetState(string name)
    {
        foreach (var s in states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    private void EnsureStates()
    {
        // Does nothing once built, or while detached, so a later call tries again after the player
        // is attached.
        if (pose is not null || !IsAttached)
        {
            return;
        }
        pose = new PoseBinding(Transform);
        foreach (var c in clips)
        {
            // Empty slots are skipped, and of several clips with one name the first is kept.
            if (c is not null && GetState(c.Name) is null)
            {
                states.Add(new AnimationState(c.Name, c, pose.Bind(c)));
            }
        }
        // The default clip need not be in the list; it is added last if its name is still free.
        if (clip is not null && GetState(clip.Name) is null)
        {
            states.Add(new AnimationState(clip.Name, clip, pose.Bind(clip)));
        }
    }
}
