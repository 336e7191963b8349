using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// The game's seeded random numbers. The generator (xoshiro128**, seeded through splitmix64) is our own,
/// so a seed gives the same sequence on every runtime and machine; samplers use only exactly rounded
/// arithmetic (no sine or cosine) for the same reason.
/// </summary>
public static class Random
{
    /// <summary>The seed the engine starts from and returns to on reset.</summary>
    public const int DefaultSeed = 20240601;

    private static uint s0;
    private static uint s1;
    private static uint s2;
    private static uint s3;

    static Random() => InitState(DefaultSeed);

    /// <summary>Restarts the sequence; the same seed always gives the same sequence.</summary>
    public static void InitState(int seed)
    {
        var mix = (ulong)(uint)seed;
        var a = SplitMix64(ref mix);
        var b = SplitMix64(ref mix);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        // An all-zero state would only ever produce zeros.
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        // Multiply-shift with rejection of the short first bucket, so every value is equally likely.
        var span = (uint)((long)maxExclusive - minInclusive);
        var product = (ulong)NextUInt() * span;
        if ((uint)product < span)
        {
            var threshold = (0u - span) % span;
            while ((uint)product < threshold)
            {
                product = (ulong)NextUInt() * span;
            }
        }
        return (int)(minInclusive + (long)(product >> 32));
    }

    /// <summary>A float between the two bounds, both included (in either order).</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        var result = minInclusive + ((maxInclusive - minInclusive) * Value);
        var low = Mathf.Min(minInclusive, maxInclusive);
        var high = Mathf.Max(minInclusive, maxInclusive);
        return Mathf.Clamp(result, low, high);
    }

    /// <summary>A point uniformly inside the unit ball (length at most 1).</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A point uniformly inside the unit disc (length at most 1).</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Signed(), Signed());
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A uniformly spread unit vector.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                var squared = p.LengthSquared();
                // The small core is skipped: its directions lose precision when normalised.
                if (squared <= 1f && squared > 1e-4f)
                {
                    return p / MathF.Sqrt(squared);
                }
            }
        }
    }

    /// <summary>A uniformly spread rotation (a uniform point on the unit 4-sphere).</summary>
    public static Quaternion RotationUniform
    {
        get
        {
            while (true)
            {
                var q = new Quaternion(Signed(), Signed(), Signed(), Signed());
                var squared = q.LengthSquared();
                if (squared <= 1f && squared > 1e-4f)
                {
                    return q * (1f / MathF.Sqrt(squared));
                }
            }
        }
    }

    internal static void Reset() => InitState(DefaultSeed);

    private static float Signed() => (2f * Value) - 1f;

    private static uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    private static ulong SplitMix64(ref ulong state)
    {
        state += 0x9E3779B97F4A7C15UL;
        var z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
