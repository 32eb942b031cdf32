namespace Salvage.Platform;

/// <summary>
/// Something in the level that contributes walkable floor or blocking boxes whenever the surface is
/// rebuilt (a level's floor grid, a room that only counts once it is open).
/// </summary>
public interface INavigationSource
{
    void Collect(NavigationSurfaceBuilder builder);
}
