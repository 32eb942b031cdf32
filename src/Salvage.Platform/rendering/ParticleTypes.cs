using System.Numerics;

namespace Salvage.Platform;

/// <summary>A value picked at random between two bounds (the same bounds: a constant).</summary>
public readonly struct FloatRange
{
    public readonly float Min, Max;

    public FloatRange(float value) : this(value, value) { }

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Lerp(float t) => Min + (Max - Min) * t;

    public static implicit operator FloatRange(float value) => new(value);
}

/// <summary>A colour picked at random between two colours.</summary>
public readonly struct ColorRange
{
    public readonly Color Min, Max;

    public ColorRange(Color value) : this(value, value) { }

    public ColorRange(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    public Color Lerp(float t) => Color.Lerp(Min, Max, t);

    public static implicit operator ColorRange(Color value) => new(value);
}

/// <summary>A number of particles let out at once, at a time within the emission cycle.</summary>
public readonly struct ParticleBurst
{
    public readonly float Time;
    public readonly int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}

/// <summary>Where particles start: inside a sphere flying outwards, or on a disc flying along the object's forward axis within a cone.</summary>
public enum ParticleShape { Sphere, Cone }

/// <summary>Whether particles move with the object (Local) or stay where they were let out (World).</summary>
public enum ParticleSpace { Local, World }

/// <summary>How the back end draws a particle: a quad facing the camera, or a small cube.</summary>
public enum ParticleRenderMode { Billboard, Cube }

/// <summary>What happens when a system has stopped emitting and its last particle has died.</summary>
public enum StopAction { None, Disable, Destroy }

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;
    public float Age;
    public float Lifetime;

    /// <summary>How far through its life the particle is, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>A small xorshift generator: seedable for tests, no allocation per number.</summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A number in 0..1 (1 excluded).</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    public Vector3 OnUnitSphere()
    {
        var z = Next() * 2f - 1f;
        var angle = Next() * MathF.Tau;
        var ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), z);
    }
}
