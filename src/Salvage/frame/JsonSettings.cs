using Newtonsoft.Json;

namespace Implementations.Frame;

/// <summary>
/// The two serializer settings every manager that stores data builds its own copy of. Both write type
/// names in the simple form ("Implementations.Fundamentals.IntAttribute, Salvage"): no version, culture
/// or key token, so a save survives a rebuild of the game.
/// </summary>
public static class JsonSettings
{
    /// <summary>"$type" on every object and collection; lists become {"$type", "$values"}.</summary>
    public static JsonSerializerSettings AllTypes()
    {
        return Create(TypeNameHandling.All);
    }

    /// <summary>"$type" only where the run-time class differs from the declared one; the root never has it.</summary>
    public static JsonSerializerSettings Automatic()
    {
        return Create(TypeNameHandling.Auto);
    }

    private static JsonSerializerSettings Create(TypeNameHandling typeNameHandling)
    {
        return new JsonSerializerSettings
        {
            TypeNameHandling = typeNameHandling,
            // The binder already writes the simple form; the full form passes its names through unchanged.
            TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Full,
            SerializationBinder = SimpleTypeNames.Shared,
        };
    }
}
