namespace Ferngate.Engine;

/// <summary>How two colliders' friction or bounciness make the value of their contact.</summary>
public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}

/// <summary>
/// Friction and bounciness of a collider's surface. Shared between colliders; changing a value or
/// swapping a collider's material takes effect from the next physics step, also on contacts that already touch.
/// The solver has one friction coefficient per contact: it uses <see cref="DynamicFriction"/>.
/// </summary>
public sealed class PhysicMaterial : EngineObject
{
    private static int version;

    private float dynamicFriction = 0.6f;
    private float staticFriction = 0.6f;
    private float bounciness;
    private PhysicMaterialCombine frictionCombine;
    private PhysicMaterialCombine bounceCombine;

    public PhysicMaterial()
    {
    }

    public PhysicMaterial(string name) => Name = name;

    /// <summary>The values every collider without a material uses.</summary>
    internal static PhysicMaterial Default { get; } = new("Default");

    /// <summary>Goes up whenever any material changes; the world refreshes touching contacts then.</summary>
    internal static int Version => version;

    public float DynamicFriction
    {
        get => dynamicFriction;
        set => Set(ref dynamicFriction, Math.Max(0f, value));
    }

    public float StaticFriction
    {
        get => staticFriction;
        set => Set(ref staticFriction, Math.Max(0f, value));
    }

    public float Bounciness
    {
        get => bounciness;
        set => Set(ref bounciness, Math.Clamp(value, 0f, 1f));
    }

    public PhysicMaterialCombine FrictionCombine
    {
        get => frictionCombine;
        set
        {
            frictionCombine = value;
            version++;
        }
    }

    public PhysicMaterialCombine BounceCombine
    {
        get => bounceCombine;
        set
        {
            bounceCombine = value;
            version++;
        }
    }

    internal static void Touch() => version++;

    private static void Set(ref float field, float value)
    {
        field = value;
        version++;
    }

    /// <summary>The higher-ranked rule of the two wins (average &lt; minimum &lt; multiply &lt; maximum).</summary>
    internal static float Combine(float a, float b, PhysicMaterialCombine ruleA, PhysicMaterialCombine ruleB) =>
        (PhysicMaterialCombine)Math.Max((int)ruleA, (int)ruleB) switch
        {
            PhysicMaterialCombine.Minimum => Math.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => Math.Max(a, b),
            _ => (a + b) * 0.5f,
        };
}
