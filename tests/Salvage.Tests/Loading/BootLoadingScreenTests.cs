/*
 * Boots the shipped content in a headless host and checks that the loading screen is on the canvas
 * for at least one frame and gone once the first level is open. The managers are taken from the
 * scope that the boot scene leaves among the persistent objects, so the real wiring is under test.
 */
using Implementations.Frame;
using Implementations.Loading;
using Implementations.UI;
using Salvage.Platform;

namespace Salvage.Tests.Loading;

public sealed class BootLoadingScreenTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_shipped_boot_puts_the_loading_screen_on_the_canvas_while_the_first_level_loads()
    {
        using var log = Log.Capture();
        Screen.SetSize(540, 960);
        AssetCatalog.Install(_host.Engine, ContentLibrary.Open());
        _host.Scenes.LoadScene("scenes/Boot");
        _host.Step(2);
        var scope = _host.Scenes.DontDestroyOnLoadScene.RootObjects.Select(o => o.GetComponent<GameScope>()).Single(s => s != null);
        var loading = (LoadingManager)scope.Container.Resolve(typeof(LoadingManager));
        var ui = (UiManager)scope.Container.Resolve(typeof(UiManager));
        var framesOnCanvas = 0;

        var opened = _host.StepUntil(() =>
        {
            // Counted inside the condition because the screen is removed again before the wait
            // ends.
            if (ui.ContainsUiElement<LoadingScreen>()) framesOnCanvas++;
            return _host.Scenes.LoadedScenes.Any(s => s.Name == "scenes/Level1") && !loading.LoadingScreen.IsShown;
        }, 600);

        Assert.True(opened, "the first level is not open after 600 frames");
        Assert.True(framesOnCanvas > 0, "the loading screen never reached the canvas");
        Assert.False(ui.ContainsUiElement<LoadingScreen>());
        Assert.Empty(log.Errors);
    }
}
