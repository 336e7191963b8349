using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// Particles emitted from a shape, moved by their velocity and gravity and dropped at the end of their
/// life. Stepped once per frame in scaled time after the after-frame hooks; live particles of all
/// systems stay under the quality level's particle budget.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>World gravity for particles; physics may set the same value it uses.</summary>
    /// <summary>Particles fall with the physics world's gravity.</summary>
    public static Vector3 Gravity => Physics.Gravity;

    private static uint nextSeed = 1;

    [SerializeField] private MainModule main = new();
    [SerializeField] private EmissionModule emission = new();
    [SerializeField] private ShapeModule shape = new();
    [SerializeField] private LifetimeModule lifetime = new();

    [NonSerialized] private Particle[] particles = [];
    [NonSerialized] private int count;
    [NonSerialized] private bool playing;
    [NonSerialized] private bool paused;
    [NonSerialized] private bool emitting;
    [NonSerialized] private float time;
    [NonSerialized] private float delayLeft;
    [NonSerialized] private float emissionCarry;
    [NonSerialized] private int[] burstsDone = [];
    [NonSerialized] private uint rng = NextSeed();
    [NonSerialized] private bool registered;

    public MainModule Main => main;

    public EmissionModule Emission => emission;

    public ShapeModule Shape => shape;

    /// <summary>Colour and size over the particles' lifetime.</summary>
    public LifetimeModule OverLifetime => lifetime;

    public int ParticleCount => count;

    /// <summary>Playing and not paused (emitting, or waiting for its last particles when not looping).</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsEmitting => playing && !paused && emitting;

    public bool IsPaused => paused;

    public bool IsStopped => !playing && !paused;

    /// <summary>Playing, or has live particles.</summary>
    public bool IsAlive => playing || count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time
    {
        get => time;
        set => time = Math.Clamp(value, 0f, main.Duration);
    }

    /// <summary>The live particles, oldest first, without copying.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>The renderer on this object, if any; without one the particles draw additive with the default texture.</summary>
    public ParticleSystemRenderer? Renderer => GetComponent<ParticleSystemRenderer>();

    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            ForChildren(0, static (p, _) => p.Play(false));
            return;
        }
        if (paused)
        {
            paused = false;
            return;
        }
        if (playing)
        {
            return;
        }
        playing = true;
        emitting = true;
        time = 0f;
        delayLeft = main.StartDelay;
        emissionCarry = 0f;
        ResetBursts();
        ReservePeak();
        Register();
    }

    /// <summary>Room for as many particles as can be alive at once, made as it starts rather than grown while it plays.</summary>
    private void ReservePeak()
    {
        var peak = emission.Enabled ? Highest(emission.RateOverTime) * Highest(main.StartLifetime) : 0f;
        peak += BurstTotal();
        var room = (int)Math.Min(MathF.Ceiling(peak), main.MaxParticles);
        if (particles.Length < room)
        {
            Array.Resize(ref particles, room);
        }
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren)
        {
            ForChildren(behavior, static (p, b) => p.Stop(false, b));
            return;
        }
        playing = false;
        paused = false;
        emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            SetCount(0);
        }
    }

    public void Pause(bool withChildren = true)
    {
        if (withChildren)
        {
            ForChildren(0, static (p, _) => p.Pause(false));
            return;
        }
        paused = true;
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren)
        {
            ForChildren(0, static (p, _) => p.Clear(false));
            return;
        }
        SetCount(0);
    }

    /// <summary>Emits now, playing or not, up to the system's maximum and the quality budget.</summary>
    public void Emit(int n)
    {
        if (n <= 0)
        {
            return;
        }
        Register();
        var world = RenderWorld.Current;
        var room = Math.Min(main.MaxParticles - count, QualitySettings.ParticleBudget - world.LiveParticles);
        n = Math.Min(n, room);
        if (n <= 0)
        {
            return;
        }
        if (particles.Length < count + n)
        {
            Array.Resize(ref particles, Math.Max(count + n, Math.Min(Math.Max(particles.Length * 2, FirstBuffer), main.MaxParticles)));
        }
        var t = Transform;
        var rotation = t.Rotation;
        var origin = t.Position;
        var worldSpace = main.SimulationSpace == ParticleSystemSimulationSpace.World;
        for (var i = 0; i < n; i++)
        {
            EmitShape(out var position, out var direction);
            ref var p = ref particles[count++];
            p.StartLifetime = MathF.Max(1e-3f, main.StartLifetime.Evaluate(NextFloat()));
            p.RemainingLifetime = p.StartLifetime;
            p.StartSize = main.StartSize.Evaluate(NextFloat());
            p.StartColor = main.StartColor.Evaluate(NextFloat());
            p.Rotation = main.StartRotation.Evaluate(NextFloat());
            p.AngularVelocity = 0f;
            p.RandomSeed = NextUInt();
            var velocity = direction * main.StartSpeed.Evaluate(NextFloat());
            if (worldSpace)
            {
                p.Position = origin + Vector3.Transform(position, rotation);
                p.Velocity = Vector3.Transform(velocity, rotation);
            }
            else
            {
                p.Position = position;
                p.Velocity = velocity;
            }
        }
        world.LiveParticles += n;
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>, oldest first; returns how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var n = Math.Min(buffer.Length, count);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="buffer"/>; those with no life left die.</summary>
    public void SetParticles(Particle[] buffer, int size)
    {
        size = Math.Clamp(size, 0, Math.Min(buffer.Length, main.MaxParticles));
        if (particles.Length < size)
        {
            Array.Resize(ref particles, size);
        }
        var kept = 0;
        for (var i = 0; i < size; i++)
        {
            if (buffer[i].RemainingLifetime > 0f)
            {
                particles[kept++] = buffer[i];
            }
        }
        SetCount(kept);
        Register();
    }

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        main.SimulationSpace == ParticleSystemSimulationSpace.World ? p.Position : Transform.Position + Vector3.Transform(p.Position, Transform.Rotation);

    public float CurrentSize(in Particle p) =>
        p.StartSize * (lifetime.Enabled ? Mathf.LerpUnclamped(lifetime.StartSize, lifetime.EndSize, p.Age01) : 1f);

    public Color CurrentColor(in Particle p) =>
        lifetime.Enabled ? p.StartColor * Color.LerpUnclamped(lifetime.StartColor, lifetime.EndColor, p.Age01) : p.StartColor;

    internal static void ResetSeeds() => nextSeed = 1;

    internal void Simulate(float dt)
    {
        if (paused || dt <= 0f)
        {
            return;
        }
        var wasAlive = playing || count > 0;
        Age(dt);
        if (playing)
        {
            Advance(dt);
        }
        if (wasAlive && !playing && count == 0)
        {
            if (main.StopAction == ParticleSystemStopAction.Destroy)
            {
                Destroy(GameObject);
            }
            else if (main.StopAction == ParticleSystemStopAction.Disable)
            {
                RenderWorld.Current.DisableWhenFrameEnds(this);
            }
        }
    }

    // The buffer's first size and room for a few bursts, made as the system loads (bursts are often set just after)
    // so that its first emission in play allocates nothing.
    private const int FirstBuffer = 16;
    private const int FirstBursts = 4;

    protected internal override void Awake()
    {
        if (particles.Length == 0)
        {
            particles = new Particle[Math.Min(Math.Max(FirstBuffer, BurstTotal()), main.MaxParticles)];
        }
        if (burstsDone.Length < Math.Max(FirstBursts, emission.BurstData.Length))
        {
            burstsDone = new int[Math.Max(FirstBursts, emission.BurstData.Length)];
        }
    }

    private int BurstTotal()
    {
        var total = 0;
        foreach (var b in emission.BurstData)
        {
            total += Math.Max(b.MinCount, b.MaxCount);
        }
        return total;
    }

    // Room for what the system keeps alive at once is made as its scene loads or it is cloned: a first emission in
    // a fight grows nothing. A system set up in code grows as it emits.
    protected internal override void OnAfterDeserialize()
    {
        var bursts = emission.BurstData;
        burstsDone = new int[bursts.Length];
        var longest = Highest(main.StartLifetime);
        var alive = Highest(emission.RateOverTime) * longest;
        // A looping system's bursts come again each cycle, a repeating burst each interval, while the earlier ones live.
        var cycles = main.Loop ? MathF.Ceiling(longest / main.Duration) + 1f : 1f;
        foreach (var b in bursts)
        {
            var repeats = b.CycleCount == 1 ? 1f : MathF.Ceiling(longest / MathF.Max(b.RepeatInterval, 0.01f)) + 1f;
            alive += b.MaxCount * cycles * (b.CycleCount > 1 ? MathF.Min(repeats, b.CycleCount) : repeats);
        }
        var size = (int)MathF.Min(MathF.Ceiling(alive * 1.1f) + 2f, main.MaxParticles);
        if (particles.Length < size)
        {
            particles = new Particle[size];
        }
    }

    private static float Highest(in MinMaxCurve curve) =>
        curve.Mode == ParticleSystemCurveMode.Constant ? curve.Constant : MathF.Max(curve.ConstantMin, curve.ConstantMax);

    protected internal override void OnEnable()
    {
        Register();
        if (main.PlayOnAwake)
        {
            Play(false);
        }
    }

    protected internal override void OnDisable()
    {
        Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        if (registered)
        {
            RenderWorld.Current.Remove(this);
            registered = false;
        }
    }

    private void Register()
    {
        if (!registered && IsActiveAndEnabled)
        {
            RenderWorld.Current.Add(this);
            registered = true;
        }
    }

    private void Age(float dt)
    {
        var gravity = Gravity * main.GravityModifier;
        if (main.SimulationSpace == ParticleSystemSimulationSpace.Local && gravity != Vector3.Zero)
        {
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        }
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (kept != i)
            {
                particles[kept] = p;
            }
            kept++;
        }
        SetCount(kept);
    }

    // Keeps the shared budget count right between the per-frame recounts.
    private void SetCount(int value)
    {
        RenderWorld.Current.LiveParticles += value - count;
        count = value;
    }

    private void Advance(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return;
            }
            dt = -delayLeft;
        }
        var duration = main.Duration;
        while (dt > 0f && playing)
        {
            var step = emitting ? MathF.Min(dt, duration - time) : dt;
            time += step;
            dt -= step;
            if (emitting && emission.Enabled)
            {
                emissionCarry += emission.RateOverTime.Evaluate(NextFloat()) * step;
                var whole = (int)emissionCarry;
                emissionCarry -= whole;
                Emit(whole);
                FireBursts(time);
            }
            if (time >= duration - 1e-6f && emitting)
            {
                if (main.Loop)
                {
                    time = 0f;
                    ResetBursts();
                }
                else
                {
                    emitting = false;
                }
            }
            if (!emitting)
            {
                if (count == 0)
                {
                    playing = false;
                }
                break;
            }
        }
    }

    private void FireBursts(float to)
    {
        var bursts = emission.BurstData;
        if (burstsDone.Length < bursts.Length)
        {
            burstsDone = new int[bursts.Length];
        }
        for (var i = 0; i < bursts.Length; i++)
        {
            var b = bursts[i];
            var cycleEnd = to >= main.Duration - 1e-6f;
            while (b.CycleCount == 0 || burstsDone[i] < b.CycleCount)
            {
                var at = b.Time + (burstsDone[i] * MathF.Max(b.RepeatInterval, 0.01f));
                if (!(at < to || (cycleEnd && at <= to)))
                {
                    break;
                }
                burstsDone[i]++;
                Emit(b.MinCount + (int)(NextFloat() * (b.MaxCount - b.MinCount + 1 - 1e-4f)));
            }
        }
    }

    private void ResetBursts()
    {
        if (burstsDone.Length < emission.BurstData.Length)
        {
            burstsDone = new int[emission.BurstData.Length];
        }
        Array.Clear(burstsDone);
    }

    private void EmitShape(out Vector3 position, out Vector3 direction)
    {
        if (!shape.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        switch (shape.ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                {
                    direction = RandomUnitVector();
                    if (shape.ShapeType == ParticleSystemShapeType.Hemisphere && direction.Z < 0f)
                    {
                        direction.Z = -direction.Z;
                    }
                    position = direction * (shape.Radius * MathF.Cbrt(NextFloat()));
                    break;
                }
            case ParticleSystemShapeType.Box:
                position = new Vector3(NextFloat() - 0.5f, NextFloat() - 0.5f, NextFloat() - 0.5f) * shape.Scale;
                direction = Vector3.UnitZ;
                break;
            case ParticleSystemShapeType.Circle:
                {
                    var a = NextFloat() * MathF.Tau;
                    var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    position = d * (shape.Radius * MathF.Sqrt(NextFloat()));
                    direction = d;
                    break;
                }
            default:
                {
                    // Cone: from a disc of the radius, each particle leans out by the angle in proportion to how far out it starts.
                    var a = NextFloat() * MathF.Tau;
                    var r = MathF.Sqrt(NextFloat());
                    var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    position = d * (shape.Radius * r);
                    var lean = shape.Angle * Mathf.Deg2Rad * r;
                    direction = Vector3.Normalize((d * MathF.Sin(lean)) + new Vector3(0f, 0f, MathF.Cos(lean)));
                    break;
                }
        }
        if (shape.RandomDirectionAmount > 0f)
        {
            direction = Vec3.Normalized(Vector3.Lerp(direction, RandomUnitVector(), shape.RandomDirectionAmount));
        }
    }

    private Vector3 RandomUnitVector()
    {
        var z = (NextFloat() * 2f) - 1f;
        var a = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    // Particles draw from their own stream, so effects never shift the game's seeded randomness.
    private uint NextUInt()
    {
        var x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return x;
    }

    private float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    private static uint NextSeed()
    {
        var s = nextSeed++ * 2654435761u;
        return s == 0 ? 1u : s;
    }

    // Walks the active hierarchy in place: a gun's muzzle flash is played with every shot.
    private void ForChildren<TState>(TState state, Action<ParticleSystem, TState> action) => Walk(GameObject, state, action);

    private static void Walk<TState>(GameObject go, TState state, Action<ParticleSystem, TState> action)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem { IsDestroyed: false } p)
            {
                action(p, state);
            }
        }
        var children = go.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].GameObject, state, action);
        }
    }
}
