namespace Salvage.Platform;

/// <summary>How a surface looks: a base colour, an optional texture (by content key) and an emission colour added on top of the lighting.</summary>
public sealed class Material
{
    public string Name { get; set; } = "Material";

    public Color Color { get; set; } = Color.White;

    /// <summary>Content key of the texture, or null for a plain colour.</summary>
    public string TextureKey { get; set; }

    public Color EmissionColor { get; set; } = Color.Black;

    public Material() { }

    public Material(Color color, string name = "Material")
    {
        Color = color;
        Name = name;
    }

    /// <summary>Drawn where a renderer lacks the material a part asks for: loud on purpose.</summary>
    public static readonly Material Missing = new(Color.Magenta, "Missing");

    public override string ToString() => Name;
}
