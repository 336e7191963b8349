/*
 * Ties a state's definition to one animator by binding its clips through the given PoseBinding and
 * creating its behaviours, all in the constructor. The records beside it carry a requested play,
 * which a LayerRuntime can hold as Pending, and an enter or exit notice.
 */
using System.Numerics;

namespace Ferngate.Engine;

internal readonly record struct PendingPlay(int State, float Time, float Duration, bool FixedDuration);

internal enum StateCallbackKind
{
    Enter,
    Exit,
}

/// <summary>One state of one animator: its bound motion and its behaviour instances.</summary>
internal sealed class StateRuntime
{
    public StateRuntime(AnimatorState definition, PoseBinding pose)
    {
        Definition = definition;
        if (definition.Clip is { } clip)
        {
            Clip = pose.Bind(clip);
        }
        var tree = definition.BlendTree;
        Children = tree is null ? [] : new ClipBinding?[tree.Children.Count];
        ChildWeights = new float[Children.Length];
        for (var i = 0; i < Children.Length; i++)
        {
            // A child without a clip keeps a null slot rather than being dropped, so one index
            // fits tree.Children, Children and ChildWeights alike.
            Children[i] = tree!.Children[i].Clip is { } c ? pose.Bind(c) : null;
        }
        Behaviours = new StateMachineBehaviour[definition.Behaviours.Count];
        for (var i = 0; i < Behaviours.Length; i++)
        {
            Behaviours[i] = definition.Behaviours[i].Create();
        }
    }

    public AnimatorState Definition { get; }

    public ClipBinding? Clip { get; }

    public ClipBinding?[] Children { get; }

    public float[] ChildWeights { get; }

    public StateMachineBehaviour[] Behaviours { get; }
}

internal readonly record struct StateCallback(StateCallbackKind Kind, int Layer, int State, float Time);
