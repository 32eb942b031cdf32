/*
 * Checks AudioSource on the silent device, where a sound has no output but still takes its proper
 * time. Tests start a source, step whole frames of 1/16 s, and read its state on both sides of the
 * frame where it should change. The last two tests turn to the clips themselves: the lengths read
 * from the game's sound files, and a file that cannot be read.
 */
using Salvage.Platform;

namespace Salvage.Tests.Audio;

public class AudioSourceTests : AudioFixture
{
    /// <summary>
    /// The frame count is length / pitch * 16, so "quarter" at half pitch gives 0.25 / 0.5 * 16 =
    /// 8. The source must still play one frame earlier and have stopped on that very frame.
    /// </summary>
    [Theory]
    [InlineData("half", 1f, 8)]     // 0.5 s
    [InlineData("one", 1f, 16)]     // stereo at 16 kHz: 1 s
    [InlineData("half", 2f, 4)]     // twice as fast
    [InlineData("quarter", 0.5f, 8)]
    public void The_silent_device_plays_for_the_clips_length_and_stops(string key, float pitch, int frames)
    {
        var source = Source();
        source.ClipKey = key;
        source.Pitch = pitch;
        source.Play();
        Step(frames - 1);
        Assert.True(source.IsPlaying);
        Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, Audio.PlayingCount);
    }

    [Fact]
    public void A_looping_source_wraps_its_time_and_plays_until_stopped()
    {
        var source = Source();
        source.ClipKey = "quarter";
        source.Loop = true;
        source.Play();
        Step(9); // 0.5625 s: third pass
        Assert.True(source.IsPlaying);
        // Two full passes take 0.5 s of the 0.5625 s, which leaves 0.0625 s.
        Assert.Equal(0.0625f, source.Time, 5);
        source.Stop();
        Assert.False(source.IsPlaying);
        Step(4);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pausing_holds_the_time_and_unpausing_goes_on_from_it()
    {
        var source = Source();
        source.ClipKey = "half";
        source.Play();
        Step(4);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Step(20);
        Assert.Equal(0.25f, source.Time);
        source.UnPause();
        // Four of the eight frames were left at the pause, so the source plays through three more
        // and stops on the fourth.
        Step(3);
        Assert.True(source.IsPlaying);
        Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Disabling_the_source_stops_it_and_a_missing_sound_is_reported_once()
    {
        using var log = Log.Capture();
        var source = Source();
        source.ClipKey = "half";
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);

        var other = Source("other");
        other.ClipKey = "nothing";
        other.Play();
        // The second play of the same missing key must not add another log entry.
        other.Play();
        Assert.False(other.IsPlaying);
        Assert.Single(log.Entries, e => e.Text.StartsWith("There is no sound 'nothing'"));
    }

    [Theory]
    [InlineData("shot", 0.25f)]
    [InlineData("hit", 0.15f)]
    [InlineData("coin", 0.3f)]
    [InlineData("click", 0.05f)]
    [InlineData("music_loop", 4f)]
    public void The_games_sounds_have_the_lengths_they_were_made_with(string key, float seconds)
    {
        var table = new ClipLengthTable(ClipLengthTable.FindSoundsFolder());
        Assert.Equal(seconds, table.Get(key).Length, 3);
    }

    [Fact]
    public void A_file_that_is_not_a_wav_gives_no_clip_and_a_warning()
    {
        File.WriteAllText(Path.Combine(SoundsFolder, "broken.wav"), "not a sound");
        using var log = Log.Capture();
        Assert.Null(Audio.LoadClip("broken"));
        Assert.Single(log.Entries, e => e.Text.EndsWith("cannot be read: not a RIFF/WAVE file"));
    }
}
