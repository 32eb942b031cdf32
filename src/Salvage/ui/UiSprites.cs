using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.UI;

/// <summary>Reading a definition's icons and putting a sprite on an image.</summary>
public static class UiSprites
{
    // The inactive icon derives from the icon: ask for each class exactly, not for the first that fits.
    private static readonly SpriteAttribute Active = new();
    private static readonly InactiveSpriteAttribute Inactive = new();

    /// <summary>The statics-tagged icon of a definition (not its inactive one), or null.</summary>
    public static Sprite Sprite(IAttributable data)
        => data?.GetAttribute<StaticsTag, SpriteAttribute>(null, Active)?.Value;

    /// <summary>The statics-tagged icon shown while the definition is locked, or null.</summary>
    public static Sprite InactiveSprite(IAttributable data)
        => data?.GetAttribute<StaticsTag, InactiveSpriteAttribute>(null, Inactive)?.Value;

    /// <summary>The image shows the sprite's texture (a sprite without one leaves the image as it is).</summary>
    public static void Show(Image image, Sprite sprite)
    {
        if (image.Exists() && sprite != null && !string.IsNullOrEmpty(sprite.TextureKey))
            image.SpriteKey = sprite.TextureKey;
    }
}
