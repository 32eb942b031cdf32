using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Frame;

/// <summary>Registers <see cref="GameManager"/> with its own copy of the events provider template.</summary>
public sealed class GameManagerInstaller : IInstaller
{
    private GameEventsProvider _gameEventsProvider;

    [NonSerialized] private readonly Func<GameEventsProvider, GameEventsProvider> _copyTemplate;

    public GameManagerInstaller()
    {
    }

    /// <param name="gameEventsProvider">The provider component of the template object.</param>
    /// <param name="copyTemplate">Makes the live copy of the template; without it a new object with a fresh
    /// provider is made, which is a faithful copy as long as the template carries nothing else.</param>
    public GameManagerInstaller(GameEventsProvider gameEventsProvider,
        Func<GameEventsProvider, GameEventsProvider> copyTemplate = null)
    {
        _gameEventsProvider = gameEventsProvider;
        _copyTemplate = copyTemplate;
    }

    public void Install(IContainerBuilder builder)
    {
        // The copy exists before the container is built, so GameManager can subscribe in its Construct.
        var provider = _copyTemplate != null ? _copyTemplate(_gameEventsProvider) : CopyOf(_gameEventsProvider);
        builder.RegisterEntryPoint<GameManager>(Lifetime.Singleton).WithParameter("gameEventsProvider", provider);
    }

    // A template from content is copied whole through the catalogue; one built in code (tests) is
    // stood in for by a fresh object with a fresh provider.
    private static GameEventsProvider CopyOf(GameEventsProvider template)
    {
        var library = Engine.Current?.GetSystem<AssetCatalog>()?.Library;
        if (library != null && template.Exists() && library.PrototypeKeyOf(template) != null)
            return library.Copy(template, null);
        var name = template.Exists() ? template.SceneObject.Name : nameof(GameEventsProvider);
        return new SceneObject(name).AddComponent<GameEventsProvider>();
    }
}
