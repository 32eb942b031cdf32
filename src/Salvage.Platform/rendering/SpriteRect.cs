namespace Salvage.Platform;

/// <summary>A part of a texture, in pixels from the texture's top-left corner.</summary>
public readonly record struct SpriteRect(float X, float Y, float Width, float Height);
