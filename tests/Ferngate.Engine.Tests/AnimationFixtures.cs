/*
 * Builds the small rig, clips and controllers that the animation tests share, and records what
 * playback calls. Clips and controllers go through the real text and JSON loaders, so these
 * helpers rely on parsing as much as the tests do. A controller gets its clips by name from the
 * ones passed in. RecordingStateBehaviour and EventReceiver note each call as text, which lets a
 * test compare whole sequences.
 */
using System.Numerics;

namespace Ferngate.Engine.Tests;

/// <summary>A three-bone rig (Rig/Arm/Hand) and clips written in the clip text format.</summary>
internal static class AnimationFixtures
{
    public static GameObject Rig(string name = "Rig")
    {
        var root = new GameObject(name);
        var arm = new GameObject("Arm");
        // Passing false keeps the local pose rather than the world pose; the local position is
        // then set as the bone's offset from its parent.
        arm.Transform.SetParent(root.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(arm.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        return root;
    }

    /// <summary>A clip that holds Arm at local x = <paramref name="x"/> (and Hand at x = <paramref name="handX"/>).</summary>
    public static AnimationClip Hold(string name, float x, float handX = 0f, float length = 1f, string extra = "") =>
        AnimationClipLoader.Parse($"""
            clip {name}
            length {length.ToString(System.Globalization.CultureInfo.InvariantCulture)}
            wrap loop
            track Arm position
            0 {x.ToString(System.Globalization.CultureInfo.InvariantCulture)} 1 0
            track Hand position
            0 {handX.ToString(System.Globalization.CultureInfo.InvariantCulture)} 0.5 0
            {extra}
            """, name + ".clip");

    /// <summary>
    /// Gives null for a name that is not among the clips, which the controller loader reports as a
    /// format error on that field.
    /// </summary>
    public static Func<string, AnimationClip?> Resolver(params AnimationClip[] clips) =>
        name => clips.FirstOrDefault(c => c.Name == name);

    public static AnimatorController Controller(string json, params AnimationClip[] clips) =>
        AnimatorControllerLoader.Parse(json, "test.json", Resolver(clips));

    public static Animator Animate(GameObject rig, AnimatorController controller)
    {
        var animator = rig.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    public static string RepoRoot() => Ferngate.Tests.RepositoryPaths.Root;
}

/// <summary>Writes what happens to a shared log, for order tests.</summary>
public sealed class RecordingStateBehaviour : StateMachineBehaviour
{
    /// <summary>
    /// Static, so it outlives a test: clear it before a run whose order is compared.
    /// </summary>
    public static readonly List<string> Log = [];

    /// <summary>
    /// Filled from the "fields" object in the controller JSON, where the key must match this name
    /// exactly.
    /// </summary>
    public string label = "";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add("enter " + label);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add("update " + label);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add("exit " + label);
}

/// <summary>Receives animation events by name.</summary>
public sealed class EventReceiver : Behaviour
{
    public readonly List<string> Calls = [];

    /// <summary>
    /// Clip events find these methods by name, so renaming one breaks the clips that call it.
    /// </summary>
    public void Step() => Calls.Add("Step");

    public void Say(string text) => Calls.Add("Say " + text);

    public void Count(int n) => Calls.Add("Count " + n);

    /// <summary>
    /// The invariant culture keeps 2.5 from being written as "2,5" on some machines.
    /// </summary>
    public void Scale(float f) => Calls.Add("Scale " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
