namespace Salvage.Desktop;

/// <summary>The keys of the media files in a folder: "ui/button" for ui/button.png, in ordinal order.</summary>
internal static class MediaKeys
{
    public static string[] In(string folder, string extension)
    {
        if (folder == null || !Directory.Exists(folder)) return Array.Empty<string>();
        var files = Directory.GetFiles(folder, "*" + extension, SearchOption.AllDirectories);
        var keys = new string[files.Length];
        for (var i = 0; i < files.Length; i++)
        {
            var relative = Path.GetRelativePath(folder, files[i]);
            keys[i] = relative.Substring(0, relative.Length - extension.Length).Replace('\\', '/');
        }
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }
}
