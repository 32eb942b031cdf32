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
    private GameplayController _gameplay;

    public LevelStartTests()
    {
        _game.Tokens.Tokens.Add(new Token(LevelStarted));
        var content = (ContentFixture)Authored.Get(_game, "_content");
        content.Write("scenes/Arena", """
            { "objects": [ { "name": "Spawnpoint", "components": [ { "$type": "PlayerSpawnpoint" } ] } ] }
            """);
        content.Write("scenes/Menu", """{ "objects": [ { "name": "Title" } ] }""");
        _game.Start();
        _game.StepUntilLevelChanges(1);
        var holder = new SceneObject("Gameplay", null, active: false);
        _gameplay = Authored.Set(holder.AddComponent<GameplayController>(), "_levelStartedTokenId", LevelStarted);
        holder.SetActive(true);
        _host.Scenes.DontDestroyOnLoad(holder);
        _gameplay.Construct(_game.Manager, null, _game.Resolve<TokensManager>(), _analytics);
    }

    private HeadlessHost _host => _game.Host;

    public void Dispose() => _game.Dispose();

    private void LoadArena()
    {
        var scene = _host.Scenes.LoadScene("scenes/Arena", LoadSceneMode.Additive);
        Assert.Same(scene, _gameplay.LevelScene);
        _host.Step(2);
        _host.Scenes.Unload(scene);
        Assert.Null(_gameplay.LevelScene);
    }

    [Fact]
    public void A_level_reloaded_without_progress_is_reported_once_and_the_next_level_again()
    {
        LoadArena();
        LoadArena();
        Assert.Equal(new[] { 1 }, _analytics.Started);
        Assert.Equal(1, _game.Resolve<TokensManager>().GetTokenAmount(LevelStarted));

        _game.Manager.IncreaseLevel();
        _game.StepUntilLevelChanges(2);
        LoadArena();
        LoadArena();
        Assert.Equal(new[] { 1, 2 }, _analytics.Started);
    }

    [Fact]
    public void A_scene_without_spawn_points_is_no_level()
    {
        _host.Scenes.LoadScene("scenes/Menu", LoadSceneMode.Additive);
        _host.Step(2);

        Assert.Null(_gameplay.LevelScene);
        Assert.Empty(_analytics.Started);
    }
}
