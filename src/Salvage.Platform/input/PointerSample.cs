using System.Numerics;

namespace Salvage.Platform;

/// <summary>One pointer slot's value: pressed, where (pixels, y up from the bottom of the window), moved by how much since the last sample.</summary>
public readonly struct PointerSample : IEquatable<PointerSample>
{
    public readonly bool Pressed;
    public readonly Vector2 Position;
    public readonly Vector2 Delta;
    /// <summary>0 when the device reports none.</summary>
    public readonly float Pressure;

    public PointerSample(bool pressed, Vector2 position, Vector2 delta, float pressure = 0f)
    {
        Pressed = pressed;
        Position = position;
        Delta = delta;
        Pressure = pressure;
    }

    public bool Equals(PointerSample other)
        => Pressed == other.Pressed && Position == other.Position && Delta == other.Delta && Pressure == other.Pressure;

    public override bool Equals(object obj) => obj is PointerSample other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Pressed, Position, Delta, Pressure);
    public override string ToString() => $"{(Pressed ? "down" : "up")} at {Position} moved {Delta}";
}
