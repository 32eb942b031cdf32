/*
 * Checks the sounds of actual play with the shipped content, using a recorder as the audio device
 * that tells voices started from voices heard. Expected counts come from the game's own events,
 * such as shoot effects added to a gun or deaths reported by the gameplay, and are compared with
 * the recorder's counts per clip. The gun tests run in a bare Armory, while the fight, coin and
 * button tests boot the game. Counting both started and heard voices is what lets the tests show
 * that switching the sound off mutes voices but does not keep them from starting.
 */
using System.Numerics;
using Implementations.Audio;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Items;
using Implementations.UI;
using Salvage.Platform;
using Salvage.Tests.Combat;
using Salvage.Tests.Ui;

namespace Salvage.Tests.Audio;

/// <summary>The shipped sounds of play, heard through a device that records every voice started.</summary>
public class GameSoundsTests
{
    /// <summary>
    /// Loading problems fail the test here with their text, so they do not turn up later as missing
    /// sounds.
    /// </summary>
    private static AudioConfig ShippedSounds()
    {
        var errors = new ContentErrors();
        var config = ContentLibrary.Open().LoadAsset("configs/AudioConfig", typeof(AudioConfig), errors) as AudioConfig;
        Assert.True(errors.Count == 0, errors.ToString());
        return config;
    }

    /// <summary>Holds the owner's fire for the given seconds, as the player's shooting does; returns the volleys.</summary>
    private static int HoldFire(Armory armory, Device gun, int seconds)
    {
        var volleys = 0;
        // Volleys are counted from the effect put on the gun and not from audio, which keeps the
        // expected number independent of what is being tested.
        gun.OnAttributeAdded += (tag, attribute) => { if (tag is EffectsTag && attribute is ShootEffectAttribute) volleys++; };
        for (var ms = 0; ms < seconds * 1000; ms += 10)
        {
            // The request to fire is added again only once the previous one is gone, which keeps
            // the fire held without stacking requests. Each pass counts as 10 ms, so two seconds
            // are 200 steps.
            if (!armory.Owner.ContainAttribute<EffectsTag, UseEffectAttribute>())
                armory.Owner.AddAttribute<EffectsTag, UseEffectAttribute>();
            armory.Step();
        }
        return volleys;
    }

    [Theory]
    [InlineData("Pistol")]
    [InlineData("SMG")]        // 8 volleys a second, faster than the shot clip ends
    [InlineData("Auto Rifle")]
    [InlineData("Shotgun")]    // five pellets a volley, one shot
    public void Every_volley_of_a_shipped_gun_plays_the_shot_once(string name)
    {
        var recorder = new VoiceRecorder();
        using var armory = new Armory(ShippedSounds(), recorder);
        var gun = armory.Gun<PistolDevice>(name);

        var volleys = HoldFire(armory, gun, 2);

        // Without this lower bound a gun that did not fire at all would pass the comparisons below
        // as 0 = 0.
        Assert.True(volleys >= 2, $"{volleys} volleys");
        Assert.Equal(volleys, recorder.Started("shot"));
        Assert.Equal(volleys, recorder.Heard("shot"));
        // The total over all clips equals the volleys too, so nothing but the shot was played.
        Assert.Equal(volleys, recorder.Clips.Count);
        // one player, one source: rapid volleys restart it rather than adding sources
        Assert.Single(gun.SceneObject.GetComponentsInChildren<AudioSource>(includeInactive: true));
    }

    [Fact]
    public void A_gun_made_by_a_container_without_the_audio_manager_shoots_in_silence_with_no_error()
    {
        using var log = Log.Capture();
        var recorder = new VoiceRecorder();
        // No audio configuration is given, but the recorder is still the device, so an empty list
        // shows that no voice was started.
        using var armory = new Armory(audioDevice: recorder);
        var gun = armory.Gun<PistolDevice>("SMG");

        Assert.True(HoldFire(armory, gun, 1) >= 2);
        Assert.Empty(recorder.Clips);
        Assert.True(log.Errors.Count == 0, string.Join("\n", log.Errors));
    }

    /// <summary>The shipped game booted to level 1 over the recorder, with the sound switched off in settings.json when asked.</summary>
    private static BootGame Game(VoiceRecorder recorder, bool soundOn = true) => new(beforeStart: host =>
    {
        // Both steps run before the game starts, so the audio system and the settings file are
        // there when it boots. With the sound on, no file is written here.
        host.Engine.AddSystem(new AudioSystem(recorder));
        if (!soundOn)
            File.WriteAllText(Path.Combine(host.Engine.Options.DataPath, "settings.json"), "{\"sound\":false}");
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_a_standing_fight_shots_hits_and_deaths_sound_unless_the_sound_is_off(bool soundOn)
    {
        using var log = Log.Capture();
        var recorder = new VoiceRecorder();
        using var game = Game(recorder, soundOn);
        var player = game.Player;
        // The guns must exist before the loop below subscribes to them, or their volleys would go
        // uncounted.
        Assert.True(game.Host.StepUntil(() => game.Controller.IsLoad && game.Controller.Devices.Count > 0, 120), "the player's guns were not made");
        var volleys = 0;
        foreach (var device in game.Controller.Devices)
            device.OnAttributeAdded += (tag, attribute) => { if (tag is EffectsTag && attribute is ShootEffectAttribute) volleys++; };
        var deaths = 0;
        game.Gameplay.OnUnitDead += () => deaths++;

        // until two kills, or until the enemies get the player (a new one brings guns of its own)
        bool PlayerDown() => player.ContainAttribute<EffectsTag, DeathAttribute>();
        // The limit is 3600 frames. A fall of the player also ends the wait, because guns made for
        // a new player would not be among the subscribed ones.
        Assert.True(game.Host.StepUntil(() => deaths >= 2 || PlayerDown(), 60 * 60), $"{deaths} deaths in 60 s");
        Assert.True(deaths >= 1, "the player fell before any kill");
        game.Host.Step();

        int shots = recorder.Started("shot"), hits = recorder.Started("hit"), dying = recorder.Started("death");
        Assert.Equal(volleys, shots);
        // every kill took hits; every hit came from a pistol volley that landed
        Assert.InRange(hits, deaths, volleys);
        Assert.Equal(deaths, dying);
        // Used as a factor: at 1 the heard voices must equal the started ones, at 0 they must be
        // none. The started counts are checked the same way in both cases, so a muted sound must
        // still start its voice.
        var audible = soundOn ? 1 : 0;
        foreach (var clip in new[] { "shot", "hit", "death", "music_warehouse" })
            Assert.True(recorder.Heard(clip) == audible * recorder.Started(clip), $"{clip}: {recorder.Heard(clip)} of {recorder.Started(clip)} voices heard");
        Assert.True(log.Errors.Count == 0, string.Join("\n", log.Errors));
    }

    [Fact]
    public void Coins_reaching_the_player_play_the_coin_each_on_the_one_source_of_the_pickup()
    {
        var recorder = new VoiceRecorder();
        using var game = Game(recorder);
        game.RemoveLevelEnemies();
        var coins = new List<SceneObject>();
        for (var i = 0; i < 5; i++)
        {
            var root = ContentLibrary.Open().Instantiate("templates/items/Coin");
            root.GetComponent<ItemInstance>().Initialize("Coin Item", 1);
            // The coin is switched off while it is moved and then on again, so it becomes active
            // at its new place. The five coins stand 0.5 to the side of the player, at offsets 0
            // to 0.4 along the other axis.
            root.SetActive(false);
            root.Transform.Position = game.Player.Transform.Position + new Vector3(0.5f, 0f, 0.1f * i);
            root.SetActive(true);
            var colliders = new List<Collider>();
            root.GetComponents(colliders);
            foreach (var collider in colliders)
                collider.Enabled = true;
            coins.Add(root);
        }

        // A coin that has switched itself off counts as collected; the wait gives up after 300
        // frames.
        Assert.True(game.Host.StepUntil(() => coins.TrueForAll(c => !c.ActiveSelf), 300), "the coins never arrived");

        Assert.Equal(5, recorder.Started("coin"));
        Assert.Equal(5, recorder.Heard("coin"));
        // The collected coins are inactive by now, so the search has to include inactive objects
        // to find any source left on them. One match in all loaded scenes shows that the five
        // plays shared it.
        var coinSources = new List<AudioSource>();
        foreach (var scene in game.Host.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                foreach (var source in root.GetComponentsInChildren<AudioSource>(includeInactive: true))
                    if (source.ClipKey == "coin")
                        coinSources.Add(source);
        Assert.Single(coinSources);
    }

    [Fact]
    public void A_tap_on_a_button_clicks_and_a_click_that_switched_the_sound_off_is_not_heard()
    {
        var recorder = new VoiceRecorder();
        using var game = new ScreensGame(host => host.Engine.AddSystem(new AudioSystem(recorder)));

        game.Tap(game.Gameplay.NextWeaponButton);
        Assert.Equal(1, recorder.Started("click"));
        Assert.Equal(1, recorder.Heard("click"));

        var toggle = BootGame.Find<SoundToggle>(game.Game.Boot);
        game.Tap(toggle); // off: the switch goes before the click sounds
        Assert.False(toggle.SoundOn);
        Assert.Equal(2, recorder.Started("click"));
        Assert.Equal(1, recorder.Heard("click"));
        // The third click starts a voice but is not heard. Switching on again makes the fourth
        // start and the second heard, so there too the switch takes effect before its own click
        // sounds.
        game.Tap(game.Gameplay.NextWeaponButton);
        Assert.Equal(1, recorder.Heard("click"));

        game.Tap(toggle); // on again
        Assert.True(toggle.SoundOn);
        Assert.Equal(4, recorder.Started("click"));
        Assert.Equal(2, recorder.Heard("click"));
    }
}
