namespace Salvage.Platform;

/// <summary>A rectangle of whole window pixels, origin at the window's top-left.</summary>
public readonly record struct ViewportRect(int X, int Y, int Width, int Height);
