using Salvage.Platform;

namespace Salvage.Tests.Audio;

/// <summary>
/// A headless engine stepped in frames of 1/16 s with a silent audio device over a temporary sounds
/// folder of WAV files written here: "half" (0.5 s), "quarter" (0.25 s) and "one" (1 s).
/// </summary>
public abstract class AudioFixture : IDisposable
{
    protected const float Frame = 1f / 16f;
    private static readonly TimeSpan FrameSpan = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 16);

    protected readonly string SoundsFolder = Path.Combine(Path.GetTempPath(), "salvage-sounds-" + Guid.NewGuid().ToString("N"));
    protected readonly HeadlessHost Host;
    protected readonly AudioSystem Audio;

    protected AudioFixture()
    {
        Directory.CreateDirectory(SoundsFolder);
        WriteWav("half", 8000, 4000);
        WriteWav("quarter", 8000, 2000);
        WriteWav("one", 16000, 16000, channels: 2);
        Host = new HeadlessHost(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });
        Audio = new AudioSystem(new SilentAudioDevice(SoundsFolder));
        Host.Engine.AddSystem(Audio);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Directory.Delete(SoundsFolder, true);
    }

    protected void Step(int frames = 1) => Host.Step(frames, FrameSpan);

    /// <summary>A 16-bit PCM file with an extra chunk before the data, as some editors write.</summary>
    protected void WriteWav(string key, int rate, int samples, int channels = 1)
    {
        using var writer = new BinaryWriter(File.Create(Path.Combine(SoundsFolder, key + ".wav")));
        int data = samples * channels * 2;
        writer.Write("RIFF"u8);
        writer.Write(4 + 24 + 12 + 8 + data);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)channels);
        writer.Write(rate);
        writer.Write(rate * channels * 2);
        writer.Write((short)(channels * 2));
        writer.Write((short)16);
        writer.Write("LIST"u8);
        writer.Write(4);
        writer.Write("INFO"u8);
        writer.Write("data"u8);
        writer.Write(data);
        writer.Write(new byte[data]);
    }

    protected static AudioSource Source(string name = "speaker") => new SceneObject(name).AddComponent<AudioSource>();
}
