using Newtonsoft.Json;

namespace Salvage.Platform;

/// <summary>
/// Reads and writes settings.json in the data folder. A write goes to settings.json.tmp first and then
/// replaces the file, so a crash mid-write leaves the old settings. A missing file gives the defaults;
/// one that cannot be read gives the defaults with one warning (it is replaced at the next change).
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    public static string PathIn(string dataPath) => System.IO.Path.Combine(dataPath, FileName);

    public static PlayerSettings Load(string dataPath)
    {
        var path = PathIn(dataPath);
        try
        {
            if (!File.Exists(path)) return new PlayerSettings();
            var settings = JsonConvert.DeserializeObject<PlayerSettings>(File.ReadAllText(path));
            if (settings != null) return settings;
            Log.Warning($"The settings in {path} are empty; the defaults are used");
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings in {path} cannot be read ({error.Message}); the defaults are used");
        }
        return new PlayerSettings();
    }

    /// <summary>False (and one warning) when the file cannot be written; the game goes on.</summary>
    public static bool Save(string dataPath, PlayerSettings settings)
    {
        var path = PathIn(dataPath);
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, JsonConvert.SerializeObject(settings, Formatting.Indented));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings cannot be written to {path}: {error.Message}");
            return false;
        }
    }
}
