namespace Salvage.Platform;

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool Exists(this EngineObject obj) => obj is not null && !obj.IsDestroyed;
}
