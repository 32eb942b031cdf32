/*
 * Builds a GameScope from installers and checks that the save store it yields passes stored text
 * through the configured converters. Installers placed in the scope's two lists register the
 * services; Build turns them into a container, from which a test resolves the database. Each test
 * first writes a save file into the host's temporary data folder and then reads it back by key.
 */
using Implementations.Frame;
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Salvage.Tests.Container;

public sealed class FrameInstallersTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly string _dataPath;
    private readonly LogCapture _log = Log.Capture();

    public FrameInstallersTests() => _host = HeadlessHost.WithTemporaryData(out _dataPath);

    public void Dispose()
    {
        // The host closes first, so whatever it logs while closing still falls within the capture.
        _host.Dispose();
        _log.Dispose();
    }

    public sealed class Journal
    {
        public readonly List<string> Lines = new();
    }

    private sealed class JournalInstaller : IInstaller
    {
        /// <summary>
        /// Kept here so that a test can read the very object the container hands to the converters.
        /// </summary>
        public readonly Journal Journal = new();

        public void Install(IContainerBuilder builder) => builder.RegisterInstance(Journal);
    }

    // Appends its suffix, so the stored text shows which converters ran and in what order.
    private sealed class SuffixConverter : DatabaseConverter
    {
        private readonly string _suffix;
        /// <summary>
        /// Set by Construct alone; a converter that had not been injected would throw a
        /// NullReferenceException in Convert.
        /// </summary>
        private Journal _journal;

        public SuffixConverter(string suffix) => _suffix = suffix;

        public void Construct(Journal journal)
        {
            _journal = journal;
            journal.Lines.Add(_suffix + " injected");
        }

        public override string Convert(string value)
        {
            _journal.Lines.Add(_suffix + " converted");
            return value + _suffix;
        }
    }

    [Fact]
    public void SaveStoreGetsItsConfigByNameAndTheConvertersAreInjectedInListOrder()
    {
        File.WriteAllText(Path.Combine(_dataPath, "Tokens" + DatabaseManager.Extension), "stored");
        var config = new DatabaseConfig();
        config.DatabaseConverters.Add(new SuffixConverter("+a"));
        config.DatabaseConverters.Add(new SuffixConverter("+b"));
        var journal = new JournalInstaller();
        var scope = new SceneObject("Scope").AddComponent<GameScope>();
        scope.ServicesInstallers.Add(journal);
        scope.ManagersInstallers.Add(new DatabaseManagerInstaller(config));
        scope.ManagersInstallers.Add(new DataManagerInstaller());

        scope.Build();
        var database = scope.Container.Resolve<DatabaseManager>();

        // Each converter receives the previous one's output: "stored" becomes "stored+a" and then
        // "stored+a+b". A reversed order would give "stored+b+a".
        Assert.Equal("stored+a+b", database.Receive("Tokens"));
        // Both converters must have their dependencies before either converts, so the two injected
        // lines come first.
        Assert.Equal(new[] { "+a injected", "+b injected", "+a converted", "+b converted" }, journal.Journal.Lines);
        Assert.Same(database, scope.Container.Resolve<DatabaseManager>());
        Assert.Same(scope.Container.Resolve<DataManager>(), scope.Container.Resolve<DataManager>());
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void SaveStoreWithoutAnAuthoredConfigIsStillBuilt()
    {
        File.WriteAllText(Path.Combine(_dataPath, "Quests" + DatabaseManager.Extension), "stored");
        var scope = new SceneObject("Scope").AddComponent<GameScope>();
        // Without a config there are no converters to run, so the file's text comes back
        // unchanged.
        scope.ManagersInstallers.Add(new DatabaseManagerInstaller());

        scope.Build();

        Assert.Equal("stored", scope.Container.Resolve<DatabaseManager>().Receive("Quests"));
    }
}
