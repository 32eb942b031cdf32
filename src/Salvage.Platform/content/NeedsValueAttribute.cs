using System.Reflection;

namespace Salvage.Platform;

/// <summary>
/// Marks a field its class cannot work without (an installer's config, say). Loading content reports an
/// object that leaves it out or sets it to null; <see cref="FirstMissing"/> lets code that builds from such
/// objects refuse them with one line instead of failing later on a null.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NeedsValueAttribute : Attribute
{
    /// <summary>The name of the first marked field of the object that holds null, or null when all are set.</summary>
    public static string FirstMissing(object target)
    {
        foreach (var pair in DocumentReader.FieldsOf(target.GetType()))
        {
            var field = pair.Value;
            if (IsOn(field) && field.GetValue(target) == null)
                return pair.Key;
        }
        return null;
    }

    internal static bool IsOn(FieldInfo field) => !field.FieldType.IsValueType && field.IsDefined(typeof(NeedsValueAttribute), false);
}
