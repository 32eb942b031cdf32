using Implementations.Frame;
using Salvage.Platform;

namespace Salvage.Tests.Frame;

/// <summary>The first scene starts the game: the scope is built on the first frame and its managers live on.</summary>
public class BootTests
{
    [Fact]
    public void The_first_scene_builds_the_scope_and_a_save_provided_while_quitting_lands()
    {
        string dataPath;
        using (var host = HeadlessHost.WithTemporaryData(out dataPath))
        {
            using var log = Log.Capture();
            host.Scenes.AddSource(new FirstScene());
            host.Scenes.LoadScene(FirstScene.Key);
            host.Step();

            var scope = host.Scenes.DontDestroyOnLoadScene.RootObjects.Select(o => o.GetComponent<GameScope>()).Single(s => s != null);
            Assert.True(scope.IsBuilt);
            Assert.Equal(60, Application.TargetFrameRate);
            var database = (DatabaseManager)scope.Container.Resolve(typeof(DatabaseManager));
            var gameManager = (GameManager)scope.Container.Resolve(typeof(GameManager));
            Assert.Same(database, scope.Container.Resolve(typeof(DatabaseManager)));

            // what a manager saves from the quit event is written before the game ends
            gameManager.OnApplicationQuit += () => database.Provide("quests", "{\"saved\":true}");
            host.Engine.Shutdown();
            Assert.Equal("{\"saved\":true}", File.ReadAllText(Path.Combine(dataPath, "quests.database")));
            Assert.Empty(log.Errors);
        }
        Assert.False(Directory.Exists(dataPath));
    }
}
