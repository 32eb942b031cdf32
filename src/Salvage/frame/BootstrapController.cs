using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Frame;

/// <summary>Start-up of the first scene: frame rate, then the one build of the game scope.</summary>
public sealed class BootstrapController : Component
{
    private const int TargetFrameRate = 60;

    private GameScope _gameScope;

    public GameScope GameScope
    {
        get => _gameScope;
        set => _gameScope = value;
    }

    protected override void Start()
    {
        Engine.Current.TargetFrameRate = TargetFrameRate;
        try
        {
            _gameScope.Build();
        }
        catch (ContainerException error)
        {
            // the scope is put together from the installers the scene lists: one left out is an authoring
            // mistake, told in one line rather than as a trace through the container
            Log.Error($"{SceneObject.Scene?.Name}: the game scope cannot be built from the scene's installers: {error.Message}");
        }
    }
}
