using System.Numerics;
using Salvage.Platform;

namespace Implementations.Input;

/// <summary>One pointer sample: pressed or not, where, moved by how much (pixels, y up), and the pressure when the device reports one.</summary>
public readonly struct Pointer
{
    public Pointer(bool contact, Vector2 position, Vector2 delta, float? pressure = null)
    {
        Contact = contact;
        Position = position;
        Delta = delta;
        Pressure = pressure;
    }

    public bool Contact { get; }

    public Vector2 Position { get; }

    public Vector2 Delta { get; }

    /// <summary>Present only when the device reports a value above 0.</summary>
    public float? Pressure { get; }

    public static Pointer From(in PointerSample sample)
        => new(sample.Pressed, sample.Position, sample.Delta, sample.Pressure > 0 ? sample.Pressure : null);

    public override string ToString() => $"{(Contact ? "contact" : "no contact")} at {Position} delta {Delta}";
}
