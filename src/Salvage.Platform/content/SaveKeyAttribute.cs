namespace Salvage.Platform;

/// <summary>
/// Marks a text field of an authored class as the key of a save file (KEY.database in the data folder).
/// Loading content checks every such field: the key must be there, not empty, and a plain file name.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SaveKeyAttribute : Attribute
{
    // not allowed in a file name on one platform or another; '/' and '\' would also leave the data folder
    private static readonly char[] NotInFileNames = { '/', '\\', '<', '>', ':', '"', '|', '?', '*' };

    /// <summary>Why <paramref name="key"/> cannot name a save file, or null when it can.</summary>
    public static string Problem(string key)
    {
        if (key == null) return "no save key (null)";
        if (key.Trim().Length == 0) return "the save key is empty";
        if (key.Contains("..", StringComparison.Ordinal)) return $"the save key \"{key}\" holds \"..\": it must be a plain file name";
        foreach (var c in key)
        {
            if (char.IsControl(c)) return $"the save key \"{key}\" holds a control character: it must be a plain file name";
            if (Array.IndexOf(NotInFileNames, c) >= 0) return $"the save key \"{key}\" holds '{c}', which a file name cannot";
        }
        if (key != key.Trim()) return $"the save key \"{key}\" starts or ends with a space";
        return null;
    }
}
