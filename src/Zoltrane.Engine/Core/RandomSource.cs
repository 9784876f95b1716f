using System.Diagnostics.CodeAnalysis;

namespace Zoltrane.Engine;

/// <summary>The runtime's one seeded random source, so a headless ride repeats exactly.</summary>
public sealed class RandomSource
{
    Random rng;
    public int Seed { get; private set; }

    public RandomSource(int seed) => Reseed(seed);

    [MemberNotNull(nameof(rng))]
    public void Reseed(int seed)
    {
        Seed = seed;
        rng = new Random(seed);
    }

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max] (both ends possible).</summary>
    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)rng.NextDouble();
}
