/*
 * Binds an animator to its controller and avatar, and runs one frame of it. EnsureBound creates
 * the runtime, and Step does nothing until that has succeeded. A step advances the layers, samples
 * the pose, fires events and state callbacks, applies root motion and finally runs IK. That order
 * matters, because each stage reads what the earlier ones left in the runtime or on the
 * transforms. Exceptions from state behaviours and move hooks are reported one by one, so a faulty
 * script does not stop the rest of the step.
 */
using System.Numerics;

namespace Ferngate.Engine;

public sealed partial class Animator
{
    private readonly List<Behaviour> hookScratch = [];
    private readonly List<Behaviour> ikReceivers = [];
    private readonly List<Behaviour> moveReceivers = [];
    private AnimatorRuntime? runtime;
    private AnimationEventDispatcher? events;
    /// <summary>
    /// Indexed by HumanBodyBones; an entry is null when the avatar does not name that bone or it
    /// was not found.
    /// </summary>
    private Transform?[] humanBones = new Transform?[(int)HumanBodyBones.LastBone];
    private Avatar? humanBonesFor;
    private bool humanBonesBound;
    /// <summary>
    /// No component count equals -1, so the first step always builds the receiver lists.
    /// </summary>
    private int receiversComponentCount = -1;

    internal AnimatorRuntime? Runtime => runtime;

    private void EnsureBound()
    {
        if (runtime is not null || controller is null || !IsAttached)
        {
            return;
        }
        if (controller is not AnimatorController ac)
        {
            Warn("\nkind", $"controller '{controller.Name}' is a {controller.GetType().Name}, which this animator cannot run.");
            return;
        }
        try
        {
            ac.Prepare();
        }
        catch (InvalidOperationException e)
        {
            // The runtime stays null, so a later call tries again.
            Warn("\nprepare", e.Message);
            return;
        }
        runtime = new AnimatorRuntime(ac, Transform);
        runtime.ResetState(this);
        events ??= new AnimationEventDispatcher(this);
        EnsureHumanBones();
        // Needed even though BindHumanBones does the same: after Unbind the bones may still be
        // bound, EnsureHumanBones then does nothing, and the new runtime's pose would not know
        // them.
        DriveHumanBones();
    }

    // Every humanoid bone is posed each frame, so what the IK pass turned last frame starts from the animation again.
    private void DriveHumanBones()
    {
        if (runtime is null || !IsHuman)
        {
            return;
        }
        foreach (var t in humanBones)
        {
            // The animator's own transform is left out because root motion accumulates in its
            // rotation, which posing it would overwrite.
            if (t.IsAlive() && t != Transform)
            {
                runtime.Pose.Drive(t, BoneChannel.Rotation);
            }
        }
    }

    private void Unbind()
    {
        runtime = null;
    }

    private void EnsureHumanBones()
    {
        if (!humanBonesBound || humanBonesFor != avatar)
        {
            BindHumanBones();
        }
    }

    private void BindHumanBones()
    {
        Array.Clear(humanBones);
        humanBonesFor = avatar;
        // Stays false while detached, so the next EnsureHumanBones looks again; a non-humanoid
        // avatar counts as bound, with no bones.
        humanBonesBound = IsAttached;
        if (avatar is not { IsHuman: true } || !IsAttached)
        {
            return;
        }
        for (var b = 0; b < humanBones.Length; b++)
        {
            if (avatar[(HumanBodyBones)b] is { } name)
            {
                humanBones[b] = BoneLookup.Find(Transform, name);
            }
        }
        PrepareLookAt();
        DriveHumanBones();
    }

    private void Step(float deltaTime)
    {
        // Held in a local so that a callback that unbinds the animator cannot pull the runtime
        // away in mid-step.
        var r = runtime;
        if (r is null || !IsAttached || IsDestroyed)
        {
            return;
        }
        // Only the layers get the scaled time. ApplyRoot takes the unscaled one so that Velocity
        // is per second of game time: at speed 2 and a 0.02 s frame the layers advance 0.04 s, and
        // a 0.1 move still divides by 0.02 to give 5.
        var dt = deltaTime * speed;
        foreach (var l in r.Layers)
        {
            r.StepLayer(l, dt);
        }
        r.Sample();
        foreach (var l in r.Layers)
        {
            r.FireEvents(l, events!);
        }
        DispatchStateCallbacks(r);
        // Comes after events and callbacks, which may have added components, and before the two
        // stages that use the lists.
        RefreshReceivers();
        ApplyRoot(r, deltaTime);
        // Last, so that world-space goals are solved from where root motion has put the character.
        RunIK(r);
    }

    /// <summary>
    /// Delivers the queued enters and exits in order, then sends OnStateUpdate to the current state
    /// and, during a transition, to the next one. A state entered in this step gets no update until
    /// the following step, because its Entered flag is cleared only after the check.
    /// </summary>
    private void DispatchStateCallbacks(AnimatorRuntime r)
    {
        var callbacks = r.Callbacks;
        // Callbacks may queue more (a behaviour that plays a state takes effect next step, but be safe).
        for (var i = 0; i < callbacks.Count; i++)
        {
            var cb = callbacks[i];
            var behaviours = r.States[cb.Layer][cb.State].Behaviours;
            if (behaviours.Length == 0)
            {
                continue;
            }
            var info = r.Info(r.Layers[cb.Layer], cb.State, cb.Time);
            foreach (var b in behaviours)
            {
                try
                {
                    if (cb.Kind == StateCallbackKind.Enter)
                    {
                        b.OnStateEnter(this, info, cb.Layer);
                    }
                    else
                    {
                        b.OnStateExit(this, info, cb.Layer);
                    }
                }
                catch (Exception e)
                {
                    Lifecycle.Report(this, $"{(cb.Kind == StateCallbackKind.Enter ? "OnStateEnter" : "OnStateExit")} of {b.GetType().Name}", e);
                }
            }
        }
        callbacks.Clear();
        foreach (var l in r.Layers)
        {
            if (!l.CurrentEntered)
            {
                UpdateBehaviours(r, l, l.Current, l.CurrentTime);
            }
            if (l.Next >= 0 && !l.NextEntered)
            {
                UpdateBehaviours(r, l, l.Next, l.NextTime);
            }
            l.CurrentEntered = false;
            l.NextEntered = false;
        }
    }

    private void UpdateBehaviours(AnimatorRuntime r, LayerRuntime l, int state, float time)
    {
        var behaviours = r.States[l.Index][state].Behaviours;
        if (behaviours.Length == 0)
        {
            return;
        }
        var info = r.Info(l, state, time);
        foreach (var b in behaviours)
        {
            try
            {
                b.OnStateUpdate(this, info, l.Index);
            }
            catch (Exception e)
            {
                Lifecycle.Report(this, $"OnStateUpdate of {b.GetType().Name}", e);
            }
        }
    }

    /// <summary>
    /// Sorts the behaviours by the hooks they override; one may land in both lists. Whether a
    /// receiver is enabled is checked at call time, so toggling it needs no rebuild.
    /// </summary>
    private void RefreshReceivers()
    {
        var go = GameObject;
        if (go.Components.Count == receiversComponentCount)
        {
            return;
        }
        receiversComponentCount = go.Components.Count;
        ikReceivers.Clear();
        moveReceivers.Clear();
        hookScratch.Clear();
        go.GetComponents(hookScratch);
        foreach (var b in hookScratch)
        {
            if (HookTable.Overrides(b.GetType(), nameof(OnAnimatorIK)))
            {
                ikReceivers.Add(b);
            }
            if (HookTable.Overrides(b.GetType(), nameof(OnAnimatorMove)))
            {
                moveReceivers.Add(b);
            }
        }
    }

    private void ApplyRoot(AnimatorRuntime r, float deltaTime)
    {
        var t = Transform;
        // Scales the local root delta and turns it into world space: (0, 0, 0.1) at scale 2,
        // facing 90° about Y, gives (0.2, 0, 0).
        DeltaPosition = Vector3.Transform(r.RootDeltaPosition * t.LossyScale, t.Rotation);
        DeltaRotation = r.RootDeltaRotation;
        Velocity = deltaTime > 0f ? DeltaPosition / deltaTime : Vector3.Zero;
        var handled = false;
        foreach (var b in moveReceivers)
        {
            if (!b.IsActiveAndEnabled)
            {
                continue;
            }
            // Set before the call, so an enabled receiver takes over root motion even if it
            // throws; the built-in move below is then skipped.
            handled = true;
            try
            {
                b.OnAnimatorMove();
            }
            catch (Exception e)
            {
                Lifecycle.Report(b, nameof(OnAnimatorMove), e);
            }
        }
        if (!handled && applyRootMotion && (DeltaPosition != Vector3.Zero || DeltaRotation != Quaternion.Identity))
        {
            t.Position += DeltaPosition;
            // Multiplying on the right applies the turn in the character's own space.
            t.Rotation = t.Rotation * DeltaRotation;
        }
    }
}
