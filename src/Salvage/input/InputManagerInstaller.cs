using Salvage.Platform.Container;

namespace Implementations.Input;

/// <summary>Registers the input manager as the game's single entry point for pointer input.</summary>
public sealed class InputManagerInstaller : IInstaller
{
    public void Install(IContainerBuilder builder)
    {
        builder.RegisterEntryPoint<InputManager>(Lifetime.Singleton);
    }
}
