namespace Salvage.Platform;

/// <summary>
/// A picture for icons and images: a texture by content key, optionally cut to a rectangle of it.
/// Without a rectangle the whole texture is the sprite.
/// </summary>
public sealed class Sprite
{
    public string Name { get; set; } = "Sprite";

    /// <summary>Content key of the texture (under content/sprites, without extension).</summary>
    public string TextureKey { get; set; }

    /// <summary>The part of the texture to show, or null for all of it.</summary>
    public SpriteRect? Rect { get; set; }

    public Sprite() { }

    public Sprite(string textureKey, SpriteRect? rect = null, string name = null)
    {
        TextureKey = textureKey;
        Rect = rect;
        Name = name ?? textureKey ?? "Sprite";
    }

    public override string ToString() => Name;
}
