/*
 * Covers loading scenes by key through a registered source, which says whether it knows a key and
 * then builds the objects. The tests check which scenes and objects outlive a load, and how a
 * failed build or an unknown key reaches the caller.
 */
using Salvage.Platform;

namespace Salvage.Tests.Platform;

public class ScenesTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });

    public void Dispose() => _host.Dispose();

    private sealed class NamedScenes : ISceneSource
    {
        public bool Knows(string key) => key.StartsWith("scenes/");
        public void Build(string key, Scene scene)
        {
            if (key == "scenes/Broken") throw new InvalidOperationException("broken scene");
            // Created without naming the scene, yet it must land in the one being built, even when
            // that scene is not the active one.
            new SceneObject(key + " root");
        }
    }

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_surviving_objects()
    {
        _host.Scenes.AddSource(new NamedScenes());
        var survivor = new SceneObject("survivor");
        _host.Scenes.DontDestroyOnLoad(survivor);
        var first = _host.Scenes.LoadScene("scenes/A");
        Assert.Equal("scenes/A root", first.RootObjects.Single().Name);
        var firstRoot = first.RootObjects[0];

        var additive = _host.Scenes.LoadScene("scenes/B", LoadSceneMode.Additive, activate: false);
        Assert.Same(first, _host.Scenes.ActiveScene);
        Assert.Equal(2, _host.Scenes.LoadedScenes.Count);
        Assert.Same(additive, additive.RootObjects[0].Scene);

        // The default mode replaces both A and the additive B; the survivor stays, and its keeper
        // is not counted in LoadedScenes.
        _host.Scenes.LoadScene("scenes/C");
        Assert.False(firstRoot.Exists());
        Assert.False(additive.IsLoaded);
        Assert.True(survivor.Exists());
        Assert.Equal("scenes/C", _host.Scenes.ActiveScene.Name);
        Assert.Single(_host.Scenes.LoadedScenes);
    }

    [Fact]
    public async Task A_failing_async_load_reports_its_error_to_the_caller()
    {
        _host.Scenes.AddSource(new NamedScenes());
        var operation = _host.Scenes.LoadSceneAsync("scenes/Broken");
        _host.Step(2);
        Assert.True(operation.IsDone);
        // The failure is held in the operation's task, so stepping the host does not throw.
        await Assert.ThrowsAsync<InvalidOperationException>(() => operation.Task);
        // No source knows this key, so the direct load throws at the call.
        Assert.Throws<KeyNotFoundException>(() => _host.Scenes.LoadScene("unknown"));
    }
}
