namespace Implementations.Audio;

/// <summary>The one random generator of the program (shuffles, random pitch); tests may seed it.</summary>
public static class SharedRandom
{
    private static Random _random = new();

    public static Random Instance => _random;

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>Fisher-Yates: for n from the length down to 2, swap element n-1 with a uniform pick of 0..n-1.</summary>
    public static void Shuffle(int[] values)
    {
        for (int n = values.Length; n >= 2; n--)
        {
            int k = _random.Next(n);
            (values[k], values[n - 1]) = (values[n - 1], values[k]);
        }
    }

    /// <summary>Uniform in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
