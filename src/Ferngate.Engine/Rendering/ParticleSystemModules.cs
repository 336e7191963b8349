/*
 * Holds the settings and per-particle data that ParticleSystem reads while it emits, moves and
 * shades particles; nothing is simulated here. Start values such as size, speed and colour are
 * drawn through Evaluate when a particle is born and copied into its Particle, so changing them
 * affects later particles only. Emission rate, gravity, bursts and the lifetime multipliers are
 * read as the system runs, so changes to them show on one already playing.
 */
using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// Local particles are stored relative to the object and follow its position and rotation, but not
/// its scale. World particles go through the transform once, at emission, and stay behind when the
/// object moves.
/// </summary>
public enum ParticleSystemSimulationSpace
{
    Local,
    World,
}

/// <summary>
/// Local +Z is forward: a box emits along it, a hemisphere flips directions with negative Z, and a
/// cone leans away from it.
/// </summary>
public enum ParticleSystemShapeType
{
    Sphere,
    Hemisphere,
    Cone,
    Box,
    Circle,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear,
    StopEmitting,
}

/// <summary>What a system does once it has stopped and its last particle is gone.</summary>
public enum ParticleSystemStopAction
{
    None,

    /// <summary>Destroys the system's object: one-shot effects clean up after themselves.</summary>
    Destroy,

    /// <summary>Deactivates the system's object at the end of the frame, so that a pooled effect can be shown again.</summary>
    Disable,
}

public enum ParticleSystemCurveMode
{
    Constant,
    TwoConstants,
}

/// <summary>A value that is either a constant or drawn between two constants for each particle.</summary>
[Serializable]
public struct MinMaxCurve
{
    public ParticleSystemCurveMode Mode;
    public float Constant;
    public float ConstantMin;
    public float ConstantMax;

    public MinMaxCurve(float constant)
    {
        Mode = ParticleSystemCurveMode.Constant;
        Constant = constant;
        ConstantMin = constant;
        ConstantMax = constant;
    }

    /// <summary>
    /// Constant takes the upper value, so switching Mode to Constant afterwards gives max. With 2
    /// and 6, a draw of 0.25 evaluates to 3.
    /// </summary>
    public MinMaxCurve(float min, float max)
    {
        Mode = ParticleSystemCurveMode.TwoConstants;
        Constant = max;
        ConstantMin = min;
        ConstantMax = max;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value for a draw <paramref name="random"/> in 0..1.</summary>
    public readonly float Evaluate(float random) =>
        Mode == ParticleSystemCurveMode.Constant ? Constant : Mathf.LerpUnclamped(ConstantMin, ConstantMax, random);
}

/// <summary>A colour that is either fixed or drawn between two colours for each particle.</summary>
[Serializable]
public struct MinMaxGradient
{
    public ParticleSystemCurveMode Mode;
    public Color Color;
    public Color ColorMin;
    public Color ColorMax;

    public MinMaxGradient(Color color)
    {
        Mode = ParticleSystemCurveMode.Constant;
        Color = color;
        ColorMin = color;
        ColorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        Mode = ParticleSystemCurveMode.TwoConstants;
        Color = max;
        ColorMin = min;
        ColorMax = max;
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public readonly Color Evaluate(float random) =>
        Mode == ParticleSystemCurveMode.Constant ? Color : Color.LerpUnclamped(ColorMin, ColorMax, random);
}

/// <summary>
/// A burst of particles <see cref="Time"/> seconds into each cycle; repeated <see cref="CycleCount"/> times
/// (0 = every interval for ever) <see cref="RepeatInterval"/> apart.
/// </summary>
[Serializable]
public struct Burst
{
    public float Time;
    /// <summary>
    /// ParticleSystem draws a whole number from MinCount to MaxCount, both included: for 3 and 5 it
    /// adds 0, 1 or 2 to 3.
    /// </summary>
    public int MinCount;
    public int MaxCount;
    /// <summary>
    /// Counted afresh in each cycle of the system. Time 1, a count of 3 and an interval of 0.5 fire
    /// at 1, 1.5 and 2 seconds. A default Burst has 0 here and so repeats until the cycle ends.
    /// </summary>
    public int CycleCount;
    /// <summary>
    /// ParticleSystem uses at least 0.01 seconds, which keeps a zero interval from firing without
    /// end in one step.
    /// </summary>
    public float RepeatInterval;

    public Burst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        Time = time;
        MinCount = count;
        MaxCount = count;
        CycleCount = cycleCount;
        RepeatInterval = repeatInterval;
    }
}

/// <summary>One live particle. Positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    /// <summary>
    /// Counts down by the step time; at 0 or below the particle is dropped as the live ones are
    /// packed together.
    /// </summary>
    public float RemainingLifetime;
    public float StartSize;
    public Color StartColor;
    public float Rotation;
    public float AngularVelocity;
    public uint RandomSeed;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Age01 => StartLifetime > 0f ? Mathf.Clamp01(1f - (RemainingLifetime / StartLifetime)) : 1f;
}

[Serializable]
public sealed class MainModule
{
    [SerializeField] private float duration = 5f;
    [SerializeField] private bool loop = true;
    [SerializeField] private float startDelay;
    [SerializeField] private MinMaxCurve startLifetime = 5f;
    [SerializeField] private MinMaxCurve startSpeed = 5f;
    [SerializeField] private MinMaxCurve startSize = 1f;
    [SerializeField] private MinMaxCurve startRotation = 0f;
    [SerializeField] private MinMaxGradient startColor = Color.White;
    [SerializeField] private float gravityModifier;
    [SerializeField] private ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    [SerializeField] private float simulationSpeed = 1f;
    [SerializeField] private int maxParticles = 1000;
    [SerializeField] private bool playOnAwake = true;
    [SerializeField] private ParticleSystemStopAction stopAction;

    /// <summary>
    /// The floor keeps the cycle length above zero: the system divides by it when sizing its
    /// buffer, and its stepping loop needs a cycle to use up time.
    /// </summary>
    public float Duration { get => duration; set => duration = MathF.Max(0.05f, value); }
    public bool Loop { get => loop; set => loop = value; }
    public float StartDelay { get => startDelay; set => startDelay = MathF.Max(0f, value); }
    public MinMaxCurve StartLifetime { get => startLifetime; set => startLifetime = value; }
    public MinMaxCurve StartSpeed { get => startSpeed; set => startSpeed = value; }
    public MinMaxCurve StartSize { get => startSize; set => startSize = value; }

    /// <summary>Degrees.</summary>
    public MinMaxCurve StartRotation { get => startRotation; set => startRotation = value; }
    public MinMaxGradient StartColor { get => startColor; set => startColor = value; }
    public float GravityModifier { get => gravityModifier; set => gravityModifier = value; }
    public ParticleSystemSimulationSpace SimulationSpace { get => simulationSpace; set => simulationSpace = value; }
    public float SimulationSpeed { get => simulationSpeed; set => simulationSpeed = MathF.Max(0f, value); }
    /// <summary>
    /// Lowering it below the live count removes nothing; emission stays blocked until enough
    /// particles have died.
    /// </summary>
    public int MaxParticles { get => maxParticles; set => maxParticles = Math.Max(0, value); }
    /// <summary>
    /// Checked in OnEnable, so the system also starts when it is enabled again, not only the first
    /// time.
    /// </summary>
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
    public ParticleSystemStopAction StopAction { get => stopAction; set => stopAction = value; }
}

[Serializable]
public sealed class EmissionModule
{
    [SerializeField] private bool enabled = true;
    /// <summary>
    /// Drawn once per step, not per particle, with the fraction carried over: 10 per second in
    /// steps of 0.016 seconds adds 0.16, so the first particle comes on the seventh step.
    /// </summary>
    [SerializeField] private MinMaxCurve rateOverTime = 10f;
    [SerializeField] private Burst[] bursts = [];

    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>Particles per second while playing.</summary>
    public MinMaxCurve RateOverTime { get => rateOverTime; set => rateOverTime = value; }

    public int BurstCount => bursts.Length;

    public Burst GetBurst(int index) => bursts[index];

    public void SetBurst(int index, Burst burst) => bursts[index] = burst;

    /// <summary>
    /// Takes a copy, so later edits to the caller's array have no effect here; null clears the
    /// bursts.
    /// </summary>
    public void SetBursts(Burst[] value) => bursts = value is null ? [] : (Burst[])value.Clone();

    public Burst[] GetBursts() => (Burst[])bursts.Clone();

    /// <summary>
    /// The array itself, so reading it each step allocates nothing. ParticleSystem keeps its fired
    /// counts by the same index.
    /// </summary>
    internal Burst[] BurstData => bursts;
}

[Serializable]
public sealed class ShapeModule
{
    [SerializeField] private bool enabled = true;
    [SerializeField] private ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    [SerializeField] private float radius = 1f;
    /// <summary>
    /// Used by the cone only. The lean grows with distance from the centre: at 25 degrees, a
    /// particle starting halfway out leans 12.5.
    /// </summary>
    [SerializeField] private float angle = 25f;
    [SerializeField] private Vector3 scale = Vector3.One;
    [SerializeField] private float randomDirectionAmount;

    public bool Enabled { get => enabled; set => enabled = value; }
    public ParticleSystemShapeType ShapeType { get => shapeType; set => shapeType = value; }
    public float Radius { get => radius; set => radius = MathF.Max(0f, value); }

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Angle { get => angle; set => angle = Math.Clamp(value, 0f, 90f); }

    /// <summary>Size of the box shape.</summary>
    public Vector3 Scale { get => scale; set => scale = value; }
    public float RandomDirectionAmount { get => randomDirectionAmount; set => randomDirectionAmount = Mathf.Clamp01(value); }
}

/// <summary>Colour and size multipliers from birth to death.</summary>
[Serializable]
public sealed class LifetimeModule
{
    [SerializeField] private bool enabled;
    [SerializeField] private Color startColor = Color.White;
    [SerializeField] private Color endColor = Color.White;
    /// <summary>
    /// Multiplies the particle's own start size: a size of 2 going from 1 to 0 is 0.5 at three
    /// quarters of its life.
    /// </summary>
    [SerializeField] private float startSize = 1f;
    [SerializeField] private float endSize = 1f;

    public bool Enabled { get => enabled; set => enabled = value; }
    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }
    public float StartSize { get => startSize; set => startSize = value; }
    public float EndSize { get => endSize; set => endSize = value; }
}

/// <summary>Draws the particles of the system on the same object; its material tints them.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    /// <summary>
    /// A fixed box at the object's position; it does not grow with the spread of the particles.
    /// </summary>
    public override Bounds Bounds => new(Transform.Position, Vector3.One);

    private protected override bool Listed => false;
}
