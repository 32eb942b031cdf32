using Salvage.Platform;

namespace Implementations.Audio;

/// <summary>The game's side of the run's seeded generator (<see cref="GameRandom"/>): shuffles, ranges; tests may seed it.</summary>
public static class SharedRandom
{
    public static Random Instance => GameRandom.Shared;

    public static void Seed(int seed) => GameRandom.Reseed(seed);

    /// <summary>Fisher-Yates: for n from the length down to 2, swap element n-1 with a uniform pick of 0..n-1.</summary>
    public static void Shuffle(int[] values)
    {
        for (int n = values.Length; n >= 2; n--)
        {
            int k = GameRandom.Shared.Next(n);
            (values[k], values[n - 1]) = (values[n - 1], values[k]);
        }
    }

    /// <summary>Uniform in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)GameRandom.Shared.NextDouble() * (max - min);
}
