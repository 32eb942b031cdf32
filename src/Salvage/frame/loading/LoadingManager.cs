using System.Runtime.ExceptionServices;
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Loading;

/// <summary>
/// Loads the start-up scenes once, then one level's set of scenes at a time (unloading the previous
/// set first) behind the loading screen, whose bar rises in one equal band per scene.
/// </summary>
public sealed class LoadingManager : IInitializable
{
    private const float HoldSeconds = 0.5f;
    private const int ScenePriority = 100;

    private LoadingConfig _loadingConfig;
    private ILoadingScreen _screen;
    private LoadingData _loadingData;
    private readonly LoadingScreenState _loadingScreen = new();
    private bool _isInitialized;

    /// <param name="screen">Puts the loading screen on the canvas; without one only the state is kept.</param>
    public void Construct(LoadingConfig loadingConfig, ILoadingScreen screen = null)
    {
        _loadingConfig = loadingConfig;
        _screen = screen;
        _isInitialized = false;
    }

    public bool IsInitialized => _isInitialized;

    /// <summary>Every scene of the set is in and the loading screen holds for its half second.</summary>
    public bool IsHolding { get; private set; }

    /// <summary>The loading screen's state; the screen on the canvas reads it.</summary>
    public LoadingScreenState LoadingScreen => _loadingScreen;

    /// <summary>Starts loading the start-up scenes and returns at once; a failure is logged and leaves it uninitialised.</summary>
    public void Initialize()
    {
        LoadBasics().Forget();
    }

    private async Task LoadBasics()
    {
        var basics = _loadingConfig?.BasicsLoadingData;
        if (basics != null)
        {
            foreach (var parameters in basics.LoadingParameters)
            {
                var operation = parameters.AssetReference.LoadSceneAsync(parameters.LoadSceneMode, true, ScenePriority);
                var scene = await operation.Task;
                if (parameters.IsActive) AssetCatalog.Current.SetActiveScene(scene);
            }
        }
        _isInitialized = true;
    }

    public async Task Load(LoadingData loadingData)
    {
        if (loadingData == null) return;
        if (_loadingData != null) await Unload(_loadingData);
        _loadingData = loadingData;
        BootTimeline.Mark("level load");
        _loadingScreen.Show();
        await ShowLoadingScreen();
        BootTimeline.Mark("loading screen shown");

        var all = loadingData.LoadingParameters;
        var count = all.Count;
        for (var i = 0; i < count; i++)
        {
            var parameters = all[i];
            var operation = parameters.AssetReference.LoadSceneAsync(parameters.LoadSceneMode, true, ScenePriority);
            while (!operation.Succeeded)
            {
                // a load that ended in failure would never succeed: stop and report it instead of waiting for ever
                if (operation.IsDone) Fail(parameters, operation.Error);
                _loadingScreen.SetProgress((float)i / count + operation.PercentComplete / count);
                _screen?.SetProgress(_loadingScreen.Progress);
                await Routines.NextFrame();
            }
            if (parameters.IsActive) AssetCatalog.Current.SetActiveScene(operation.Result);
            BootTimeline.Mark("scene " + i + " loaded");
        }

        IsHolding = true;
        try
        {
            await Routines.DelaySeconds(HoldSeconds);
        }
        finally
        {
            IsHolding = false;
        }
        BootTimeline.Mark("hold over");
        HideLoadingScreen();
    }

    private async Task ShowLoadingScreen()
    {
        if (_screen == null) return;
        try
        {
            await _screen.Show();
        }
        catch (Exception error)
        {
            // the level matters more than its loading screen: load it without one
            Log.Error($"The loading screen cannot be shown: {error.Message}");
        }
    }

    private void HideLoadingScreen()
    {
        _loadingScreen.Hide();
        _screen?.Hide();
    }

    private void Fail(LoadingParameters parameters, Exception error)
    {
        Log.Error($"Scene '{parameters.AssetReference}' failed to load: {error?.Message}");
        HideLoadingScreen();
        ExceptionDispatchInfo.Throw(error ?? new InvalidOperationException($"scene '{parameters.AssetReference}' failed to load"));
    }

    public async Task Unload(LoadingData loadingData)
    {
        if (loadingData == null) return;
        foreach (var parameters in loadingData.LoadingParameters)
        {
            if (parameters.IsUnloadable) continue;
            await parameters.AssetReference.UnloadSceneAsync().Task;
        }
    }
}
