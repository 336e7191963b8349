namespace Ferngate.Engine;

/// <summary>A bound property a clip curve writes each frame it plays.</summary>
public abstract class AnimatedProperty
{
    /// <summary>The curve's blended value, as many components as its keys have.</summary>
    public abstract void Apply(ReadOnlySpan<float> values);
}

/// <summary>
/// Turns a clip's "Component.property" curve into a setter on an object. The rendering and interface sides
/// register one each (material colour, image fill…); the first binder that knows the name wins.
/// </summary>
public interface IAnimationPropertyBinder
{
    /// <returns>The setter, or null when this binder does not handle the property or the object lacks the component.</returns>
    AnimatedProperty? Bind(GameObject target, string property, int valueCount);
}

/// <summary>The registry of property binders; "active" is built in.</summary>
public static class AnimationProperties
{
    private static readonly SharedRegistry<IAnimationPropertyBinder> Binders = new();

    /// <summary>Binders are registered once per process and kept across engine resets.</summary>
    public static void RegisterBinder(IAnimationPropertyBinder binder) => Binders.Add(binder);

    public static void UnregisterBinder(IAnimationPropertyBinder binder) => Binders.Remove(binder);

    internal static AnimatedProperty? Bind(GameObject target, string property, int valueCount)
    {
        if (property == "active")
        {
            return new ActiveProperty(target);
        }
        foreach (var binder in Binders.Snapshot())
        {
            var bound = binder.Bind(target, property, valueCount);
            if (bound is not null)
            {
                return bound;
            }
        }
        return null;
    }

    private sealed class ActiveProperty(GameObject target) : AnimatedProperty
    {
        public override void Apply(ReadOnlySpan<float> values)
        {
            var on = values[0] >= 0.5f;
            if (target.ActiveSelf != on && !target.IsDestroyed)
            {
                target.SetActive(on);
            }
        }
    }
}
