using System.Reflection;

namespace Ferngate.Engine;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,

    /// <summary>A bool that stays set until a transition that tests it fires (or it is reset).</summary>
    Trigger = 9,
}

public sealed class AnimatorControllerParameter
{
    public string Name { get; set; } = "";

    public AnimatorControllerParameterType Type { get; set; }

    public float DefaultFloat { get; set; }

    public int DefaultInt { get; set; }

    public bool DefaultBool { get; set; }

    public int NameHash => Animator.StringToHash(Name);
}

public enum AnimatorLayerBlendingMode
{
    Override,
    Additive,
}

public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed class AnimatorCondition
{
    public string Parameter { get; set; } = "";

    public AnimatorConditionMode Mode { get; set; }

    public float Threshold { get; set; }

    internal int ParameterIndex { get; set; } = -1;
}

/// <summary>Which transitions may cut into a running transition.</summary>
public enum TransitionInterruptionSource
{
    None,

    /// <summary>Transitions of the state being left (and any-state transitions).</summary>
    Source,

    /// <summary>Transitions of the state being entered: the running transition finishes at once.</summary>
    Destination,
}

public sealed class AnimatorStateTransition
{
    public string DestinationState { get; set; } = "";

    public List<AnimatorCondition> Conditions { get; } = [];

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state; below 1 it applies in every loop.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Normalized to the source state's length unless <see cref="HasFixedDuration"/>.</summary>
    public float Duration { get; set; } = 0.25f;

    public bool HasFixedDuration { get; set; }

    /// <summary>Normalized start time in the destination state.</summary>
    public float Offset { get; set; }

    public TransitionInterruptionSource InterruptionSource { get; set; }

    /// <summary>For any-state transitions: may fire while the destination is already current.</summary>
    public bool CanTransitionToSelf { get; set; }

    internal int DestinationIndex { get; set; } = -1;
}

public enum BlendTreeType
{
    Simple1D,

    /// <summary>Two parameters, children at 2D positions, weighted by gradient bands.</summary>
    Freeform2D,
}

public sealed class BlendTreeChild
{
    public AnimationClip? Clip { get; set; }

    public float Threshold { get; set; }

    public float PositionX { get; set; }

    public float PositionY { get; set; }

    /// <summary>Plays this child faster or slower than the tree.</summary>
    public float TimeScale { get; set; } = 1f;
}

public sealed class BlendTree
{
    public BlendTreeType Type { get; set; }

    public string ParameterX { get; set; } = "";

    public string ParameterY { get; set; } = "";

    public List<BlendTreeChild> Children { get; } = [];

    internal int ParameterXIndex { get; set; } = -1;

    internal int ParameterYIndex { get; set; } = -1;
}

/// <summary>A state behaviour named by type, with the field values every instance gets.</summary>
public sealed class StateBehaviourDefinition
{
    public StateBehaviourDefinition(Type type)
    {
        if (!typeof(StateMachineBehaviour).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a state behaviour.", nameof(type));
        }
        Type = type;
    }

    public Type Type { get; }

    public Dictionary<string, object?> Fields { get; } = new(StringComparer.Ordinal);

    internal StateMachineBehaviour Create()
    {
        var instance = (StateMachineBehaviour)Activator.CreateInstance(Type)!;
        foreach (var (name, value) in Fields)
        {
            SerializedFields.Find(Type, name)?.SetValue(instance, value);
        }
        return instance;
    }

    internal static FieldInfo? FindField(Type type, string name) => SerializedFields.Find(type, name);
}

public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    public string Tag { get; set; } = "";

    /// <summary>The motion: a clip, or a blend tree (then <see cref="Clip"/> is null).</summary>
    public AnimationClip? Clip { get; set; }

    public BlendTree? BlendTree { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>; empty for none.</summary>
    public string SpeedParameter { get; set; } = "";

    /// <summary>Whether the state loops; taken from the clip (or the tree's first clip) when not set.</summary>
    public bool? Loop { get; set; }

    public List<StateBehaviourDefinition> Behaviours { get; } = [];

    public List<AnimatorStateTransition> Transitions { get; } = [];

    internal int NameHash { get; set; }

    internal int FullPathHash { get; set; }

    internal int TagHash { get; set; }

    internal int SpeedParameterIndex { get; set; } = -1;

    internal bool Loops { get; set; }
}

public sealed class AnimatorControllerLayer
{
    public string Name { get; set; } = "Base Layer";

    public float DefaultWeight { get; set; } = 1f;

    public AnimatorLayerBlendingMode Blending { get; set; }

    /// <summary>Bone names whose subtrees the layer drives ("!name" takes a subtree out); empty for every bone.</summary>
    public List<string> Mask { get; } = [];

    /// <summary>Whether the IK pass runs for this layer (calls OnAnimatorIK with its index).</summary>
    public bool IKPass { get; set; }

    public List<AnimatorState> States { get; } = [];

    public List<AnimatorStateTransition> AnyStateTransitions { get; } = [];

    public string DefaultState { get; set; } = "";

    internal int DefaultStateIndex { get; set; }

    internal Dictionary<int, int> StateByHash { get; } = [];
}

/// <summary>What an <see cref="Animator"/> runs: parameters and layers of state machines.</summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    /// <summary>Every clip the controller's states use, each once.</summary>
    public abstract IReadOnlyList<AnimationClip> AnimationClips { get; }
}

/// <summary>
/// An animator controller: parameters and layers. Build one in code or load it with
/// <see cref="AnimatorControllerLoader"/>; change it before animators use it (they prepare it once).
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimationClip> clips = [];
    private bool prepared;

    public AnimatorController(string name = "controller")
    {
        Name = name;
    }

    public List<AnimatorControllerParameter> Parameters { get; } = [];

    public List<AnimatorControllerLayer> Layers { get; } = [];

    public string ResourcePath { get; internal set; } = "";

    public override IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            Prepare();
            return clips;
        }
    }

    internal Dictionary<string, int> ParameterByName { get; } = new(StringComparer.Ordinal);

    internal Dictionary<int, int> ParameterByHash { get; } = [];

    /// <summary>Resolves names to indices; throws <see cref="InvalidOperationException"/> naming what does not resolve.</summary>
    internal void Prepare()
    {
        if (prepared)
        {
            return;
        }
        ParameterByName.Clear();
        ParameterByHash.Clear();
        clips.Clear();
        for (var i = 0; i < Parameters.Count; i++)
        {
            var p = Parameters[i];
            if (!ParameterByName.TryAdd(p.Name, i))
            {
                throw new InvalidOperationException($"Controller '{Name}': parameter '{p.Name}' is declared twice.");
            }
            ParameterByHash[p.NameHash] = i;
        }
        if (Layers.Count == 0)
        {
            throw new InvalidOperationException($"Controller '{Name}' has no layer.");
        }
        foreach (var layer in Layers)
        {
            layer.StateByHash.Clear();
            if (layer.States.Count == 0)
            {
                throw new InvalidOperationException($"Controller '{Name}': layer '{layer.Name}' has no state.");
            }
            for (var s = 0; s < layer.States.Count; s++)
            {
                var state = layer.States[s];
                state.NameHash = Animator.StringToHash(state.Name);
                state.FullPathHash = Animator.StringToHash(layer.Name + "." + state.Name);
                state.TagHash = Animator.StringToHash(state.Tag);
                if (!layer.StateByHash.TryAdd(state.NameHash, s))
                {
                    throw new InvalidOperationException($"Controller '{Name}': layer '{layer.Name}' has two states named '{state.Name}'.");
                }
                layer.StateByHash[state.FullPathHash] = s;
                state.SpeedParameterIndex = state.SpeedParameter.Length == 0 ? -1 : Param(state.SpeedParameter, $"state '{state.Name}' speed parameter");
                if (state.BlendTree is { } tree)
                {
                    tree.ParameterXIndex = Param(tree.ParameterX, $"state '{state.Name}' blend parameter");
                    tree.ParameterYIndex = tree.Type == BlendTreeType.Freeform2D ? Param(tree.ParameterY, $"state '{state.Name}' blend parameter") : -1;
                    if (tree.Type == BlendTreeType.Simple1D)
                    {
                        tree.Children.Sort(static (a, b) => a.Threshold.CompareTo(b.Threshold));
                    }
                    foreach (var c in tree.Children)
                    {
                        AddClip(c.Clip);
                    }
                }
                AddClip(state.Clip);
                var firstClip = state.Clip ?? state.BlendTree?.Children.FirstOrDefault(c => c.Clip is not null)?.Clip;
                state.Loops = state.Loop ?? firstClip?.IsLooping ?? false;
            }
            layer.DefaultStateIndex = layer.DefaultState.Length == 0 ? 0 : layer.States.FindIndex(s => s.Name == layer.DefaultState);
            if (layer.DefaultStateIndex < 0)
            {
                throw new InvalidOperationException($"Controller '{Name}': layer '{layer.Name}' default state '{layer.DefaultState}' does not exist.");
            }
            foreach (var state in layer.States)
            {
                foreach (var t in state.Transitions)
                {
                    Resolve(layer, t, $"transition from '{state.Name}'");
                }
            }
            foreach (var t in layer.AnyStateTransitions)
            {
                Resolve(layer, t, "any-state transition");
            }
        }
        prepared = true;
    }

    private void AddClip(AnimationClip? clip)
    {
        if (clip is not null && !clips.Contains(clip))
        {
            clips.Add(clip);
        }
    }

    private void Resolve(AnimatorControllerLayer layer, AnimatorStateTransition t, string what)
    {
        t.DestinationIndex = layer.States.FindIndex(s => s.Name == t.DestinationState);
        if (t.DestinationIndex < 0)
        {
            throw new InvalidOperationException($"Controller '{Name}': layer '{layer.Name}' {what} goes to unknown state '{t.DestinationState}'.");
        }
        if (!t.HasExitTime && t.Conditions.Count == 0)
        {
            throw new InvalidOperationException($"Controller '{Name}': layer '{layer.Name}' {what} to '{t.DestinationState}' has neither conditions nor an exit time.");
        }
        foreach (var c in t.Conditions)
        {
            c.ParameterIndex = Param(c.Parameter, $"{what} to '{t.DestinationState}' condition");
            var type = Parameters[c.ParameterIndex].Type;
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot => type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
                _ => type == AnimatorControllerParameterType.Int,
            };
            if (!ok)
            {
                throw new InvalidOperationException($"Controller '{Name}': layer '{layer.Name}' {what} to '{t.DestinationState}': the {c.Mode} test does not apply to {type} parameter '{c.Parameter}'.");
            }
        }
    }

    private int Param(string name, string what) =>
        ParameterByName.TryGetValue(name, out var i)
            ? i
            : throw new InvalidOperationException($"Controller '{Name}': {what} '{name}' is not a declared parameter.");
}
