/*
 * Checks the seeded random source by drawing from its global state, so a test that compares exact
 * values first sets the seed with InitState. Draws turns a run of samples into text, which lets
 * two sequences be compared as a whole. The other tests pin known integers and check the bounds
 * and the spread of the samplers.
 */
using System.Numerics;

namespace Ferngate.Engine.Tests;

// Random is global state: these tests must not interleave with anything else that draws from it.
[CollectionDefinition(nameof(RandomTests), DisableParallelization = true)]
public sealed class RandomCollection;

[Collection(nameof(RandomTests))]
public class RandomTests
{
    /// <summary>
    /// Mixes the samplers in one fixed order, so a sampler that took a different number of draws
    /// would shift what follows it and show up in the text.
    /// </summary>
    private static string Draws()
    {
        var parts = new List<string>();
        for (var i = 0; i < 20; i++)
        {
            parts.Add($"{Random.Range(-50, 50)} {Random.Range(-1f, 1f):R} {Random.Value:R} {Random.InsideUnitSphere} " +
                $"{Random.InsideUnitCircle} {Random.OnUnitSphere} {Random.RotationUniform}");
        }
        return string.Join("\n", parts);
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence()
    {
        Random.InitState(42);
        var first = Draws();
        Random.InitState(42);
        Assert.Equal(first, Draws());
        Random.InitState(43);
        Assert.NotEqual(first, Draws());

        // Reset has to leave the same state as seeding with DefaultSeed, not merely some
        // repeatable one.
        Random.Reset();
        var afterReset = Draws();
        Random.InitState(Random.DefaultSeed);
        Assert.Equal(afterReset, Draws());
    }

    [Fact]
    public void Sequence_is_pinned()
    {
        // Recorded runs and tests depend on these staying the same.
        Random.InitState(1);
        var values = Enumerable.Range(0, 6).Select(_ => Random.Range(0, 1000)).ToArray();
        Assert.Equal([394, 331, 147, 248, 166, 974], values);
    }

    [Fact]
    public void Integer_range_excludes_the_maximum_and_reaches_every_value()
    {
        Random.InitState(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            var value = Random.Range(-3, 4);
            Assert.InRange(value, -3, 3);
            seen.Add(value);
        }
        Assert.Equal(7, seen.Count);

        // An empty or reversed range gives back its first argument instead of throwing.
        Assert.Equal(5, Random.Range(5, 5));
        Assert.Equal(5, Random.Range(5, 2));
        var negative = false;
        var positive = false;
        // The width of this range, 4294967295, does not fit an int; drawing both signs shows that
        // it does not overflow.
        for (var i = 0; i < 1000; i++)
        {
            var value = Random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negative |= value < 0;
            positive |= value > 0;
        }
        Assert.True(negative && positive);
    }

    [Fact]
    public void Float_range_and_samplers_stay_in_bounds_and_spread_evenly()
    {
        Random.InitState(11);
        var sphereSum = Vector3.Zero;
        const int count = 4000;
        for (var i = 0; i < count; i++)
        {
            Assert.InRange(Random.Value, 0f, 1f);
            Assert.InRange(Random.Range(2f, 3f), 2f, 3f);
            Assert.InRange(Random.Range(3f, 2f), 2f, 3f);
            Assert.InRange(Random.InsideUnitSphere.Length(), 0f, 1f);
            Assert.InRange(Random.InsideUnitCircle.Length(), 0f, 1f);
            Assert.InRange(Random.RotationUniform.Length(), 0.9999f, 1.0001f);
            var onSphere = Random.OnUnitSphere;
            Assert.InRange(onSphere.Length(), 0.9999f, 1.0001f);
            sphereSum += onSphere;
        }
        // The mean of 4000 even directions has a typical length of 1/sqrt(4000), about 0.016, so
        // 0.05 leaves room for chance.
        Assert.True((sphereSum / count).Length() < 0.05f, $"directions lean towards {sphereSum / count}");
    }
}
