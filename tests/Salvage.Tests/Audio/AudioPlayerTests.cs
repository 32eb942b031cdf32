/*
 * Runs the audio players from configuration to sound: a key selects an entry in the AudioConfig,
 * the AudioManager hands it to the player, and the player drives an AudioSource on the silent
 * device. Time moves only through Step, in frames of 1/16 s, so clip lengths and fades can be
 * counted in frames. Tests put the entries they need into _config before they construct a player.
 * The one loader in each test counts loads and holds, which is how clip reuse and release are
 * checked.
 */
using Implementations.Audio;
using Implementations.Input;
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Salvage.Tests.Audio;

public class AudioPlayerTests : AudioFixture
{
    private readonly AudioConfig _config = new();
    private readonly AudioClipLoader _loader = new();
    /// <summary>
    /// Null until the first call of Player, then shared by the players that the helper makes in the
    /// same test.
    /// </summary>
    private AudioManager _manager;

    /// <summary>
    /// The source and key are set while the object is inactive, so the player is complete when it
    /// wakes. Construct comes after activation and supplies the manager and loader that it needs to
    /// play.
    /// </summary>
    private T Player<T>(string key) where T : AudioPlayer, new()
    {
        var obj = new SceneObject(key, null, active: false);
        var player = obj.AddComponent<T>();
        player.AudioSource = obj.AddComponent<AudioSource>();
        player.Key = key;
        obj.SetActive(true);
        _manager ??= new AudioManager(_config);
        player.Construct(_manager, _loader);
        return player;
    }

    /// <summary>
    /// In frames, "a" lasts 4, "b" 8 and "d" 16. "c" uses the quarter-second clip at double pitch
    /// and so lasts 2.
    /// </summary>
    private void Sounds()
    {
        _config.AudioDatas["a"] = new SingleAudioData("quarter");
        _config.AudioDatas["b"] = new SingleAudioData("half", volume: 0.5f);
        _config.AudioDatas["c"] = new SingleAudioData("quarter", pitch: 2f);
        _config.AudioDatas["d"] = new SingleAudioData("one");
    }

    [Fact]
    public void A_playlist_without_loop_plays_each_key_once_then_refuses()
    {
        Sounds();
        _config.AudioDatas["list"] = new PlaylistAudioData(new[] { "a", "b", "c" });
        var player = Player<PlaylistAudioPlayer>("list");
        var played = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // The task is not awaited and the next line reads the source at once, so Play must
            // have started the sound by the time it returns.
            player.Play().Forget();
            played.Add(player.AudioSource.IsPlaying ? player.LastAudioKey : "(silence)");
            // Twenty frames are 1.25 s, longer than any clip in the list, so each sound is over
            // before the next Play. The fourth round thus finds silence because the list is used
            // up, not because a sound is still running.
            Step(20);
        }
        Assert.Equal(new[] { "a", "b", "c", "(silence)" }, played);
    }

    [Fact]
    public void A_playlist_playing_on_by_itself_goes_through_its_keys_in_order()
    {
        Sounds();
        _config.AudioDatas["list"] = new PlaylistAudioData(new[] { "a", "b" }, autoPlayNext: true);
        var player = Player<AutoPlaylistAudioPlayer>("list");
        var heard = new List<string>();
        // Forty frames are 2.5 s, well past the 0.75 s of both clips, which leaves time for an
        // unwanted third sound to show. Only changes are recorded, and by clip key, so "a" appears
        // as "quarter" and "b" as "half".
        for (int frame = 0; frame < 40; frame++)
        {
            Step();
            var now = player.AudioSource.IsPlaying ? player.AudioSource.Clip.Key : "-";
            if (heard.Count == 0 || heard[^1] != now) heard.Add(now);
        }
        // the waiting routine sees the end on the next frame, so one silent frame lies between two sounds
        Assert.Equal(new[] { "quarter", "-", "half", "-" }, heard);
        Assert.Equal(0.5f, player.AudioSource.Volume);
    }

    [Fact]
    public void A_disabled_playlist_that_plays_on_by_itself_stays_silent()
    {
        Sounds();
        _config.AudioDatas["list"] = new PlaylistAudioData(new[] { "a", "b" }, loop: true, autoPlayNext: true);
        var player = Player<AutoPlaylistAudioPlayer>("list");
        Step(2);
        Assert.True(player.AudioSource.IsPlaying);

        // Two of the clip's four frames have passed, so the sound is cut off midway. The 20 frames
        // that follow would be enough for "b" to start, and LastAudioKey staying at "a" shows that
        // it did not.
        player.SceneObject.SetActive(false);
        Step(20);
        Assert.False(player.AudioSource.IsPlaying);
        Assert.Equal("a", player.LastAudioKey);
    }

    [Fact]
    public void A_looping_shuffled_playlist_plays_every_key_once_per_pass_and_reshuffles_at_each_wrap()
    {
        Sounds();
        // A fixed seed makes the six orders the same on each run, so the check for differing
        // orders cannot fail by chance.
        SharedRandom.Seed(12345);
        _config.AudioDatas["list"] = new PlaylistAudioData(new[] { "a", "b", "c", "d" }, randomSequence: true, loop: true);
        var player = Player<PlaylistAudioPlayer>("list");
        var orders = new List<string>();
        for (int pass = 0; pass < 6; pass++)
        {
            var order = new List<string>();
            for (int i = 0; i < 4; i++)
            {
                player.Play().Forget();
                order.Add(player.LastAudioKey);
                player.Stop().Forget();
                Step();
            }
            // Sorting the four keys and comparing them with the full set proves that none was
            // repeated or left out within the pass.
            Assert.Equal(new[] { "a", "b", "c", "d" }, order.OrderBy(k => k));
            orders.Add(string.Join(",", order));
        }
        // A list shuffled only once would give six equal orders; one differing pass is enough to
        // show a reshuffle.
        Assert.True(orders.Distinct().Count() > 1, string.Join(" | ", orders));
    }

    /// <summary>
    /// Pins the exact draws and not just the outcome. For six items n runs from 6 down to 2, k is
    /// drawn from 0 to n - 1, and items k and n - 1 change places. An extra draw, another bound or
    /// another direction would put the shared generator out of step with the local one seeded
    /// alike.
    /// </summary>
    [Fact]
    public void The_shuffle_is_fisher_yates_on_the_shared_generator()
    {
        SharedRandom.Seed(7);
        var shuffled = new[] { 0, 1, 2, 3, 4, 5 };
        SharedRandom.Shuffle(shuffled);
        var expected = new[] { 0, 1, 2, 3, 4, 5 };
        var random = new Random(7);
        for (int n = expected.Length; n >= 2; n--)
        {
            int k = random.Next(n);
            (expected[k], expected[n - 1]) = (expected[n - 1], expected[k]);
        }
        Assert.Equal(expected, shuffled);
    }

    /// <summary>
    /// Two plays of "a" must cost one load, and the move to "b" brings the count to 2. The ten
    /// frames between plays outlast the four-frame clip, so the second play is a fresh start and
    /// not a restart.
    /// </summary>
    [Fact]
    public void The_same_key_twice_in_a_row_keeps_the_configured_clip()
    {
        Sounds();
        _config.AudioDatas["list"] = new PlaylistAudioData(new[] { "a", "a", "b" });
        var player = Player<PlaylistAudioPlayer>("list");
        player.Play().Forget();
        Step(10);
        player.Play().Forget();
        Step(10);
        Assert.Equal(1, _loader.LoadCount);
        player.Play().Forget();
        Assert.Equal(2, _loader.LoadCount);
    }

    [Fact]
    public void Playing_again_restarts_the_sound_and_cuts_the_fade_out_short()
    {
        _config.AudioDatas["music"] = new SingleAudioData("one", volume: 0.8f, fadeOutTime: 0.5f);
        var player = Player<SingleAudioPlayer>("music");
        player.Play().Forget();
        Step(8);
        Assert.Equal(0.5f, player.AudioSource.Time);

        player.Play().Forget();
        Step(12);
        Assert.True(player.AudioSource.IsPlaying);
        Assert.True(player.IsPlayed);
        // Twelve frames after the restart the time is 0.75 s. Had the clock run on from 0.5 s it
        // would have passed the end of the one-second clip. The volume is still the full 0.8,
        // although less than the fade-out time of 0.5 s remains.
        Assert.Equal(0.75f, player.AudioSource.Time);
        Assert.Equal(0.8f, player.AudioSource.Volume);
        Assert.Equal(1, _loader.LoadCount);
    }

    [Fact]
    public void Playing_a_loaded_sound_again_and_again_allocates_nothing_and_keeps_its_one_source()
    {
        _config.AudioDatas["shot"] = new SingleAudioData("quarter", randomPitch: true, pitchAmplitude: 0.1f);
        var player = Player<SingleAudioPlayer>("shot");
        void Volleys()
        {
            // restarts while it sounds, and fresh plays after it has ended (a quarter second is 4 frames)
            for (int i = 0; i < 60; i++)
            {
                player.Play().Forget();
                Assert.True(player.IsPlayed);
                // Every third round waits six frames, so the sound ends and the next play is
                // fresh. The others wait one frame, so the next play restarts a running sound.
                Step(i % 3 == 0 ? 6 : 1);
            }
        }
        Volleys(); // the clip is loaded and the code jitted

        var before = GC.GetAllocatedBytesForCurrentThread();
        Volleys();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The bound is exactly zero for the whole loop on this thread, so stepping the engine and
        // the assertion inside Volleys must not allocate either.
        Assert.Equal(0, allocated);
        Assert.Equal(1, _loader.LoadCount);
        // The last round, i = 59, waited a single frame, so the sound needs these frames to end.
        Step(6);
        Assert.False(player.IsPlayed);
        Assert.False(player.AudioSource.IsPlaying);
    }

    [Fact]
    public void Stopping_fades_out_along_the_curve_then_stops()
    {
        _config.AudioDatas["music"] = new SingleAudioData("one", volume: 0.8f, loop: true, fadeOutTime: 0.5f);
        var player = Player<SingleAudioPlayer>("music");
        player.Play().Forget();
        Step();
        // The task is kept and not awaited, because the fade advances only as the test steps
        // frames.
        var stopping = player.Stop();
        Step(4);
        Assert.Equal(0.8f * 0.5f, player.AudioSource.Volume, 4); // linear fade, a quarter of a second in
        Assert.True(player.AudioSource.IsPlaying);
        // Ten frames since Stop are 0.625 s, past the fade of 0.5 s. The clip loops, so it is the
        // stop and not the clip's end that silences it.
        Step(6);
        Assert.True(stopping.IsCompleted);
        Assert.False(player.AudioSource.IsPlaying);
        Assert.Equal(0f, player.AudioSource.Volume);
    }

    [Fact]
    public void A_fade_in_follows_its_curve_up_to_the_volume()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f)); // flat-ended S
        _config.AudioDatas["music"] = new SingleAudioData("one", volume: 0.6f, fadeInTime: 0.5f, fadeInCurve: curve);
        var player = Player<SingleAudioPlayer>("music");
        Step(); // a frame has a duration now: the fade counts it from its first step
        player.Play().Forget();
        Assert.Equal(0f, player.AudioSource.Volume);
        Step(4);
        // Four frames are 0.25 s, half of the fade, so the curve is read at 0.5. The six frames
        // after that pass the end of the fade, where the volume must be exactly the configured
        // one.
        Assert.Equal(0.6f * curve.Evaluate(0.5f), player.AudioSource.Volume, 4);
        Step(6);
        Assert.Equal(0.6f, player.AudioSource.Volume);
    }

    [Fact]
    public void A_random_pitch_stays_within_its_amplitude()
    {
        _config.AudioDatas["shot"] = new SingleAudioData("quarter", pitch: 1f, randomPitch: true, pitchAmplitude: 0.2f);
        var player = Player<SingleAudioPlayer>("shot");
        var pitches = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            player.Play().Forget();
            pitches.Add(player.AudioSource.Pitch);
            Assert.InRange(player.AudioSource.Pitch, 0.8f, 1.2f);
        }
        // Each play is read straight away without stepping. More than one distinct value shows
        // that the pitch is drawn again per play and not once per player.
        Assert.True(pitches.Count > 1);
    }

    [Fact]
    public void Pause_resume_and_mute_act_only_when_they_change_something()
    {
        Sounds();
        var player = Player<SingleAudioPlayer>("b");
        player.Pause(); // not playing: nothing
        Assert.False(player.IsPaused);
        player.Play().Forget();
        Step(2);
        player.Pause();
        Assert.True(player.IsPaused);
        // The clip has played two of its eight frames. Thirty paused frames must not use up the
        // other six, which the ten frames after resuming then cover.
        Step(30);
        Assert.True(player.IsPlayed); // a paused sound still counts as played
        player.Resume();
        Assert.True(player.AudioSource.IsPlaying);
        player.Mute();
        Assert.True(player.AudioSource.Mute);
        player.Unmute();
        Assert.False(player.AudioSource.Mute);
        Step(10);
        Assert.False(player.IsPlayed);
    }

    /// <summary>
    /// An unknown key is not an error: construction still completes, the data is null, and Play
    /// returns a task that is already finished.
    /// </summary>
    [Fact]
    public void A_key_missing_from_the_config_leaves_the_player_without_data()
    {
        var player = Player<SingleAudioPlayer>("nothing");
        Assert.True(player.IsConstructed);
        Assert.Null(player.AudioData);
        var play = player.Play();
        Assert.True(play.IsCompleted);
        Assert.False(player.AudioSource.IsPlaying);
    }

    [Fact]
    public void An_auto_player_starts_once_it_is_constructed_and_a_disabled_player_stops()
    {
        Sounds();
        var obj = new SceneObject("auto", null, active: false);
        var player = obj.AddComponent<AutoSingleAudioPlayer>();
        player.AudioSource = obj.AddComponent<AudioSource>();
        player.Key = "d";
        obj.SetActive(true);
        // The object is active but has no manager or loader yet, so these frames must stay silent.
        // After Construct a single frame is enough for the sound to start.
        Step(3);
        Assert.False(player.AudioSource.IsPlaying);
        player.Construct(new AudioManager(_config), _loader);
        Step();
        Assert.True(player.AudioSource.IsPlaying);
        player.Enabled = false;
        Assert.False(player.AudioSource.IsPlaying);
    }

    [Fact]
    public void An_interactable_player_plays_on_clicks_while_enabled()
    {
        Sounds();
        var obj = new SceneObject("button", null, active: false);
        var button = obj.AddComponent<Interactable>();
        var player = obj.AddComponent<InteractableSingleAudioPlayer>();
        player.AudioSource = obj.AddComponent<AudioSource>();
        player.Key = "a";
        player.Interactable = button;
        obj.SetActive(true);
        player.Construct(new AudioManager(_config), _loader);
        button.PointerClick(default);
        Assert.True(player.AudioSource.IsPlaying);
        // Only the player is disabled; the button keeps taking clicks, so the second click shows
        // that the player no longer reacts to it.
        player.Enabled = false;
        Assert.False(player.AudioSource.IsPlaying);
        button.PointerClick(default);
        Assert.False(player.AudioSource.IsPlaying);
    }

    [Fact]
    public void The_installer_registers_the_manager_with_its_config_and_the_clip_loader()
    {
        Sounds();
        var builder = new ContainerBuilder();
        new AudioManagerInstaller(_config).Install(builder);
        using var resolver = builder.Build();
        var manager = resolver.Resolve<AudioManager>();
        Assert.Same(_config, manager.AudioConfig);
        Assert.IsType<SingleAudioData>(manager.GetAudioData("a"));
        Assert.Null(manager.GetAudioData("zzz"));
        // The interface and the concrete type must resolve to one loader, since two instances
        // would keep separate load and hold counts.
        Assert.Same(resolver.Resolve<IAudioClipLoader>(), resolver.Resolve<AudioClipLoader>());

        var player = new SceneObject("p").AddComponent<SingleAudioPlayer>();
        // The key is set before Inject because the data entry, checked right after it, is found by
        // that key.
        player.Key = "a";
        resolver.Inject(player);
        Assert.Same(_config.AudioDatas["a"], player.AudioData);
    }

    /// <summary>
    /// The two players use different clips, so their holds can be told apart in the shared loader.
    /// Destroying both takes "quarter" from 1 to 0, while "half", whose entry is marked reusable,
    /// keeps its hold.
    /// </summary>
    [Fact]
    public void A_single_player_gives_back_a_clip_it_does_not_keep_when_destroyed()
    {
        Sounds();
        _config.AudioDatas["kept"] = new SingleAudioData("half", reusable: true);
        var once = Player<SingleAudioPlayer>("a");
        var kept = Player<SingleAudioPlayer>("kept");
        once.Play().Forget();
        kept.Play().Forget();
        Assert.Equal(1, _loader.HoldCount("quarter"));
        EngineObject.Destroy(once.SceneObject);
        EngineObject.Destroy(kept.SceneObject);
        Assert.Equal(0, _loader.HoldCount("quarter"));
        Assert.Equal(1, _loader.HoldCount("half"));
    }
}
