/*
 * Runs a three-level game with two small arena scenes written into its content, and records what
 * the gameplay controller reports to analytics. The constructor must add the token and write the
 * scenes before it starts the game, then it waits for level 1. LoadArena plays one visit to a
 * scene, and the tests repeat visits to see which of them produce a report. The started token,
 * held by the game's token manager, outlives the unloaded scenes.
 */
using Implementations.Gameplay;
using Implementations.Levels;
using Implementations.Tokens;
using Salvage.Platform;
using Salvage.Tests.Attributes;
using Salvage.Tests.Content;
using Salvage.Tests.Progression;
using Services.Analytics;

namespace Salvage.Tests.Combat;

/// <summary>The level-start report: once per level, however often its scene loads.</summary>
public sealed class LevelStartTests : IDisposable
{
    private const string LevelStarted = "Level Started";

    private sealed class RecordingAnalytics : IAnalyticsService
    {
        public readonly List<int> Started = new();
        public void ReportLevelStarted(int level) => Started.Add(level);
        public void ReportLevelCompleted() { }
    }

    private readonly LevelsGame _game = new(levelsCount: 3, startLevel: 0);
    private readonly RecordingAnalytics _analytics = new();

    public LevelStartTests()
    {
        _game.Tokens.Tokens.Add(new Token(LevelStarted));
        var content = (ContentFixture)Authored.Get(_game, "_content");
        // In this raw string only double braces interpolate, so single ones are plain JSON. The
        // "$ref" has to match the "$id" of the spawn point object.
        content.Write("scenes/Arena", $$"""
            { "objects": [
              { "name": "Spawnpoint", "$id": "spawnpoint", "components": [ { "$type": "PlayerSpawnpoint" } ] },
              { "name": "Gameplay", "components": [ { "$type": "GameplayController",
                  "_levelStartedTokenId": "{{LevelStarted}}", "_playerSpawnpoints": [ { "$ref": "spawnpoint" } ] } ] } ] }
            """);
        content.Write("scenes/Bare Arena", $$"""
            { "objects": [ { "name": "Gameplay", "components": [ { "$type": "GameplayController", "_levelStartedTokenId": "{{LevelStarted}}" } ] } ] }
            """);
        _game.Start();
        _game.StepUntilLevelChanges(1);
    }

    private HeadlessHost _host => _game.Host;

    public void Dispose() => _game.Dispose();

    // The level's own gameplay controller starts it on its first frame.
    private void LoadArena(string key = "scenes/Arena")
    {
        var scene = _host.Scenes.LoadScene(key, LoadSceneMode.Additive);
        var gameplay = scene.RootObjects.Select(o => o.GetComponent<GameplayController>()).Single(c => c != null);
        // The controller gets its services by hand before the first step, since its start already
        // needs the token manager and the recorder.
        gameplay.Construct(_game.Manager, null, _game.Resolve<TokensManager>(), _analytics);
        _host.Step(2);
        _host.Scenes.Unload(scene);
    }

    [Fact]
    public void A_level_reloaded_without_progress_is_reported_once_and_the_next_level_again()
    {
        LoadArena();
        LoadArena();
        Assert.Equal(new[] { 1 }, _analytics.Started);
        // Two visits leave one token as well as one report, so the second visit did not add to the
        // count.
        Assert.Equal(1, _game.Resolve<TokensManager>().GetTokenAmount(LevelStarted));

        _game.Manager.IncreaseLevel();
        // The level change takes frames to arrive, so the test waits for it before visiting the
        // arena again.
        _game.StepUntilLevelChanges(2);
        LoadArena();
        LoadArena();
        Assert.Equal(new[] { 1, 2 }, _analytics.Started);
    }

    [Fact]
    public void A_level_without_a_player_spawn_point_does_not_start_and_says_so()
    {
        using var log = Log.Capture();
        LoadArena("scenes/Bare Arena");

        Assert.Empty(_analytics.Started);
        Assert.Contains(log.Errors, e => e.Contains("has no player spawn point"));
    }
}
