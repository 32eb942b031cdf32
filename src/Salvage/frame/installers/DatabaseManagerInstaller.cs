using Salvage.Platform.Container;

namespace Implementations.Frame;

/// <summary>Registers the save store with its authored config; wires the config's converters.</summary>
public sealed class DatabaseManagerInstaller : IInstaller
{
    private DatabaseConfig _databaseConfig;

    public DatabaseManagerInstaller()
    {
    }

    public DatabaseManagerInstaller(DatabaseConfig databaseConfig) => _databaseConfig = databaseConfig;

    public void Install(IContainerBuilder builder)
    {
        builder.Register<DatabaseManager>(Lifetime.Singleton).WithParameter("databaseConfig", _databaseConfig);
    }

    // Runs after the build; no manager reads through a converter before the converters are wired here.
    public void Construct(IObjectResolver objectResolver)
    {
        var converters = _databaseConfig?.DatabaseConverters;
        if (converters == null)
            return;
        for (int i = 0; i < converters.Count; i++)
            objectResolver.Inject(converters[i]);
    }
}
