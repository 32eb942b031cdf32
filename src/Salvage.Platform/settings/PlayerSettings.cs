using Newtonsoft.Json;

namespace Salvage.Platform;

/// <summary>What the player chose, as kept in settings.json in the data folder. A window size of 0 means "fit the screen".</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class PlayerSettings
{
    [JsonProperty("sound")] public bool Sound { get; set; } = true;

    [JsonProperty("music")] public bool Music { get; set; } = true;

    [JsonProperty("fullScreen")] public bool FullScreen { get; set; }

    [JsonProperty("windowWidth")] public int WindowWidth { get; set; }

    [JsonProperty("windowHeight")] public int WindowHeight { get; set; }

    public PlayerSettings Copy() => (PlayerSettings)MemberwiseClone();

    public bool SameAs(PlayerSettings other)
        => other != null && Sound == other.Sound && Music == other.Music && FullScreen == other.FullScreen
            && WindowWidth == other.WindowWidth && WindowHeight == other.WindowHeight;
}
