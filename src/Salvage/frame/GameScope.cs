using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Frame;

/// <summary>
/// The game's one root scope. Services installers register first, then the managers installers, each
/// list in its authored order; that order is also the order of the entry points' Initialize calls.
/// </summary>
public sealed class GameScope : ContainerScope
{
    private List<IInstaller> _servicesInstallers = new();
    private List<IInstaller> _managersInstallers = new();

    public List<IInstaller> ServicesInstallers => _servicesInstallers;

    public List<IInstaller> ManagersInstallers => _managersInstallers;

    protected override void Awake()
    {
        // Marked before anything else so the managers' scope outlives the first scene.
        Engine.Current?.Scenes.DontDestroyOnLoad(SceneObject);
        base.Awake();
    }

    public override void Configure(IContainerBuilder builder)
    {
        // an installer without its config would register a manager that fails on the null much later
        CheckNeededValues(_servicesInstallers);
        CheckNeededValues(_managersInstallers);
        for (int i = 0; i < _servicesInstallers.Count; i++)
            _servicesInstallers[i].Install(builder);
        for (int i = 0; i < _managersInstallers.Count; i++)
            _managersInstallers[i].Install(builder);
    }

    private static void CheckNeededValues(List<IInstaller> installers)
    {
        for (int i = 0; i < installers.Count; i++)
        {
            var missing = NeedsValueAttribute.FirstMissing(installers[i]);
            if (missing != null) throw new ContainerException($"{installers[i].GetType().Name} has no {missing}");
        }
    }

    // Installers with authored handler or provider lists wire those lists from their own Construct.
    public void Construct(IObjectResolver objectResolver)
    {
        for (int i = 0; i < _servicesInstallers.Count; i++)
            objectResolver.Inject(_servicesInstallers[i]);
        for (int i = 0; i < _managersInstallers.Count; i++)
            objectResolver.Inject(_managersInstallers[i]);
    }
}
