using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Implementations.Frame
{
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
                TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Simple,
                SerializationBinder = SaveTypesBinder.Instance,
            };
        }
    }

    /// <summary>
    /// Resolves "$type" names like the default binder, but refuses any class that is not the game's own, a
    /// plain standard value, or a standard collection of those: a save file is text on the player's disk and
    /// must not be able to make the game create arbitrary platform classes. Names are written unchanged.
    /// </summary>
    internal sealed class SaveTypesBinder : ISerializationBinder
    {
        public static readonly SaveTypesBinder Instance = new SaveTypesBinder();

        private static readonly Assembly GameAssembly = typeof(SaveTypesBinder).Assembly;

        private static readonly HashSet<Type> StandardValues = new HashSet<Type>
        {
            typeof(string), typeof(decimal), typeof(Guid), typeof(DateTime), typeof(DateTimeOffset), typeof(TimeSpan),
            typeof(System.Numerics.Vector2), typeof(System.Numerics.Vector3), typeof(System.Numerics.Vector4),
            typeof(System.Numerics.Quaternion),
        };

        private static readonly HashSet<Type> StandardCollections = new HashSet<Type>
        {
            typeof(List<>), typeof(Dictionary<,>), typeof(KeyValuePair<,>), typeof(HashSet<>), typeof(Nullable<>),
        };

        private readonly DefaultSerializationBinder _default = new DefaultSerializationBinder();

        public Type BindToType(string assemblyName, string typeName)
        {
            var type = _default.BindToType(assemblyName, typeName);
            if (!IsAllowed(type))
                throw new JsonSerializationException($"Type '{typeName}, {assemblyName}' is not allowed in save files.");
            return type;
        }

        public void BindToName(Type serializedType, out string assemblyName, out string typeName)
        {
            // Null for both means the serializer's own name, cut to the simple form by the settings.
            assemblyName = null;
            typeName = null;
        }

        private static bool IsAllowed(Type type)
        {
            if (type.IsArray)
                return IsAllowed(type.GetElementType());
            if (type.IsGenericType)
            {
                if (type.Assembly != GameAssembly && !StandardCollections.Contains(type.GetGenericTypeDefinition()))
                    return false;
                foreach (var argument in type.GetGenericArguments())
                    if (!IsAllowed(argument))
                        return false;
                return true;
            }
            return type.Assembly == GameAssembly || type.IsPrimitive || StandardValues.Contains(type);
        }
    }
}
