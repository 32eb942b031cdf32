/*
 * Registers CharactersManager as a singleton entry point and hands it the config.
 */
using Salvage.Platform.Container;

namespace Implementations.Characters;

public sealed class CharactersManagerInstaller : IInstaller
{
    private CharactersConfig _charactersConfig;

    public CharactersManagerInstaller()
    {
    }

    public CharactersManagerInstaller(CharactersConfig charactersConfig) => _charactersConfig = charactersConfig;

    public void Install(IContainerBuilder builder)
    {
        // The name must match the manager's constructor parameter; a null config leaves its
        // registry empty.
        builder.RegisterEntryPoint<CharactersManager>(Lifetime.Singleton).WithParameter("charactersConfig", _charactersConfig);
    }
}
