/*
 * Boots the game headless and checks its start, its refusal of broken boot scenes, the camera, the
 * saves and the memory used per frame. Tests of the intact game go through GameHarness, while the
 * tests of broken setups start a HeadlessHost themselves, so that they can change the content or
 * build the scope in code. The level arrives some frames after the boot, so tests that need it
 * step or wait first. Where errors matter, the log is captured before the boot, so that messages
 * from the start are included.
 */
using System.Numerics;
using Implementations.Frame;
using Implementations.Input;
using Implementations.Tokens;
using Salvage.Platform;

namespace Salvage.Tests.Frame;

/// <summary>The shipped first scene starts the game: the scope is built on the first frame and its managers live on.</summary>
public class BootTests
{
    [Fact]
    public void The_boot_scene_builds_every_manager_and_a_save_provided_while_quitting_lands()
    {
        // Declared outside the using block because the last check needs the path after the game
        // has been disposed, when the folder must be gone.
        string dataPath;
        using var log = Log.Capture();
        using (var game = GameHarness.Boot())
        {
            dataPath = game.DataPath;
            var host = game.Host;
            var scope = game.Scope;

            Assert.True(scope.IsBuilt);
            Assert.Equal(60, Application.TargetFrameRate);
            var database = (DatabaseManager)scope.Container.Resolve(typeof(DatabaseManager));
            var gameManager = (GameManager)scope.Container.Resolve(typeof(GameManager));
            Assert.NotNull(scope.Container.Resolve(typeof(TokensManager)));
            var data = (DataManager)scope.Container.Resolve(typeof(DataManager));
            Assert.Same(Camera.Main, data.GetData<Camera>("Main Camera"));
            // the joystick comes with the input screen the first level shows
            Assert.True(host.StepUntil(() => data.GetData<Joystick>("Joystick") != null, 600), "no joystick published 600 frames after the boot");

            // what a manager saves from the quit event is written before the game ends
            gameManager.OnApplicationQuit += () => database.Provide("quit-probe", "{\"saved\":true}");
            // Shutdown raises the quit event, so the save provided by the handler above must reach
            // the disk during this call.
            host.Engine.Shutdown();
            Assert.Equal("{\"saved\":true}", File.ReadAllText(Path.Combine(dataPath, "quit-probe.database")));
            Assert.True(File.Exists(Path.Combine(dataPath, "Tokens.database")), "the tokens manager seeds its save");
            Assert.Empty(log.Errors);
        }
        Assert.False(Directory.Exists(dataPath));
    }

    /// <summary>
    /// A null member removes the whole installer: the documents stay valid, so the validator is
    /// silent and the failure shows only when the container is built. Removing a config member
    /// breaks the document itself, so both the validator and the start report it. The bracketed
    /// numbers are positions in the shipped scene's lists, so reordering the installers changes the
    /// expected texts.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenBootScenes => new()
    {
        // installer class, the member removed from it (null: the installer itself), the one error at
        // start, what the validator says (null: the documents are sound, the scene is not)
        {
            // the levels manager needs the loading manager
            "LoadingManagerInstaller", null,
            "scenes/Boot: the game scope cannot be built from the scene's installers: Cannot resolve Implementations.Levels.LevelsManager", null
        },
        {
            "TokensManagerInstaller", "_tokensConfig",
            "scenes/Boot: $.objects[1].components[0]._managersInstallers[10]: class TokensManagerInstaller needs '_tokensConfig' (a TokensConfig), which is missing",
            "scenes/Boot: $.objects[1].components[0]._managersInstallers[10]: class TokensManagerInstaller needs '_tokensConfig'"
        },
        {
            "QuestsManagerInstaller", "_questsConfig",
            "scenes/Boot: $.objects[1].components[0]._managersInstallers[15]: class QuestsManagerInstaller needs '_questsConfig' (a QuestsConfig), which is missing",
            "scenes/Boot: $.objects[1].components[0]._managersInstallers[15]: class QuestsManagerInstaller needs '_questsConfig'"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenBootScenes))]
    public void A_boot_scene_missing_an_installer_or_its_config_says_so_in_one_line_without_a_stack_trace(
        string installer, string member, string startError, string validatorError)
    {
        var content = Path.Combine(Path.GetTempPath(), "salvage-boot-" + Guid.NewGuid().ToString("N"));
        var shipped = ContentLibrary.FindDefaultRoot();
        // Works on a full copy, so the shipped files stay as they are.
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        try
        {
            var boot = Path.Combine(content, "scenes", "Boot.json");
            var scene = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(boot));
            // Found by name at any depth; Single fails the test if the scene has no such list or
            // more than one.
            var installers = scene.Descendants().OfType<Newtonsoft.Json.Linq.JProperty>().Single(p => p.Name == "_managersInstallers").Value;
            var entry = (Newtonsoft.Json.Linq.JObject)installers.Single(i => (string)i["$type"] == installer);
            if (member == null) entry.Remove();
            else Assert.True(entry.Remove(member), $"{installer} has no {member} to remove");
            File.WriteAllText(boot, scene.ToString());

            var validated = ContentValidator.ValidateAll(content).Select(e => e.ToString()).ToArray();
            if (validatorError == null) Assert.Empty(validated);
            else Assert.StartsWith(validatorError, Assert.Single(validated));

            using var log = Log.Capture();
            using (var host = HeadlessHost.WithTemporaryData(out _))
            {
                // a boot scene with a content error refuses to load; the executable prints the message
                var refused = Record.Exception(() =>
                {
                    host.Start(new GameBoot(content));
                    host.Step(3);
                });
                // A content error stops the start with an exception. A missing installer does not:
                // the frames run on and the failure is only logged.
                if (validatorError != null) Assert.IsType<ContentException>(refused);
                else Assert.Null(refused);
            }

            var error = Assert.Single(log.Errors);
            Assert.StartsWith(startError, error);
            Assert.DoesNotContain("\n", error);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void A_scope_built_in_code_with_an_installer_lacking_its_config_is_refused_in_one_line()
    {
        using var log = Log.Capture();
        using var host = HeadlessHost.WithTemporaryData(out _);
        var root = new SceneObject("Bootstrap");
        var scope = root.AddComponent<GameScope>();
        scope.ManagersInstallers.Add(new DatabaseManagerInstaller(new DatabaseConfig()));
        // The parameterless constructor leaves _tokensConfig unset. No document describes this
        // scope, so the check has to happen when the scope is built.
        scope.ManagersInstallers.Add(new TokensManagerInstaller());
        root.AddComponent<BootstrapController>().GameScope = scope;

        host.Step(2);

        Assert.Null(scope.Container);
        var error = Assert.Single(log.Errors);
        Assert.EndsWith("the game scope cannot be built from the scene's installers: TokensManagerInstaller has no _tokensConfig", error);
    }

    [Fact]
    public void The_boot_camera_looks_down_from_behind_with_plus_x_on_the_right()
    {
        using var game = GameHarness.Boot();
        var host = game.Host;

        host.Step(10);
        var camera = Camera.Main;
        Assert.NotNull(Light.Main);
        Assert.True(Light.Main.Direction.Y < 0f, "the light shines downwards");
        Assert.True(camera.Transform.Position.Z < 0f && camera.Transform.Position.Y > 0f);
        // The camera has to aim at the world origin, which must land in the middle of the screen,
        // give or take a pixel.
        var origin = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.InRange(origin.X, Screen.Width / 2f - 1, Screen.Width / 2f + 1);
        Assert.InRange(origin.Y, Screen.Height / 2f - 1, Screen.Height / 2f + 1);
        Assert.True(camera.WorldToScreenPoint(new Vector3(3, 0, 0)).X > Screen.Width / 2f);
        // the levels manager has opened the current level, which brings the floor, walls and light
        Assert.Contains(host.Scenes.LoadedScenes, scene => scene.Name == "scenes/Level1");
        Assert.True(RenderRegistry.Renderers.Count >= 3);
    }

    [Fact]
    public void A_restarted_game_reads_its_own_saves_and_writes_them_back_unchanged()
    {
        using var log = Log.Capture();
        using var game = GameHarness.Boot();
        game.WaitForLevel();
        game.SaveNow();
        game.Restart(); // the quit writes whatever was still pending
        string[] keys = { "Tokens", "Inventories", "Levels", "Quests", "Upgrade", "Customizations" };
        // ToArray reads the files now. A lazy query would read them at the comparison, after the
        // second run, and compare the second saves with themselves.
        var first = keys.Select(game.ReadSave).ToArray();

        game.WaitForLevel();
        game.SaveNow();
        game.Restart();

        Assert.Equal(first, keys.Select(game.ReadSave).ToArray());
        // Equal texts alone could hide a save that was rejected on reading and seeded afresh, so
        // .corrupt files are ruled out too.
        Assert.All(keys, key => Assert.False(File.Exists(game.FileOf(key) + ".corrupt"), $"{key} was moved aside"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_running_game_allocates_nothing_per_frame_once_the_level_is_up()
    {
        using var game = GameHarness.Boot();
        var host = game.Host;
        host.Step(300); // the level loads, the loading screen holds and hides, saves are written
        // the level's enemies come and go in events that make objects (spawns, the starts of fights); they stay out here
        foreach (var scene in host.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects.Where(o => o.Name == "Enemies").ToList())
                EngineObject.Destroy(root);
        // Units standing at a scene's root are not under the Enemies object, so they are destroyed
        // separately; the player is spared. ToList finishes the search before Destroy can change
        // the root list.
        foreach (var scene in host.Scenes.LoadedScenes)
            foreach (var unit in scene.RootObjects.Select(o => o.GetComponent<Implementations.Gameplay.Unit>())
                         .Where(u => u != null && u is not Implementations.Gameplay.Player).ToList())
                EngineObject.Destroy(unit.SceneObject);
        // Lets whatever the destruction sets off run out before the measurement begins.
        host.Step(300);
        // The counter covers the calling thread, so allocations made on other threads do not show
        // here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        // The difference spans all 300 frames, so even one small object made on this thread in a
        // single frame fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
