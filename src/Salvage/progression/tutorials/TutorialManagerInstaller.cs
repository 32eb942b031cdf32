using Salvage.Platform.Container;

namespace Implementations.Tutorials;

/// <summary>Registers the config as an instance (the manager takes it by type) and the manager as an entry point.</summary>
public sealed class TutorialManagerInstaller : IInstaller
{
    private TutorialConfig _tutorialConfig;

    public TutorialManagerInstaller()
    {
    }

    public TutorialManagerInstaller(TutorialConfig tutorialConfig) => _tutorialConfig = tutorialConfig;

    public void Install(IContainerBuilder builder)
    {
        builder.RegisterInstance(_tutorialConfig ?? new TutorialConfig()).AsSelf();
        builder.RegisterEntryPoint<TutorialManager>(Lifetime.Singleton);
    }
}
