/*
 * Runs an animator controller's state machines and turns their state into a pose, root motion,
 * events and callbacks. ResetState sets the starting values; StepLayer then advances one layer's
 * clocks and may start, interrupt or finish a transition, queuing enter and exit callbacks as it
 * goes. Sample and FireEvents read the previous and current times that StepLayer left behind, so a
 * layer must be stepped before either covers new time. The layers share one array of parameter
 * values. Each blend tree state also keeps its child weights in a buffer that the length and pose
 * code refill and the root motion and event code reuse.
 */
using System.Numerics;

namespace Ferngate.Engine;

/// <summary>An animator's bound controller: parameter values, layers, states and the pose buffers.</summary>
internal sealed class AnimatorRuntime
{
    // Just before a state's start time, so an event on its first frame fires when the state is entered.
    private const float EnterEpsilon = 1e-6f;

    public AnimatorRuntime(AnimatorController controller, Transform root)
    {
        // Assigned before the pose binding is built, because the ParameterIndex callback handed to
        // it reads Controller.
        Controller = controller;
        Pose = new PoseBinding(root, ParameterIndex, controller.Parameters.Count);
        Values = new float[controller.Parameters.Count];
        DampVelocity = new float[Values.Length];
        Layers = new LayerRuntime[controller.Layers.Count];
        States = new StateRuntime[Layers.Length][];
        for (var i = 0; i < Layers.Length; i++)
        {
            var def = controller.Layers[i];
            Layers[i] = new LayerRuntime(def, i);
            States[i] = new StateRuntime[def.States.Count];
            for (var s = 0; s < def.States.Count; s++)
            {
                States[i][s] = new StateRuntime(def.States[s], Pose);
            }
        }
        // Masks need every bone known, so they are built once all clips are bound.
        for (var i = 0; i < Layers.Length; i++)
        {
            if (controller.Layers[i].Mask.Count > 0)
            {
                Layers[i].Mask = Pose.BuildMask(controller.Layers[i].Mask);
            }
        }
    }

    public AnimatorController Controller { get; }

    public PoseBinding Pose { get; }

    /// <summary>
    /// One slot per controller parameter, in the same order, with every type stored as a float: a
    /// bool is 0 or 1 and an int is its converted value. All layers read and write this one array.
    /// </summary>
    public float[] Values { get; }

    public float[] DampVelocity { get; }

    public LayerRuntime[] Layers { get; }

    /// <summary>
    /// Indexed by layer, then by state, in the order of the controller's definitions, so a
    /// transition's destination index can be used directly as the second index.
    /// </summary>
    public StateRuntime[][] States { get; }

    /// <summary>
    /// Enter and exit notices in the order they happened. Steps only append to it and ResetState
    /// empties it, so whoever consumes the queue must also clear it.
    /// </summary>
    public List<StateCallback> Callbacks { get; } = new(16);

    /// <summary>
    /// Root movement over the base layer's latest time window, as worked out by the last Sample.
    /// ResetState leaves this and the rotation as they were.
    /// </summary>
    public Vector3 RootDeltaPosition { get; private set; }

    public Quaternion RootDeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>
    /// Lookup for the pose binding. An unknown name and a parameter of a type other than Float both
    /// give -1, so only float parameters can be matched by name.
    /// </summary>
    private int ParameterIndex(string name) =>
        Controller.ParameterByName.TryGetValue(name, out var i) && Controller.Parameters[i].Type == AnimatorControllerParameterType.Float ? i : -1;

    /// <summary>Default parameter values, default states from time 0 (their enter callbacks queued), default weights.</summary>
    public void ResetState(Animator animator)
    {
        _ = animator;
        for (var i = 0; i < Values.Length; i++)
        {
            var p = Controller.Parameters[i];
            Values[i] = p.Type switch
            {
                AnimatorControllerParameterType.Float => p.DefaultFloat,
                AnimatorControllerParameterType.Int => p.DefaultInt,
                AnimatorControllerParameterType.Bool => p.DefaultBool ? 1f : 0f,
                _ => 0f,
            };
            DampVelocity[i] = 0f;
        }
        Callbacks.Clear();
        foreach (var l in Layers)
        {
            // The base layer has full weight whatever its definition says, and Sample treats it
            // the same way.
            l.Weight = l.Index == 0 ? 1f : l.Definition.DefaultWeight;
            l.Next = -1;
            l.Transition = null;
            // A play request still waiting is dropped, so it cannot override the default state on
            // the next step.
            l.Pending = null;
            l.NextEntered = false;
            l.Current = l.Definition.DefaultStateIndex;
            l.CurrentTime = 0f;
            l.CurrentPrevious = -EnterEpsilon;
            l.CurrentEntered = true;
            Callbacks.Add(new StateCallback(StateCallbackKind.Enter, l.Index, l.Current, 0f));
        }
    }

    public AnimatorStateInfo Info(LayerRuntime layer, int state, float time)
    {
        var sr = States[layer.Index][state];
        var def = sr.Definition;
        var multiplier = def.SpeedParameterIndex >= 0 ? Values[def.SpeedParameterIndex] : 1f;
        var motion = MotionLength(sr);
        // Playback direction does not matter for a duration, hence the absolute value. A motion of
        // 2 s at speed 0.5 with multiplier 1 reports 4 s; at an effective speed of 0 the plain
        // motion length is reported, which avoids dividing by zero.
        var effective = MathF.Abs(def.Speed * multiplier);
        return new AnimatorStateInfo(def.FullPathHash, def.NameHash, def.TagHash, time, effective > 0f ? motion / effective : motion, def.Speed, multiplier, def.Loops);
    }

    // State machines -------------------------------------------------------------------------------------

    public void StepLayer(LayerRuntime l, float dt)
    {
        if (l.Pending is { } p)
        {
            // Cleared before it is applied, so a request takes effect at most once. When it
            // changes the layer, the step ends there and the new state shows its requested start
            // time instead of start plus dt.
            l.Pending = null;
            if (ApplyPlay(l, p))
            {
                return;
            }
        }
        // A state entered since the last step keeps its start as the previous time, so events on its first
        // frame still fire.
        if (l.Next >= 0)
        {
            if (!l.CurrentEntered)
            {
                // Previous and current times bound the window that events, root motion and looping
                // exit times look at. While the entered flag is set the window keeps its start, so
                // the flag has to be cleared once the entry has been handled, or later windows
                // would reach back to the entry again.
                l.CurrentPrevious = l.CurrentTime;
            }
            l.CurrentTime += NormalizedStep(States[l.Index][l.Current], dt);
            if (!l.NextEntered)
            {
                l.NextPrevious = l.NextTime;
            }
            l.NextTime += NormalizedStep(States[l.Index][l.Next], dt);
            // Transitions progress in seconds and count the size of the step, so a negative dt
            // still moves them towards their end while it runs the states backwards.
            l.TransitionElapsed += MathF.Abs(dt);
            if (l.TransitionElapsed >= l.TransitionDuration)
            {
                // The step that completes a transition does not look for a new one; the new
                // current state's transitions are first checked on the next step.
                FinishTransition(l);
            }
            else
            {
                CheckInterruption(l);
            }
            return;
        }
        if (!l.CurrentEntered)
        {
            l.CurrentPrevious = l.CurrentTime;
        }
        l.CurrentTime += NormalizedStep(States[l.Index][l.Current], dt);
        CheckTransitions(l);
    }

    /// <summary>
    /// Converts seconds into passes of the motion: dt 0.1 at speed 2 over a 0.5 s motion gives 0.4.
    /// A negative speed gives a negative step, and a motion of zero length does not advance at all.
    /// </summary>
    private float NormalizedStep(StateRuntime sr, float dt)
    {
        var def = sr.Definition;
        var multiplier = def.SpeedParameterIndex >= 0 ? Values[def.SpeedParameterIndex] : 1f;
        var length = MotionLength(sr);
        return length > 0f ? dt * def.Speed * multiplier / length : 0f;
    }

    /// <summary>Seconds of one pass of the state's motion at speed 1 (a state without motion lasts a second).</summary>
    public float MotionLength(StateRuntime sr)
    {
        if (sr.Clip is { } c)
        {
            return c.Clip.Length;
        }
        var tree = sr.Definition.BlendTree;
        // Leaves before BlendWeights, which indexes the first child.
        if (tree is null || sr.Children.Length == 0)
        {
            return 1f;
        }
        // Refills the state's child weights from the present parameter values, so asking for a
        // length also changes what later readers of that buffer see.
        BlendWeights(sr, tree);
        var length = 0f;
        for (var i = 0; i < sr.Children.Length; i++)
        {
            if (sr.Children[i] is { } child && sr.ChildWeights[i] > 0f)
            {
                // Weighted average of the children's durations, each divided by its time scale.
                // Weights 0.25 and 0.75 over clips of 1 s and 2 s give 0.25 + 1.5 = 1.75 s. The
                // lower bound on the time scale prevents a division by zero, and a null child adds
                // nothing.
                length += sr.ChildWeights[i] * child.Clip.Length / MathF.Max(1e-4f, tree.Children[i].TimeScale);
            }
        }
        return length > 0f ? length : 1f;
    }

    /// <summary>
    /// Writes one weight per child into the state's buffer, which must be as long as the child
    /// list. The weights add up to 1 apart from rounding. An unbound axis parameter (negative
    /// index) reads as 0.
    /// </summary>
    private void BlendWeights(StateRuntime sr, BlendTree tree)
    {
        var w = sr.ChildWeights;
        var children = tree.Children;
        Array.Clear(w);
        var x = tree.ParameterXIndex >= 0 ? Values[tree.ParameterXIndex] : 0f;
        if (children.Count == 1)
        {
            w[0] = 1f;
            return;
        }
        if (tree.Type == BlendTreeType.Simple1D)
        {
            // The one-dimensional search needs thresholds in ascending order. Values at or below
            // the first threshold use the first child alone, and values beyond the last use the
            // last child alone.
            if (x <= children[0].Threshold)
            {
                w[0] = 1f;
                return;
            }
            for (var i = 0; i < children.Count - 1; i++)
            {
                var a = children[i].Threshold;
                var b = children[i + 1].Threshold;
                if (x <= b)
                {
                    // With thresholds 0, 2 and 6 and x = 3, the pair 2 and 6 is chosen and u = (3
                    // - 2) / (6 - 2) = 0.25, so the second child gets 0.75 and the third 0.25.
                    var u = b > a ? (x - a) / (b - a) : 1f;
                    w[i] = 1f - u;
                    w[i + 1] = u;
                    return;
                }
            }
            w[^1] = 1f;
            return;
        }
        // Gradient bands: each child's influence falls off linearly towards every other child.
        var y = tree.ParameterYIndex >= 0 ? Values[tree.ParameterYIndex] : 0f;
        var p = new Vector2(x, y);
        var total = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var pi = new Vector2(children[i].PositionX, children[i].PositionY);
            var h = 1f;
            for (var j = 0; j < children.Count; j++)
            {
                if (j == i)
                {
                    continue;
                }
                var pij = new Vector2(children[j].PositionX, children[j].PositionY) - pi;
                var len2 = pij.LengthSquared();
                // Children at the same position have no direction between them; skipping the pair
                // avoids dividing by zero and lets both keep their influence.
                if (len2 <= 1e-12f)
                {
                    continue;
                }
                // The projection is 0 at this child and 1 at the other, and the tightest limit
                // wins. With children at (0,0) and (2,0) and the point at (0.5,0), the first gets
                // 1 - 1/4 = 0.75 and the second 1 - 3/4 = 0.25.
                h = MathF.Min(h, 1f - (Vector2.Dot(p - pi, pij) / len2));
            }
            w[i] = MathF.Max(0f, h);
            total += w[i];
        }
        if (total <= 0f)
        {
            // Outside every band: the nearest child.
            var best = 0;
            var bestD = float.MaxValue;
            for (var i = 0; i < children.Count; i++)
            {
                var d = Vector2.DistanceSquared(p, new Vector2(children[i].PositionX, children[i].PositionY));
                if (d < bestD)
                {
                    bestD = d;
                    best = i;
                }
            }
            w[best] = 1f;
            return;
        }
        for (var i = 0; i < w.Length; i++)
        {
            // The raw influences need not add up to 1, so they are normalized to keep the pose
            // from being over- or under-weighted.
            w[i] /= total;
        }
    }

    /// <summary>
    /// Real seconds for one pass of the current state at its present speed, used to turn a relative
    /// transition duration into seconds. A duration of 0.25 on a 2 s motion at speed 2 becomes 0.25
    /// s, since one pass takes 1 s. At speed 0 it falls back to the unscaled length.
    /// </summary>
    private float CurrentSeconds(LayerRuntime l)
    {
        var sr = States[l.Index][l.Current];
        var def = sr.Definition;
        var multiplier = def.SpeedParameterIndex >= 0 ? Values[def.SpeedParameterIndex] : 1f;
        var effective = MathF.Abs(def.Speed * multiplier);
        var length = MotionLength(sr);
        return effective > 0f ? length / effective : length;
    }

    /// <summary>
    /// Any-state transitions are tried before the state's own, and the first that passes wins, so
    /// list order is priority. At most one transition starts per call.
    /// </summary>
    private void CheckTransitions(LayerRuntime l)
    {
        foreach (var t in l.Definition.AnyStateTransitions)
        {
            if ((t.DestinationIndex != l.Current || t.CanTransitionToSelf) && Passes(t, l, l.Current, l.CurrentPrevious, l.CurrentTime))
            {
                Start(l, t);
                return;
            }
        }
        foreach (var t in States[l.Index][l.Current].Definition.Transitions)
        {
            if (Passes(t, l, l.Current, l.CurrentPrevious, l.CurrentTime))
            {
                Start(l, t);
                return;
            }
        }
    }

    private void CheckInterruption(LayerRuntime l)
    {
        // A transition begun by a play request has no definition, so it counts as None and cannot
        // be interrupted here.
        switch (l.Transition?.InterruptionSource ?? TransitionInterruptionSource.None)
        {
            case TransitionInterruptionSource.Source:
                foreach (var t in l.Definition.AnyStateTransitions)
                {
                    // Both ends of the running transition are excluded, so an any-state transition
                    // whose condition stays true does not restart the blend on each step.
                    if (t.DestinationIndex != l.Next && t.DestinationIndex != l.Current && Passes(t, l, l.Current, l.CurrentPrevious, l.CurrentTime))
                    {
                        Start(l, t);
                        return;
                    }
                }
                foreach (var t in States[l.Index][l.Current].Definition.Transitions)
                {
                    if (t.DestinationIndex != l.Next && Passes(t, l, l.Current, l.CurrentPrevious, l.CurrentTime))
                    {
                        Start(l, t);
                        return;
                    }
                }
                break;
            case TransitionInterruptionSource.Destination:
                foreach (var t in States[l.Index][l.Next].Definition.Transitions)
                {
                    if (Passes(t, l, l.Next, l.NextPrevious, l.NextTime))
                    {
                        // The destination has to become the current state first, because Start
                        // measures relative durations against the current state and blends away
                        // from it. Without this, the new transition would replace the destination
                        // and keep blending from the old source.
                        FinishTransition(l);
                        Start(l, t);
                        return;
                    }
                }
                break;
        }
    }

    /// <summary>
    /// Conditions are joined by AND, and an empty list passes. The state and its time window are
    /// passed in because an interruption may test either the source or the destination.
    /// </summary>
    private bool Passes(AnimatorStateTransition t, LayerRuntime l, int state, float previous, float current)
    {
        foreach (var c in t.Conditions)
        {
            var v = Values[c.ParameterIndex];
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => (int)v == (int)c.Threshold,
                _ => (int)v != (int)c.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }
        if (!t.HasExitTime)
        {
            return true;
        }
        var exit = t.ExitTime;
        if (exit < 1f && States[l.Index][state].Definition.Loops)
        {
            // Below one pass, the exit time comes round in every loop.
            var k = MathF.Floor(current - exit) + exit;
            return k > previous && k <= current;
        }
        // For a state that does not loop, or an exit time of one pass or more, the test stays true
        // once reached, so conditions met later can still start the transition.
        return current >= exit;
    }

    private void Start(LayerRuntime l, AnimatorStateTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (Controller.Parameters[c.ParameterIndex].Type == AnimatorControllerParameterType.Trigger)
            {
                // Triggers are used up only by a transition that is actually taken. The values are
                // shared, so a layer stepped afterwards finds the trigger already at 0.
                Values[c.ParameterIndex] = 0f;
            }
        }
        var duration = t.HasFixedDuration ? t.Duration : t.Duration * CurrentSeconds(l);
        BeginTransition(l, t.DestinationIndex, t.Offset, duration, t);
    }

    /// <summary>
    /// The offset is in normalized time and the duration in seconds. The current state stays the
    /// source, and a null transition marks a blend started by a play request.
    /// </summary>
    private void BeginTransition(LayerRuntime l, int destination, float offset, float duration, AnimatorStateTransition? t)
    {
        if (duration <= 0f)
        {
            Switch(l, destination, offset);
            return;
        }
        if (l.Next >= 0)
        {
            // A blend already running loses its destination, which was entered when that blend
            // began and so needs its exit notice. The new blend starts from zero elapsed time.
            Callbacks.Add(new StateCallback(StateCallbackKind.Exit, l.Index, l.Next, l.NextTime));
        }
        l.Next = destination;
        l.NextTime = offset;
        l.NextPrevious = offset - EnterEpsilon;
        l.NextEntered = true;
        l.TransitionElapsed = 0f;
        l.TransitionDuration = duration;
        l.Transition = t;
        Callbacks.Add(new StateCallback(StateCallbackKind.Enter, l.Index, destination, offset));
    }

    /// <summary>
    /// Cuts to a state without blending. Callbacks are queued as exit of any incoming state, exit
    /// of the current one, then enter of the destination, even when the destination is the state
    /// already playing.
    /// </summary>
    private void Switch(LayerRuntime l, int destination, float time)
    {
        if (l.Next >= 0)
        {
            Callbacks.Add(new StateCallback(StateCallbackKind.Exit, l.Index, l.Next, l.NextTime));
            l.Next = -1;
            l.Transition = null;
        }
        Callbacks.Add(new StateCallback(StateCallbackKind.Exit, l.Index, l.Current, l.CurrentTime));
        l.Current = destination;
        l.CurrentTime = time;
        l.CurrentPrevious = time - EnterEpsilon;
        l.CurrentEntered = true;
        Callbacks.Add(new StateCallback(StateCallbackKind.Enter, l.Index, destination, time));
    }

    /// <summary>
    /// Needs a transition in progress. No enter callback is queued, because the destination's was
    /// queued when the blend began. Its previous time and entered flag move along with it, so
    /// events in the window just stepped are still fired.
    /// </summary>
    private void FinishTransition(LayerRuntime l)
    {
        Callbacks.Add(new StateCallback(StateCallbackKind.Exit, l.Index, l.Current, l.CurrentTime));
        l.Current = l.Next;
        l.CurrentTime = l.NextTime;
        l.CurrentPrevious = l.NextPrevious;
        l.CurrentEntered = l.NextEntered;
        l.Next = -1;
        l.NextEntered = false;
        l.Transition = null;
    }

    /// <returns>False when the request changed nothing (the state is already playing), so the layer steps on.</returns>
    private bool ApplyPlay(LayerRuntime l, PendingPlay p)
    {
        // Negative infinity marks a request without a start time: it leaves a state alone if it is
        // already playing, and otherwise starts it at 0. An explicit time restarts even the
        // current state.
        var keep = float.IsNegativeInfinity(p.Time);
        // A negative duration means an immediate play, and zero or more means a cross-fade.
        if (p.Duration < 0f)
        {
            if (keep && l.Next < 0 && l.Current == p.State)
            {
                return false;
            }
            if (keep && l.Next == p.State)
            {
                FinishTransition(l);
                return true;
            }
            Switch(l, p.State, keep ? 0f : p.Time);
            return true;
        }
        if (keep && ((l.Next < 0 && l.Current == p.State) || l.Next == p.State))
        {
            return false;
        }
        // With fixed duration the start time is in seconds and is divided by the motion's length
        // at speed 1: 0.5 s into a 2 s motion gives 0.25. Otherwise it is already normalized.
        var offset = keep ? 0f : p.FixedDuration ? p.Time / MathF.Max(1e-4f, MotionLength(States[l.Index][p.State])) : p.Time;
        var duration = p.FixedDuration ? p.Duration : p.Duration * CurrentSeconds(l);
        BeginTransition(l, p.State, offset, duration, null);
        return true;
    }

    // Sampling -------------------------------------------------------------------------------------------

    public void Sample()
    {
        Pose.BeginPose();
        var rootPosition = Vector3.Zero;
        var rootRotation = Vector4.Zero;
        for (var i = 0; i < Layers.Length; i++)
        {
            var l = Layers[i];
            var weight = i == 0 ? 1f : l.Weight;
            if (weight <= 0f)
            {
                continue;
            }
            var additive = l.Definition.Blending == AnimatorLayerBlendingMode.Additive;
            // The transition weight splits the layer between its two states, 1 - tw for the
            // current one and tw for the next.
            var tw = l.TransitionWeight;
            Pose.BeginLayer();
            AccumulateState(States[i][l.Current], l.CurrentTime, 1f - tw, additive);
            if (l.Next >= 0)
            {
                AccumulateState(States[i][l.Next], l.NextTime, tw, additive);
            }
            Pose.ApplyLayer(weight, additive, l.Mask);
            if (i == 0)
            {
                // Only the base layer moves the root. This must follow AccumulateState for the
                // same state, which refreshes the child weights that a blend tree's root motion is
                // shared out by.
                AddRootMotion(States[i][l.Current], l.CurrentPrevious, l.CurrentTime, 1f - tw, ref rootPosition, ref rootRotation);
                if (l.Next >= 0)
                {
                    AddRootMotion(States[i][l.Next], l.NextPrevious, l.NextTime, tw, ref rootPosition, ref rootRotation);
                }
            }
        }
        Pose.WritePose();
        for (var p = 0; p < Values.Length; p++)
        {
            if (Pose.TryGetDrivenParameter(p, out var v))
            {
                // Parameters driven by the pose are copied back only after all layers are sampled,
                // so they affect later evaluations and not the pose just written.
                Values[p] = v;
            }
        }
        RootDeltaPosition = rootPosition;
        // The rotation is a weighted sum of quaternion components and needs normalizing before it
        // is a rotation again. A zero sum means nothing contributed, and normalizing that would
        // not give a valid result.
        RootDeltaRotation = rootRotation == Vector4.Zero ? Quaternion.Identity : Quaternion.Normalize(new Quaternion(rootRotation.X, rootRotation.Y, rootRotation.Z, rootRotation.W));
    }

    private void AccumulateState(StateRuntime sr, float normalizedTime, float weight, bool additive)
    {
        if (weight <= 0f)
        {
            return;
        }
        var loops = sr.Definition.Loops;
        if (sr.Clip is { } clip)
        {
            Pose.Accumulate(clip, ClipTime(clip.Clip, normalizedTime, loops), weight, additive);
            return;
        }
        if (sr.Definition.BlendTree is not { } tree)
        {
            return;
        }
        BlendWeights(sr, tree);
        for (var i = 0; i < sr.Children.Length; i++)
        {
            if (sr.Children[i] is { } child && sr.ChildWeights[i] > 0f)
            {
                // The state's weight multiplies the child's, for example 0.5 * 0.25 = 0.125.
                // Children share one normalized time, so clips of different lengths stay in phase.
                Pose.Accumulate(child, ClipTime(child.Clip, normalizedTime, loops), weight * sr.ChildWeights[i], additive);
            }
        }
    }

    /// <summary>
    /// Maps normalized time to seconds within the clip. For a 2 s clip at 1.25, a state that does
    /// not loop holds the end at 2 s, a looping one gives 0.5 s, and a ping-pong clip gives 1.5 s
    /// on its way back.
    /// </summary>
    private static float ClipTime(AnimationClip clip, float normalizedTime, bool loops)
    {
        var length = clip.Length;
        var t = normalizedTime * length;
        if (!loops)
        {
            return Math.Clamp(t, 0f, length);
        }
        return clip.WrapMode == WrapMode.PingPong ? Mathf.PingPong(t, length) : Mathf.Repeat(t, length);
    }

    private void AddRootMotion(StateRuntime sr, float previous, float current, float weight, ref Vector3 position, ref Vector4 rotation)
    {
        if (weight <= 0f)
        {
            return;
        }
        var wrap = sr.Definition.Loops ? WrapMode.Loop : WrapMode.Once;
        if (sr.Clip is { } c)
        {
            AddRoot(c.Clip, previous, current, wrap, weight, ref position, ref rotation);
            return;
        }
        for (var i = 0; i < sr.Children.Length; i++)
        {
            if (sr.Children[i] is { } child && sr.ChildWeights[i] > 0f)
            {
                AddRoot(child.Clip, previous, current, wrap, weight * sr.ChildWeights[i], ref position, ref rotation);
            }
        }
    }

    private static void AddRoot(AnimationClip clip, float previous, float current, WrapMode wrap, float weight, ref Vector3 position, ref Vector4 rotation)
    {
        if (!clip.HasRootMotion)
        {
            return;
        }
        var length = clip.Length;
        // Times before the start are raised to 0, so the tiny step back made on entering a state
        // adds no root movement.
        RootMotion.Delta(clip, MathF.Max(previous, 0f) * length, MathF.Max(current, 0f) * length, wrap, out var dp, out var dq);
        position += dp * weight;
        if (dq.W < 0f)
        {
            // A quaternion and its negation are the same rotation; bringing both to a non-negative
            // W keeps nearly equal rotations from cancelling when summed.
            dq = -dq;
        }
        rotation += new Vector4(dq.X, dq.Y, dq.Z, dq.W) * weight;
    }

    // Events -------------------------------------------------------------------------------------------

    public void FireEvents(LayerRuntime l, AnimationEventDispatcher dispatcher)
    {
        FireStateEvents(States[l.Index][l.Current], l.CurrentPrevious, l.CurrentTime, dispatcher);
        if (l.Next >= 0)
        {
            FireStateEvents(States[l.Index][l.Next], l.NextPrevious, l.NextTime, dispatcher);
        }
    }

    private void FireStateEvents(StateRuntime sr, float previous, float current, AnimationEventDispatcher dispatcher)
    {
        var clip = sr.Clip?.Clip;
        if (clip is null && sr.Definition.BlendTree is not null)
        {
            // A blend tree's events come from its strongest child only, so a blend does not double them.
            var best = -1f;
            for (var i = 0; i < sr.Children.Length; i++)
            {
                // Uses the weights left by the last blend calculation for this state. The strict
                // comparison gives a tie to the earlier child.
                if (sr.Children[i] is { } child && sr.ChildWeights[i] > best)
                {
                    best = sr.ChildWeights[i];
                    clip = child.Clip;
                }
            }
        }
        if (clip is null || clip.Events.Count == 0 || current == previous)
        {
            return;
        }
        FirePass(clip, previous, current, sr.Definition.Loops, dispatcher);
    }

    /// <summary>Fires each event whose time lies in the stretch (previous, current] of normalized time, once per pass.</summary>
    internal static void FirePass(AnimationClip clip, float previous, float current, bool loops, AnimationEventDispatcher dispatcher)
    {
        var length = clip.Length;
        var events = clip.Events;
        var forward = current > previous;
        var lo = forward ? previous : current;
        var hi = forward ? current : previous;
        // Passes before time 0 fire nothing, and a state that does not loop has only pass 0. The
        // cap limits one call to 17 passes, so a huge step cannot fire an unbounded number of
        // events.
        var first = loops ? Math.Max(0, (int)MathF.Floor(lo)) : 0;
        var last = loops ? Math.Min((int)MathF.Floor(hi), first + 16) : 0;
        for (var k = forward ? first : last; forward ? k <= last : k >= first; k += forward ? 1 : -1)
        {
            for (var j = 0; j < events.Count; j++)
            {
                // Playing backwards visits passes and events in reverse, which gives time order as
                // long as the clip's list is sorted by time.
                var e = events[forward ? j : events.Count - 1 - j];
                // For an event halfway through a looping clip and a step from 0.9 to 2.1, passes 0
                // to 2 give 0.5, 1.5 and 2.5, and only 1.5 fires.
                var at = k + (length > 0f ? e.Time / length : 0f);
                // The previous end is left out and the current end included in both directions, so
                // an event exactly on the border of two steps fires once.
                var inside = forward ? at > lo && at <= hi : at >= lo && at < hi;
                if (inside)
                {
                    dispatcher.Fire(e);
                }
            }
        }
    }

    // Behaviours ---------------------------------------------------------------------------------------

    public T? FindBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var layer in States)
        {
            foreach (var s in layer)
            {
                foreach (var b in s.Behaviours)
                {
                    if (b is T t)
                    {
                        return t;
                    }
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Same order as FindBehaviour, but collects all matches into a new array, which is empty when
    /// there are none.
    /// </summary>
    public T[] FindBehaviours<T>() where T : StateMachineBehaviour
    {
        var list = new List<T>();
        foreach (var layer in States)
        {
            foreach (var s in layer)
            {
                foreach (var b in s.Behaviours)
                {
                    if (b is T t)
                    {
                        list.Add(t);
                    }
                }
            }
        }
        return [.. list];
    }
}
