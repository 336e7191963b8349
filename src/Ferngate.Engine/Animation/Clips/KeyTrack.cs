namespace Ferngate.Engine;

/// <summary>How a track moves between two keys.</summary>
public enum KeyInterpolation
{
    Linear,

    /// <summary>Cubic through the keys, with slopes from the neighbouring keys and flat ends.</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>Keys of one to four values over time; evaluation does not allocate.</summary>
public sealed class KeyTrack
{
    private readonly float[] times;
    private readonly float[] values;
    private readonly float[]? slopes;

    /// <param name="dimension">Values per key, one to four.</param>
    /// <param name="times">Ascending key times in seconds.</param>
    /// <param name="values">Key values, <paramref name="dimension"/> per key.</param>
    /// <param name="interpolation">How values run between keys.</param>
    public KeyTrack(int dimension, float[] times, float[] values, KeyInterpolation interpolation)
    {
        if (dimension is < 1 or > 4)
        {
            throw new ArgumentOutOfRangeException(nameof(dimension), dimension, "A track holds one to four values.");
        }
        if (times.Length == 0 || values.Length != times.Length * dimension)
        {
            throw new ArgumentException($"A track needs at least one key and {dimension} values per key.", nameof(values));
        }
        for (var i = 1; i < times.Length; i++)
        {
            if (times[i] < times[i - 1])
            {
                throw new ArgumentException($"Key times must not decrease (key {i} at {times[i]} after {times[i - 1]}).", nameof(times));
            }
        }
        Dimension = dimension;
        Interpolation = interpolation;
        this.times = times;
        this.values = values;
        if (interpolation == KeyInterpolation.Smooth)
        {
            slopes = new float[values.Length];
            for (var k = 1; k < times.Length - 1; k++)
            {
                var span = times[k + 1] - times[k - 1];
                for (var d = 0; d < dimension; d++)
                {
                    slopes[(k * dimension) + d] = span > 0f
                        ? (values[((k + 1) * dimension) + d] - values[((k - 1) * dimension) + d]) / span
                        : 0f;
                }
            }
        }
    }

    public int Dimension { get; }

    public KeyInterpolation Interpolation { get; }

    public int KeyCount => times.Length;

    public float StartTime => times[0];

    public float EndTime => times[^1];

    public float KeyTime(int key) => times[key];

    public float KeyValue(int key, int component) => values[(key * Dimension) + component];

    /// <summary>Writes the value at <paramref name="time"/> (held before the first and after the last key).</summary>
    public void Evaluate(float time, Span<float> result)
    {
        var n = times.Length;
        var dim = Dimension;
        if (n == 1 || time <= times[0])
        {
            Copy(0, result);
            return;
        }
        if (time >= times[n - 1])
        {
            Copy(n - 1, result);
            return;
        }
        // Last key at or before time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        var t0 = times[lo];
        var length = times[hi] - t0;
        if (Interpolation == KeyInterpolation.Step || length <= 0f)
        {
            Copy(lo, result);
            return;
        }
        var u = (time - t0) / length;
        if (Interpolation == KeyInterpolation.Linear)
        {
            for (var d = 0; d < dim; d++)
            {
                var a = values[(lo * dim) + d];
                result[d] = a + ((values[(hi * dim) + d] - a) * u);
            }
            return;
        }
        var u2 = u * u;
        var u3 = u2 * u;
        var h00 = (2f * u3) - (3f * u2) + 1f;
        var h10 = u3 - (2f * u2) + u;
        var h01 = (-2f * u3) + (3f * u2);
        var h11 = u3 - u2;
        for (var d = 0; d < dim; d++)
        {
            var i0 = (lo * dim) + d;
            var i1 = (hi * dim) + d;
            result[d] = (h00 * values[i0]) + (h10 * length * slopes![i0]) + (h01 * values[i1]) + (h11 * length * slopes[i1]);
        }
    }

    private void Copy(int key, Span<float> result)
    {
        for (var d = 0; d < Dimension; d++)
        {
            result[d] = values[(key * Dimension) + d];
        }
    }
}
