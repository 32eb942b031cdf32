using System.Security.Cryptography;

namespace Salvage.Platform;

/// <summary>
/// The one seeded source of a run: every random choice of the game (enemy kinds, patrol targets, heads,
/// drop spread, sound picks) draws from <see cref="Shared"/>, and engine parts that want a stream of
/// their own (particles) take <see cref="NextStreamSeed"/>. A host reseeds it when a run starts, so with
/// the headless host's fixed step the same seed and the same input give the same run.
/// The source belongs to the thread that runs the frame loop: a run is played on one thread, and games
/// run side by side (tests) neither share a sequence nor corrupt it (<see cref="Random"/> is not safe
/// to share between threads).
/// </summary>
public static class GameRandom
{
    [ThreadStatic] private static Random _random;
    [ThreadStatic] private static uint _streams;
    [ThreadStatic] private static int _seed;

    /// <summary>The seed of the current run.</summary>
    public static int Seed
    {
        get
        {
            if (_random == null) Reseed(PickSeed());
            return _seed;
        }
    }

    public static Random Shared
    {
        get
        {
            if (_random == null) Reseed(PickSeed());
            return _random;
        }
    }

    /// <summary>Starts the sequence over from a seed: everything drawn afterwards follows from it alone.</summary>
    public static void Reseed(int seed)
    {
        _seed = seed;
        _random = new Random(seed);
        _streams = 0;
    }

    /// <summary>Where the current thread's sequence stands, to be carried on by another thread (<see cref="Continue"/>).</summary>
    public readonly struct Position
    {
        internal Position(Random random, uint streams, int seed)
        {
            Random = random;
            Streams = streams;
            Seed = seed;
        }

        internal Random Random { get; }
        internal uint Streams { get; }
        internal int Seed { get; }
    }

    /// <summary>This thread's sequence where it stands; the thread stops drawing from it.</summary>
    public static Position Save() => new(Shared, _streams, _seed);

    /// <summary>Carries on a sequence saved on the thread that ran the frame loop before this one.</summary>
    public static void Continue(Position position)
    {
        _random = position.Random;
        _streams = position.Streams;
        _seed = position.Seed;
    }

    /// <summary>A fresh seed for a run that was given none (non-negative, so it reads back from the command line).</summary>
    public static int PickSeed() => RandomNumberGenerator.GetInt32(int.MaxValue);

    /// <summary>The seed of the next private stream: a function of the run's seed and how many streams came before.</summary>
    public static uint NextStreamSeed()
    {
        unchecked
        {
            var mixed = (uint)Seed * 2654435761u + ++_streams * 0x9E3779B9u;
            mixed ^= mixed >> 16;
            return mixed == 0 ? 1u : mixed;
        }
    }
}
