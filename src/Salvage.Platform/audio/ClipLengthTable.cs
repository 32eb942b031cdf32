namespace Salvage.Platform;

/// <summary>
/// Clips of the sounds folder by key, with lengths from their WAV headers, read on first use and kept.
/// A missing or unreadable file is reported once and gives no clip.
/// </summary>
public sealed class ClipLengthTable
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public ClipLengthTable(string soundsFolder) => Folder = soundsFolder;

    public string Folder { get; }

    public string PathOf(string key) => Folder == null ? null : Path.Combine(Folder, key.Replace('/', Path.DirectorySeparatorChar) + ".wav");

    public AudioClip Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (_clips.TryGetValue(key, out var known)) return known;
        AudioClip clip = null;
        var path = PathOf(key);
        if (path == null || !File.Exists(path))
        {
            Log.Warning($"There is no sound '{key}' ({path ?? "no sounds folder"})");
        }
        else
        {
            try
            {
                using var stream = File.OpenRead(path);
                clip = new AudioClip(key, WavHeader.Read(stream).Length);
            }
            catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"The sound '{path}' cannot be read: {error.Message}");
            }
        }
        _clips[key] = clip;
        return clip;
    }

    /// <summary>content/sounds found by walking up from the app's folder, or null.</summary>
    public static string FindSoundsFolder(string start = null)
    {
        for (var directory = new DirectoryInfo(start ?? AppContext.BaseDirectory); directory != null; directory = directory.Parent)
        {
            var candidate = Path.Combine(directory.FullName, "content", "sounds");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
