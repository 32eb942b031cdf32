/*
 * Registers QuestsManager as a singleton entry point and hands it the config by parameter name, so
 * "questsConfig" must match the name used in QuestsManager.Construct.
 */
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Quests;

public sealed class QuestsManagerInstaller : IInstaller
{
    [NeedsValue]
    private QuestsConfig _questsConfig;

    public QuestsManagerInstaller()
    {
    }

    public QuestsManagerInstaller(QuestsConfig questsConfig) => _questsConfig = questsConfig;

    public void Install(IContainerBuilder builder)
    {
        builder.RegisterEntryPoint<QuestsManager>(Lifetime.Singleton).WithParameter("questsConfig", _questsConfig);
    }
}
