/*
 * Drives scene objects along a TimelineAsset with a playhead kept in seconds. Play binds the
 * tracks to objects, then Update moves the playhead by the frame's delta through Advance. Two
 * passes use it: Apply sets what depends on the moment alone (visibility, poses, cameras, alpha)
 * and may be repeated freely, while Fire starts the one-off items whose time lies in the stretch
 * just passed. Setting Time or calling Evaluate runs Apply without Fire, so scrubbing starts no
 * sounds and calls no signal methods. Bound keeps what a track was resolved to, and the sounding
 * list keeps the sources that Pause and Stop must reach.
 */
namespace Ferngate.Engine;

public enum DirectorState
{
    Stopped,
    Paused,
    /// <summary>
    /// Also covers a director that has reached its end under DirectorWrapMode.Hold: it stays
    /// Playing at the last moment until it is paused or stopped.
    /// </summary>
    Playing,
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on the objects under its own: shows and hides objects over time ranges,
/// moves transforms along keyed poses and starts their animator states or legacy clips, starts sounds on a
/// source, moves cameras and cuts between them, fades canvas groups and graphics, and calls methods by name at
/// signal times. Each discrete item (a sound, a state start, a signal) fires once each time play passes it.
/// A track whose object or clip is missing is skipped with one warning naming the timeline and the track;
/// the rest plays. Hiding or destroying the director's object stops it.
/// </summary>
public sealed class TimelineDirector : Behaviour
{
    public TimelineAsset? Timeline;
    /// <summary>
    /// Acts at each enabling, not just the first: disabling stops the director, so enabling it
    /// again starts a new play.
    /// </summary>
    public bool PlayOnAwake = true;
    public DirectorUpdateMode TimeUpdateMode = DirectorUpdateMode.GameTime;

    /// <summary>What happens at the end; set from the timeline when it is bound, unless <see cref="KeepWrapMode"/>.</summary>
    public DirectorWrapMode ExtrapolationMode = DirectorWrapMode.None;

    /// <summary>Keeps <see cref="ExtrapolationMode"/> as set on the director rather than the timeline's own.</summary>
    public bool KeepWrapMode;

    /// <summary>
    /// One entry per track, in timeline order. A track whose object was not found is listed too,
    /// with a null Target, and is passed over.
    /// </summary>
    private readonly List<Bound> bound = [];
    /// <summary>
    /// Sources started since the last stop. A source stays listed after its clip has ended.
    /// </summary>
    private readonly List<AudioSource> sounding = [];
    // Each signal's receiver and event, found and looked up as the timeline is bound: a signal in play reflects over nothing.
    private readonly List<(GameObject Receiver, AnimationEventDispatcher Dispatcher)> dispatchers = [];
    /// <summary>
    /// Matches Timeline.Signals index for index, as the list stood when it was bound.
    /// </summary>
    private AnimationEvent[] signalEvents = [];
    /// <summary>
    /// Compared by reference, so changing the tracks of the same asset in place does not lead to a
    /// new Bind.
    /// </summary>
    private TimelineAsset? boundTimeline;
    private float time;
    private bool audioHeld;
    /// <summary>
    /// Needed under Hold, where Advance meets the end again on each frame. It is cleared when play
    /// starts from stopped, so moving Time back during a hold does not raise EndReached a second
    /// time.
    /// </summary>
    private bool endReachedRaised;

    public DirectorState State { get; private set; } = DirectorState.Stopped;

    public bool IsPlaying => State == DirectorState.Playing;

    /// <summary>Seconds into the timeline. Setting it while playing or paused moves there and shows that moment.</summary>
    public float Time
    {
        get => time;
        set
        {
            // Without a timeline Duration is 0, so setting 5 stores 0. A stopped director only
            // stores the time, and Play starts from there.
            time = Math.Clamp(value, 0f, Duration);
            if (State != DirectorState.Stopped)
            {
                // Items jumped over do not fire: going from 2 to 6 shows 6, and a signal at 4 is
                // not raised. The next frame fires from just after 6.
                Apply(time);
            }
        }
    }

    public float Duration => Timeline?.Duration ?? 0f;

    /// <summary>Raised once each time the director stops: at the end, by <see cref="Stop"/>, or when hidden.</summary>
    public event Action<TimelineDirector>? Stopped;

    public event Action<TimelineDirector>? Played;

    public event Action<TimelineDirector>? Paused;

    /// <summary>Raised when play reaches the end (before <see cref="Stopped"/> when the wrap mode is none; each lap when looping).</summary>
    public event Action<TimelineDirector>? EndReached;

    /// <summary>Raised at each signal as play passes it, before its method is called.</summary>
    public event Action<TimelineDirector, TimelineSignal>? SignalRaised;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && State == DirectorState.Stopped)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        if (State != DirectorState.Playing || Timeline is null)
        {
            return;
        }
        // Engine.Time is written out because plain Time means this class's own property here. A
        // mode other than UnscaledGameTime takes the scaled delta.
        var delta = TimeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        // A delta of 0, as when game time is frozen, holds the sounds while State stays Playing.
        // The first frame with a positive delta lets them go on.
        HoldAudio(delta <= 0f);
        if (delta > 0f)
        {
            Advance(delta);
        }
    }

    /// <summary>Starts from <see cref="Time"/> when stopped, or goes on from where it was paused.</summary>
    public void Play()
    {
        if (Timeline is null || State == DirectorState.Playing)
        {
            return;
        }
        if (!ReferenceEquals(boundTimeline, Timeline))
        {
            Bind();
        }
        // Read before State changes. A resume must not fire the items at the paused time again, as
        // they went off when play arrived there.
        var wasStopped = State == DirectorState.Stopped;
        // Must come before Fire: Fire drops its remaining signals when it sees Stopped, and a
        // listener's call to Stop would return at once if State were still Stopped.
        State = DirectorState.Playing;
        HoldAudio(false);
        if (wasStopped)
        {
            endReachedRaised = false;
            Apply(time);
            // Items at the start time belong to this play.
            Fire(time - 1e-5f, time);
        }
        Played?.Invoke(this);
    }

    public void Pause()
    {
        if (State != DirectorState.Playing)
        {
            return;
        }
        State = DirectorState.Paused;
        HoldAudio(true);
        Paused?.Invoke(this);
    }

    /// <summary>
    /// Follows Play's rules, so it also starts a stopped director and does nothing to a playing
    /// one.
    /// </summary>
    public void Resume() => Play();

    /// <summary>Stops and goes back to 0; the sounds it started stop. Stopping a stopped director raises nothing.</summary>
    public void Stop()
    {
        if (State == DirectorState.Stopped)
        {
            return;
        }
        State = DirectorState.Stopped;
        // Nothing is applied for time 0: the objects keep the look they were last given.
        time = 0f;
        foreach (var source in sounding)
        {
            if (source.IsAlive())
            {
                source.UnPause();
                source.Stop();
            }
        }
        // Emptied before the event, so a listener that calls Play begins with a fresh list.
        sounding.Clear();
        audioHeld = false;
        Stopped?.Invoke(this);
    }

    /// <summary>Shows the moment <see cref="Time"/> without playing (for a paused or held director).</summary>
    public void Evaluate()
    {
        if (Timeline is null)
        {
            return;
        }
        if (!ReferenceEquals(boundTimeline, Timeline))
        {
            Bind();
        }
        Apply(time);
    }

    private void Advance(float delta)
    {
        var duration = Duration;
        var from = time;
        var to = time + delta;
        if (to < duration)
        {
            // Stored first so that listeners reading Time see the new moment. Apply then runs
            // before Fire, so a signal's method finds the objects already in place.
            time = to;
            Apply(time);
            Fire(from, time);
            return;
        }
        // Takes in items at the duration itself, whatever the wrap mode. Under Hold, later frames
        // arrive with from equal to duration, an empty range, so nothing fires twice.
        Fire(from, duration);
        switch (ExtrapolationMode)
        {
            // A remainder by 0 would be NaN, so a loop of length 0 falls through to the default
            // case and stops.
            case DirectorWrapMode.Loop when duration > 0f:
                // Time past the end carries over. With duration 10, from 9.9 and delta 0.3, to is
                // 10.2 and rest is 0.2. The remainder keeps rest below duration even when a frame
                // is longer than a lap.
                var rest = (to - duration) % duration;
                Apply(duration);
                EndReached?.Invoke(this);
                // A listener may have stopped the director, and going on would overwrite the time
                // that Stop reset.
                if (State != DirectorState.Playing)
                {
                    return;
                }
                time = rest;
                Apply(time);
                // The range leaves out its lower bound, so it starts just below 0; with 0 there,
                // items at time 0 would be lost on the new lap.
                Fire(-1e-5f, time);
                break;
            case DirectorWrapMode.Hold:
                time = duration;
                Apply(time);
                if (!endReachedRaised)
                {
                    endReachedRaised = true;
                    EndReached?.Invoke(this);
                }
                break;
            default:
                time = duration;
                Apply(time);
                EndReached?.Invoke(this);
                Stop();
                break;
        }
    }

    /// <summary>Fires the items in (from, to]: sound starts, state starts, signals.</summary>
    private void Fire(float from, float to)
    {
        // Order within one range goes by track, then states, parameters and sounds, with signals
        // after all tracks. Time does not sort them: in (1, 2], a sound at 1.9 starts before a
        // signal at 1.1 is raised.
        foreach (var b in bound)
        {
            if (b.Target is null || !b.Target.IsAlive())
            {
                continue;
            }
            var track = b.Track;
            foreach (var (t, name, fade) in track.Plays)
            {
                // Half-open ranges meet without gap or overlap: an item at 2 fires in (1.9, 2] and
                // not in (2, 2.1].
                if (t > from && t <= to)
                {
                    StartState(b, name, fade);
                }
            }
            foreach (var (t, parameter, value) in track.Sets)
            {
                if (t > from && t <= to && b.Animator.IsAlive())
                {
                    if (value is "true" or "false")
                    {
                        b.Animator.SetBool(parameter, value == "true");
                    }
                    else
                    {
                        // The value is kept as text until now. TimelineLoader has checked that it
                        // is a number, so a timeline read by it parses here.
                        b.Animator.SetFloat(parameter, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
                    }
                }
            }
            for (var i = 0; i < track.Clips.Count; i++)
            {
                var item = track.Clips[i];
                // Clips is as long as track.Clips only once Bind has found the target. Tracks
                // without one were skipped above, which keeps the index in range. A null entry is
                // a sound that was not found.
                if (item.Time > from && item.Time <= to && b.Clips[i] is { } clip && b.Source.IsAlive())
                {
                    b.Source.Clip = clip;
                    b.Source.Volume = item.Volume;
                    b.Source.Play();
                    if (!sounding.Contains(b.Source))
                    {
                        sounding.Add(b.Source);
                    }
                }
            }
        }
        if (Timeline is null)
        {
            return;
        }
        // Held in a local, so a listener that assigns another Timeline does not change the list
        // being walked.
        var signals = Timeline.Signals;
        for (var i = 0; i < signals.Count; i++)
        {
            var signal = signals[i];
            if (signal.Time > from && signal.Time <= to)
            {
                SignalRaised?.Invoke(this, signal);
                if (State == DirectorState.Stopped || !IsAttached || IsDestroyed)
                {
                    // A listener stopped or removed the director: the rest of this play is off.
                    return;
                }
                Deliver(signal, i);
            }
        }
    }

    private void Deliver(TimelineSignal signal, int index)
    {
        // Looked up at each signal rather than kept from Bind, so a receiver created since then is
        // found. A missing one is therefore warned about each time its signal comes up.
        var receiver = Resolve(signal.Receiver);
        if (receiver is null)
        {
            Warn($"signal '{signal.Method}' at {signal.Time:0.##} s (line {signal.Line})", $"no object '{signal.Receiver}'");
            return;
        }
        // The fallback covers a signal list that is longer than it was when signalEvents was
        // filled.
        var e = index < signalEvents.Length ? signalEvents[index] : new AnimationEvent { Time = signal.Time, FunctionName = signal.Method };
        DispatcherOf(receiver).Fire(e);
    }

    private AnimationEventDispatcher DispatcherOf(GameObject receiver)
    {
        foreach (var (go, dispatcher) in dispatchers)
        {
            if (go == receiver)
            {
                return dispatcher;
            }
        }
        // A receiver that first turns up during play gets its dispatcher here, without the Prepare
        // call that BindSignals makes.
        var made = new AnimationEventDispatcher(receiver.Transform);
        dispatchers.Add((receiver, made));
        return made;
    }

    private void BindSignals(TimelineAsset timeline)
    {
        dispatchers.Clear();
        var signals = timeline.Signals;
        signalEvents = new AnimationEvent[signals.Count];
        for (var i = 0; i < signals.Count; i++)
        {
            var signal = signals[i];
            // Filled even when the receiver is missing, to keep the indexes matched. The warning
            // is left to Deliver, since the object may exist by the time the signal comes.
            signalEvents[i] = new AnimationEvent { Time = signal.Time, FunctionName = signal.Method };
            if (Resolve(signal.Receiver) is { } receiver)
            {
                DispatcherOf(receiver).Prepare(signal.Method);
            }
        }
    }

    private void StartState(Bound b, string name, float fade)
    {
        // An animator wins over legacy clips when the object has both.
        if (b.Animator.IsAlive())
        {
            if (fade > 0f)
            {
                b.Animator.CrossFadeInFixedTime(name, fade);
            }
            else
            {
                b.Animator.Play(name, 0, 0f);
            }
            return;
        }
        if (b.Legacy.IsAlive())
        {
            // With a fade, the clip is looked up by name first to learn whether it exists; without
            // one, the result of Play tells.
            var started = fade > 0f ? b.Legacy[name] is not null : b.Legacy.Play(name);
            if (fade > 0f && started)
            {
                b.Legacy.CrossFade(name, fade);
            }
            // Add returns false for a name already in the set, so a missing clip warns once per
            // track until the next Bind, not on each lap.
            if (!started && b.WarnedState.Add(name))
            {
                Warn(b.Track.Describe, $"'{b.Target!.Name}' has no clip '{name}'");
            }
        }
    }

    private void Apply(float at)
    {
        foreach (var b in bound)
        {
            if (b.Target is null || !b.Target.IsAlive())
            {
                continue;
            }
            var track = b.Track;
            switch (track.Kind)
            {
                case TimelineTrackKind.Activation:
                    // The second test keeps an object shown at the very end if its range reaches
                    // that far. With duration 10, a range of 4 to 10 is shown at 10, while the
                    // test leaves out one of 4 to 9.
                    var shown = track.ShownAt(at) || (at >= Duration && track.Ranges.Exists(r => r.End >= Duration));
                    if (b.Target.ActiveSelf != shown)
                    {
                        b.Target.SetActive(shown);
                    }
                    break;
                case TimelineTrackKind.Animation:
                case TimelineTrackKind.Camera:
                    // A track that only plays states has no keys, and its object's transform is
                    // left alone.
                    if (track.Pose is { Count: > 0 } pose)
                    {
                        pose.Sample(at, out var position, out var rotation, out var fov);
                        b.Target.Transform.LocalPosition = position;
                        b.Target.Transform.LocalRotation = rotation;
                        // Bind sets Camera for camera tracks only. Without a field of view in the
                        // keys, the camera keeps its own.
                        if (pose.HasFieldOfView && b.Camera.IsAlive())
                        {
                            b.Camera.FieldOfView = fov;
                        }
                    }
                    break;
                case TimelineTrackKind.Cut:
                    var cut = track.CutAt(at);
                    for (var i = 0; i < b.Cameras.Length; i++)
                    {
                        if (b.Cameras[i] is { } camera && camera.IsAlive())
                        {
                            camera.Enabled = i == cut;
                        }
                    }
                    break;
                case TimelineTrackKind.Fade:
                    var alpha = track.AlphaAt(at);
                    // When both are present the canvas group alone is faded and the graphic keeps
                    // its alpha.
                    if (b.Group.IsAlive())
                    {
                        b.Group.Alpha = alpha;
                    }
                    else if (b.Graphic.IsAlive())
                    {
                        var c = b.Graphic.Color;
                        b.Graphic.Color = new Color(c.R, c.G, c.B, alpha);
                    }
                    break;
            }
        }
    }

    private void HoldAudio(bool hold)
    {
        // Update calls this on each playing frame; the flag limits Pause and UnPause to the
        // moments when the hold changes.
        if (hold == audioHeld)
        {
            return;
        }
        audioHeld = hold;
        foreach (var source in sounding)
        {
            if (!source.IsAlive())
            {
                continue;
            }
            if (hold)
            {
                source.Pause();
            }
            else
            {
                source.UnPause();
            }
        }
    }

    /// <summary>Finds every track's object and parts once per timeline; what is missing is warned about once and skipped.</summary>
    private void Bind()
    {
        bound.Clear();
        // Recorded before the lookups, so a timeline with missing objects is not searched and
        // warned about again at the next Play.
        boundTimeline = Timeline;
        if (Timeline is null)
        {
            return;
        }
        if (!KeepWrapMode)
        {
            // Replaces a mode set before binding. One assigned afterwards lasts until another
            // timeline is bound.
            ExtrapolationMode = Timeline.WrapMode;
        }
        BindSignals(Timeline);
        foreach (var track in Timeline.Tracks)
        {
            var b = new Bound(track);
            bound.Add(b);
            if (track.Kind == TimelineTrackKind.Cut)
            {
                // A cut track has no object of its own; the director's stands in because Apply
                // skips a null Target.
                b.Target = GameObject;
                b.Cameras = new Camera?[track.Cuts.Count];
                for (var i = 0; i < track.Cuts.Count; i++)
                {
                    b.Cameras[i] = Resolve(track.Cuts[i].Camera)?.GetComponent<Camera>();
                    if (b.Cameras[i] is null)
                    {
                        Warn(track.Describe, $"no camera '{track.Cuts[i].Camera}'");
                    }
                }
                continue;
            }
            var target = Resolve(track.Target);
            if (target is null)
            {
                Warn(track.Describe, $"no object '{track.Target}'");
                continue;
            }
            b.Target = target;
            switch (track.Kind)
            {
                case TimelineTrackKind.Animation:
                    b.Animator = target.GetComponent<Animator>();
                    b.Legacy = target.GetComponent<Animation>();
                    // A track with only a pose needs neither part, so it gives no warning.
                    if ((track.Plays.Count > 0 || track.Sets.Count > 0) && b.Animator is null && b.Legacy is null)
                    {
                        Warn(track.Describe, $"'{target.Name}' has neither an animator nor legacy clips; its states are skipped");
                    }
                    break;
                case TimelineTrackKind.Camera:
                    b.Camera = target.GetComponent<Camera>();
                    break;
                case TimelineTrackKind.Audio:
                    b.Source = target.GetComponent<AudioSource>();
                    b.Clips = new AudioClip?[track.Clips.Count];
                    var missing = new List<string>();
                    for (var i = 0; i < track.Clips.Count; i++)
                    {
                        b.Clips[i] = Resources.Find(typeof(AudioClip), track.Clips[i].Clip) as AudioClip;
                        if (b.Clips[i] is null)
                        {
                            missing.Add($"'{track.Clips[i].Clip}' (line {track.Clips[i].Line})");
                        }
                    }
                    // With no source no sound can start, so this warning replaces the one about
                    // missing sounds.
                    if (b.Source is null)
                    {
                        Warn(track.Describe, $"'{target.Name}' has no audio source");
                    }
                    else if (missing.Count > 0)
                    {
                        Warn(track.Describe, $"no sound {string.Join(", ", missing)}; the other sounds play");
                    }
                    break;
                case TimelineTrackKind.Fade:
                    b.Group = target.GetComponent<UI.CanvasGroup>();
                    b.Graphic = target.GetComponent<UI.Graphic>();
                    if (b.Group is null && b.Graphic is null)
                    {
                        Warn(track.Describe, $"'{target.Name}' has neither a canvas group nor a graphic");
                        // Makes Apply pass over the track, as for an object that was not found.
                        b.Target = null;
                    }
                    break;
            }
        }
    }

    /// <summary>"." the director's object, "A/B" below it, "../A" from its parent, "/Root/A" from a root of the scene.</summary>
    private GameObject? Resolve(string path)
    {
        if (path == ".")
        {
            return GameObject;
        }
        if (path.StartsWith('/'))
        {
            return GameObject.Find(path[1..]);
        }
        var from = Transform;
        var rest = path;
        // Each "../" climbs one parent: from Scene/Stage/Director, "../../Door" goes up to Scene
        // and looks for "Door" below it. Climbing past a root gives null.
        while (rest.StartsWith("../", StringComparison.Ordinal))
        {
            from = from.Parent;
            if (from is null)
            {
                return null;
            }
            rest = rest[3..];
        }
        return from.Find(rest)?.GameObject;
    }

    private void Warn(string what, string problem)
    {
        var name = Timeline?.Name ?? "?";
        Debug.LogWarning($"Timeline '{name}' on '{GameObject.Path}', track {what}: {problem}; the rest plays.");
    }

    /// <summary>
    /// Bind fills the parts that the track's kind uses and leaves the rest null or empty. A part
    /// may be destroyed after binding, so users test IsAlive before touching it.
    /// </summary>
    private sealed class Bound(TimelineTrack track)
    {
        public TimelineTrack Track { get; } = track;

        public GameObject? Target { get; set; }

        public Animator? Animator { get; set; }

        public Animation? Legacy { get; set; }

        public Camera? Camera { get; set; }

        /// <summary>
        /// Matches track.Cuts index for index; null where no camera was found.
        /// </summary>
        public Camera?[] Cameras { get; set; } = [];

        public AudioSource? Source { get; set; }

        public AudioClip?[] Clips { get; set; } = [];

        public UI.CanvasGroup? Group { get; set; }

        public UI.Graphic? Graphic { get; set; }

        public HashSet<string> WarnedState { get; } = [];
    }
}
