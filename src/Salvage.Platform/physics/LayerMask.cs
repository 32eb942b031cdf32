/*
 * Wraps an int whose bits select layers, and converts implicitly both ways so a mask can be passed
 * to the int parameters of the physics queries.
 */
namespace Salvage.Platform;

/// <summary>A set of layers as 32 bits (bit n = layer n).</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>
    /// -1 has all 32 bits set, layer 31's sign bit included.
    /// </summary>
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public LayerMask(int value) => Value = value;

    public int Value { get; }

    /// <summary>
    /// The range test must come first: C# uses only the low five bits of a shift count, so layer 32
    /// would read bit 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    public static LayerMask FromLayer(int layer) => new(1 << layer);

    /// <summary>The mask of the named layers; unknown names are left out with a warning.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        var value = 0;
        if (names == null) return new LayerMask(0);
        foreach (var name in names)
        {
            var layer = Layers.NameToLayer(name);
            if (layer < 0)
            {
                Log.Warning($"There is no physics layer named '{name}'");
                continue;
            }
            // Repeated names set the same bit again, which changes nothing.
            value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    public LayerMask With(int layer) => new(Value | (1 << layer));

    /// <summary>
    /// Clears one bit and keeps the rest: 0b1010 without layer 1 is 0b1000.
    /// </summary>
    public LayerMask Without(int layer) => new(Value & ~(1 << layer));

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object obj) => obj is LayerMask other && Equals(other);

    public override int GetHashCode() => Value;

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
