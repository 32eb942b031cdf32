using Salvage.Platform.Container;

namespace Services.Analytics;

/// <summary>Registers the local report sink as the game's analytics service.</summary>
public sealed class AnalyticsServiceInstaller : IInstaller
{
    public void Install(IContainerBuilder builder)
    {
        builder.Register<LocalAnalyticsService>(Lifetime.Singleton).As<IAnalyticsService>();
    }
}
