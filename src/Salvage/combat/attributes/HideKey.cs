namespace Implementations.Gameplay;

/// <summary>The animator triggers an enemy can appear with (the names carried by <see cref="HideAnimationKeyAttribute"/>).</summary>
public enum HideKey
{
    IsCrawling = 0,
    IsCrawlon = 1,
    IsDoor = 2,
    IsWindow = 3,
}
