namespace Salvage.Platform;

/// <summary>A sound the device can play, named by its key (content/sounds/KEY.wav), with its length.</summary>
public sealed class AudioClip
{
    public AudioClip(string key, float length)
    {
        Key = key ?? string.Empty;
        Length = Math.Max(0f, length);
    }

    public string Key { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    public override string ToString() => Key;
}
