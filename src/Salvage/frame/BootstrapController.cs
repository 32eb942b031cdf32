using Salvage.Platform;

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
        _gameScope.Build();
    }
}
