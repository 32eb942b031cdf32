/*
 * Checks the dependency container from registration to disposal: creation order, lookup by type
 * and by parameter name, error texts, ownership, and injection into objects the container did not
 * create. Each test fills a ContainerBuilder, builds a resolver from it, then resolves or injects
 * and reads the traces left by small nested fixture classes. Those traces are lines in a shared
 * Journal, counters or flags. Errors that are logged and not thrown are read from a log capture.
 */
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Salvage.Tests.Container;

public sealed class ContainerTests : IDisposable
{
    /// <summary>
    /// Opened with the test object, which xUnit creates anew for each test, so the errors it holds
    /// do not include those of tests that have already finished.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    // --- fixtures -------------------------------------------------------------------------------

    public sealed class Journal
    {
        /// <summary>
        /// The order of the lines is the evidence: tests compare the whole list, so an extra,
        /// missing or swapped step fails.
        /// </summary>
        public readonly List<string> Lines = new();
    }

    public interface IFirst { }

    public sealed class PlainDependency
    {
        public PlainDependency(Journal journal) => journal.Lines.Add("dependency created");
    }

    public sealed class FirstEntry : IFirst, IInitializable
    {
        /// <summary>
        /// Set by Construct and not by the constructor, so Initialize would throw a
        /// NullReferenceException if it ran before method injection.
        /// </summary>
        private Journal _journal;

        public FirstEntry(Journal journal) => journal.Lines.Add("first created");

        // Depends on an entry point registered after it, so that one must be created first.
        private void Construct(Journal journal, ThirdEntry third) => _journal = journal;

        public void Initialize() => _journal.Lines.Add("first initialized");
    }

    /// <summary>
    /// Fails in Initialize and not in its constructor, so it can still be created and the build
    /// gets as far as the initialising phase.
    /// </summary>
    public sealed class FailingEntry : IInitializable
    {
        public void Initialize() => throw new InvalidOperationException("failing entry");
    }

    /// <summary>
    /// Implements no interface at all; its journal line shows that being registered as an entry
    /// point is enough to be created by Build.
    /// </summary>
    public sealed class NoLifecycleEntry
    {
        public NoLifecycleEntry(Journal journal) => journal.Lines.Add("no-lifecycle created");
    }

    public sealed class ThirdEntry : IInitializable
    {
        private readonly Journal _journal;

        /// <summary>
        /// Taking PlainDependency as a parameter forces "dependency created" into the journal ahead
        /// of "third created".
        /// </summary>
        public ThirdEntry(Journal journal, PlainDependency dependency)
        {
            _journal = journal;
            journal.Lines.Add("third created");
        }

        public void Initialize() => _journal.Lines.Add("third initialized");
    }

    private static ContainerBuilder BuilderWith(Journal journal)
    {
        var builder = new ContainerBuilder();
        builder.RegisterInstance(journal).AsSelf();
        return builder;
    }

    // --- entry points ---------------------------------------------------------------------------

    [Fact]
    public void EntryPointsAreCreatedWithTheirDependenciesThenInitialisedInRegistrationOrderPastAFailure()
    {
        var journal = new Journal();
        var builder = BuilderWith(journal);
        builder.Register<PlainDependency>(Lifetime.Singleton);
        builder.RegisterEntryPoint<FirstEntry>();
        builder.RegisterEntryPoint<FailingEntry>();
        builder.RegisterEntryPoint<NoLifecycleEntry>();
        builder.RegisterEntryPoint<ThirdEntry>(Lifetime.Scoped);

        // Nothing is resolved by hand in this test: Build itself creates the entry points and then
        // initialises them in a second pass.
        using var resolver = builder.Build();

        // ThirdEntry is created early because FirstEntry needs it, yet it is initialised last, in
        // its registered place. FailingEntry writes no line, and "third initialized" proves that
        // the pass went on after its exception.
        Assert.Equal(new[]
        {
            // FirstEntry's constructor runs, then its Construct pulls in ThirdEntry and its dependency.
            "first created", "dependency created", "third created",
            "no-lifecycle created",
            "first initialized", "third initialized",
        }, journal.Lines);
        // The exception from Initialize ends up as one logged error and does not escape from
        // Build.
        var logged = Assert.Single(_log.Errors);
        Assert.Contains("failing entry", logged);
    }

    [Fact]
    public void EntryPointIsResolvableByEveryInterfaceAndItsOwnClassAsOneInstance()
    {
        var builder = BuilderWith(new Journal());
        // Registered ahead of the PlainDependency it needs; that works because instances are made
        // at Build, when the registrations are complete.
        builder.RegisterEntryPoint<ThirdEntry>();
        builder.Register<PlainDependency>(Lifetime.Singleton);
        builder.RegisterEntryPoint<FirstEntry>();

        using var resolver = builder.Build();

        var own = resolver.Resolve<FirstEntry>();
        Assert.Same(own, resolver.Resolve<IFirst>());
        // Asking for IEnumerable of an interface collects its registrations; here ThirdEntry and
        // FirstEntry both implement IInitializable, so the test looks for its instance among them.
        Assert.Contains(own, resolver.Resolve<IEnumerable<IInitializable>>());
    }

    /// <summary>
    /// A failure while creating an entry point is treated differently from one in Initialize: it
    /// leaves Build as a ContainerException and nothing is logged.
    /// </summary>
    [Fact]
    public void FailedConstructionOfAnEntryPointEndsTheBuildNamingWhatWasMissing()
    {
        var builder = new ContainerBuilder();
        builder.RegisterEntryPoint<ThirdEntry>(); // needs Journal and PlainDependency, neither registered

        var error = Assert.Throws<ContainerException>(() => builder.Build());

        Assert.Contains(nameof(ThirdEntry), error.Message);
        // Journal is the first constructor parameter of ThirdEntry, and so the first one that
        // cannot be supplied.
        Assert.Contains(nameof(Journal), error.Message);
        Assert.Empty(_log.Errors);
    }

    public sealed class BrokenOnConstruction
    {
        public BrokenOnConstruction() => throw new InvalidOperationException("no journal to write to");
    }

    [Fact]
    public void AConstructorThatThrowsEndsTheResolutionWithItsOwnError()
    {
        var builder = new ContainerBuilder();
        builder.Register<BrokenOnConstruction>(Lifetime.Singleton);
        // Succeeds although the constructor throws, because a plain singleton is not created until
        // something asks for it.
        using var resolver = builder.Build();

        var error = Assert.Throws<ContainerException>(() => resolver.Resolve<BrokenOnConstruction>());

        Assert.Contains(nameof(BrokenOnConstruction), error.Message);
        Assert.Contains("no journal to write to", error.Message);
        // Reflection wraps a constructor's exception in a TargetInvocationException, whose own
        // message speaks of an invocation. The check makes sure the inner message is reported and
        // not the wrapper's.
        Assert.DoesNotContain("invocation", error.Message, StringComparison.OrdinalIgnoreCase);
    }

    public sealed class NeedsConfigInConstruct
    {
        public void Construct(Config config)
        {
        }
    }

    /// <summary>
    /// The three cases fail at different depths. Config itself has no registration; ThirdEntry gets
    /// its Journal but lacks PlainDependency for its constructor; NeedsConfigInConstruct is created
    /// without trouble and then fails on the parameter of its Construct method, which is named in
    /// quotes.
    /// </summary>
    [Theory]
    [InlineData(typeof(Config), "has not been registered")]
    [InlineData(typeof(ThirdEntry), "PlainDependency")]
    [InlineData(typeof(NeedsConfigInConstruct), "'config'")]
    public void ResolutionErrorNamesTheClassThatCouldNotBeSupplied(Type requested, string named)
    {
        var builder = new ContainerBuilder();
        builder.RegisterInstance(new Journal());
        builder.Register<ThirdEntry>(Lifetime.Singleton);
        builder.Register<NeedsConfigInConstruct>(Lifetime.Singleton);
        using var resolver = builder.Build();

        var error = Assert.Throws<ContainerException>(() => resolver.Resolve(requested));

        Assert.Contains(requested.Name, error.Message);
        Assert.Contains(named, error.Message);
    }

    // --- named parameters -----------------------------------------------------------------------

    public sealed class Config
    {
        public string Name;
        public Config(string name) => Name = name;
    }

    /// <summary>
    /// Two parameters of one type, so that the name is all that can tell them apart.
    /// </summary>
    public sealed class TakesConfigInConstructor
    {
        public readonly Config Config;
        public readonly Config Other;
        public TakesConfigInConstructor(Config itemsConfig, Config other)
        {
            Config = itemsConfig;
            Other = other;
        }
    }

    /// <summary>
    /// The same pair for method injection; the fields cannot be readonly because Construct runs
    /// after the constructor.
    /// </summary>
    public sealed class TakesConfigInConstruct
    {
        public Config Config;
        public Config Other;
        public void Construct(Config tokensConfig, Config other)
        {
            Config = tokensConfig;
            Other = other;
        }
    }

    [Fact]
    public void NamedParameterReachesOnlyTheParameterOfThatNameInConstructorAndConstruct()
    {
        // Three separate instances, so Assert.Same shows which source filled each parameter. The
        // one registered by type is the fallback where no name matches.
        var byType = new Config("by type");
        var items = new Config("items");
        var tokens = new Config("tokens");
        var builder = new ContainerBuilder();
        builder.RegisterInstance(byType);
        builder.Register<TakesConfigInConstructor>(Lifetime.Singleton).WithParameter("itemsConfig", items);
        builder.RegisterEntryPoint<TakesConfigInConstruct>().WithParameter("tokensConfig", tokens);
        // A name that matches no parameter of this class changes nothing.
        builder.Register<TakesConfigInConstructor>(Lifetime.Scoped).As<object>().WithParameter("tokensConfig", tokens);

        using var resolver = builder.Build();

        // The As<object> registration of the same class does not get in the way here: a request by
        // class reaches the first registration, a request for object the second.
        var constructed = resolver.Resolve<TakesConfigInConstructor>();
        Assert.Same(items, constructed.Config);
        Assert.Same(byType, constructed.Other);
        var injected = resolver.Resolve<TakesConfigInConstruct>();
        Assert.Same(tokens, injected.Config);
        Assert.Same(byType, injected.Other);
        var unmatched = (TakesConfigInConstructor)resolver.Resolve<object>();
        // The second registration names "tokensConfig", which this constructor lacks, so
        // itemsConfig falls back to the instance registered by type.
        Assert.Same(byType, unmatched.Config);
    }

    // --- instances ------------------------------------------------------------------------------

    public interface IService { }

    public sealed class Service : IService, IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InstanceIsResolvableByItsOwnClassOnlyWhenAskedAndIsNeverDisposedByTheContainer(bool alsoAsSelf)
    {
        var service = new Service();
        var builder = new ContainerBuilder();
        // The type argument decides the key: the instance is filed under IService, and its own
        // class becomes a key just when AsSelf is called.
        var registration = builder.RegisterInstance<IService>(service);
        if (alsoAsSelf)
            registration.AsSelf();

        var resolver = builder.Build();

        Assert.Same(service, resolver.Resolve<IService>());
        // TryResolve reports an unknown type by returning false and leaving null in the out value,
        // where Resolve would throw.
        Assert.Equal(alsoAsSelf, resolver.TryResolve<Service>(out var own));
        Assert.Same(alsoAsSelf ? service : null, own);
        resolver.Dispose();
        // An instance handed in from outside stays the caller's to dispose, unlike one the
        // container created itself.
        Assert.False(service.Disposed);
    }

    // --- lifetimes and disposal -----------------------------------------------------------------

    public sealed class Counted : IDisposable
    {
        /// <summary>
        /// Static, so it counts across instances and keeps its value between tests; it has to be
        /// set to zero before a test counts with it.
        /// </summary>
        public static int Created;
        public bool Disposed;
        public Counted() => Created++;
        public void Dispose() => Disposed = true;
    }

    public sealed class DisposableEntry : IInitializable, IDisposable
    {
        public int Initialized;
        /// <summary>
        /// A count and not a flag, so that a second disposal would show.
        /// </summary>
        public int DisposedCount;
        public void Initialize() => Initialized++;
        public void Dispose() => DisposedCount++;
    }

    [Fact]
    public void SingletonIsCreatedOnFirstNeedOnceAndDisposedWithTheContainer()
    {
        Counted.Created = 0;
        var builder = new ContainerBuilder();
        builder.Register<Counted>(Lifetime.Singleton);
        var resolver = builder.Build();

        // Build alone creates no plain singleton; the count rises from 0 to 1 at the first Resolve
        // and stays there at the second.
        Assert.Equal(0, Counted.Created);
        var first = resolver.Resolve<Counted>();
        var second = resolver.Resolve<Counted>();
        Assert.Equal(1, Counted.Created);
        Assert.Same(first, second);

        resolver.Dispose();
        Assert.True(first.Disposed);
    }

    [Fact]
    public void DisposableEntryPointIsDisposedOnceWhenTheScopeEnds()
    {
        var builder = new ContainerBuilder();
        builder.RegisterEntryPoint<DisposableEntry>();
        var resolver = builder.Build();
        var entry = resolver.Resolve<DisposableEntry>();

        // Initialize has already run inside Build, and resolving the entry afterwards returns the
        // same object without running it again.
        Assert.Equal(1, entry.Initialized);
        Assert.Equal(0, entry.DisposedCount);
        resolver.Dispose();
        // Disposing a resolver twice is allowed: the second call must not reach the entry again,
        // and the count stays at 1.
        resolver.Dispose();
        Assert.Equal(1, entry.DisposedCount);
        Assert.Throws<ObjectDisposedException>(() => resolver.Resolve<DisposableEntry>());
    }

    // --- injection into existing objects --------------------------------------------------------

    public class InjectedBase
    {
        /// <summary>
        /// Filled by a field initialiser, so the list exists before any Construct method can add to
        /// it.
        /// </summary>
        public readonly List<string> Calls = new();
        public IObjectResolver Resolver;

        protected void Construct(IObjectResolver objectResolver)
        {
            Resolver = objectResolver;
            Calls.Add("base");
        }

        /// <summary>
        /// Calling this on an Injected object lands in the override, even through reflection. If
        /// the container ran both the base and the derived declaration, "override" would appear
        /// twice.
        /// </summary>
        public virtual void Construct(Config config) => Calls.Add("virtual base");
    }

    public sealed class Injected : InjectedBase
    {
        /// <summary>
        /// Private and declared on the derived class, so it shows that non-public methods are found
        /// and that base methods go first.
        /// </summary>
        private void Construct(Journal journal) => Calls.Add("derived");

        public override void Construct(Config config) => Calls.Add("override");
    }

    [Fact]
    public void InjectCallsEveryConstructMethodBaseFirstAndAnOverrideOnce()
    {
        var builder = new ContainerBuilder();
        builder.RegisterInstance(new Journal());
        builder.RegisterInstance(new Config("c"));
        using var resolver = builder.Build();
        var target = new Injected();

        resolver.Inject(target);

        // The override comes second because it takes the place of a method the base class
        // declares; the method new to the derived class follows.
        Assert.Equal(new[] { "base", "override", "derived" }, target.Calls);
        Assert.Same(resolver, target.Resolver);
        // Nobody registered IObjectResolver: the container supplies itself under that interface,
        // to Resolve as well as to injected methods.
        Assert.Same(resolver, resolver.Resolve<IObjectResolver>());
    }

    [Fact]
    public void InjectNamesTheParameterThatCannotBeSupplied()
    {
        // An empty builder can be built, so the failure comes from Inject and not from Build.
        using var resolver = new ContainerBuilder().Build();

        var error = Assert.Throws<ContainerException>(() => resolver.Inject(new TakesConfigInConstruct()));

        Assert.Contains("tokensConfig", error.Message);
        Assert.Contains(nameof(Config), error.Message);
    }

    [Fact]
    public void RegistrationMistakesAreRefusedWhenMade()
    {
        var builder = new ContainerBuilder();

        // Config does not implement IService, so As refuses the pairing at once, before any Build.
        Assert.Throws<ContainerException>(() => builder.Register<Config>(Lifetime.Singleton).As<IService>());
        // An interface cannot be instantiated, so it is refused as the implementing type.
        Assert.Throws<ContainerException>(() => builder.Register(typeof(IService), Lifetime.Singleton));
        // Build closes the builder. A later registration is a misuse of the builder and not a bad
        // registration, hence the other exception type below; Assert.Throws accepts the exact type
        // and no subclass.
        builder.Build();
        Assert.Throws<InvalidOperationException>(() => builder.Register<Service>(Lifetime.Singleton));
    }

    // --- injection into scene objects -----------------------------------------------------------

    private sealed class NeedsJournal : Component
    {
        public Journal Journal;
        /// <summary>
        /// Counted so that a component injected twice, for instance once through its parent and
        /// once directly, would be noticed.
        /// </summary>
        public int Calls;

        private void Construct(Journal journal)
        {
            Journal = journal;
            Calls++;
        }
    }

    [Fact]
    public void SceneObjectInjectionReachesEveryComponentOfTheTreeInactiveOnesIncluded()
    {
        // Declared before the resolver, so it is disposed after it: using declarations are
        // released in reverse order.
        using var host = new HeadlessHost(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });
        var journal = new Journal();
        var builder = BuilderWith(journal);
        using var resolver = builder.Build();
        var root = new SceneObject("root");
        var onRoot = root.AddComponent<NeedsJournal>();
        var inactiveChild = new SceneObject("child", root.Transform, active: false);
        var onChild = inactiveChild.AddComponent<NeedsJournal>();
        // Active in itself but placed under an inactive parent, so the walk has to go on below an
        // inactive object as well.
        var grandchild = new SceneObject("grandchild", inactiveChild.Transform);
        var onGrandchild = grandchild.AddComponent<NeedsJournal>();
        var destroyed = root.AddComponent<NeedsJournal>();
        // No frame is stepped between Destroy and the injection, so the component must be passed
        // over as soon as it is marked destroyed.
        EngineObject.Destroy(destroyed);

        resolver.InjectSceneObject(root);

        foreach (var component in new[] { onRoot, onChild, onGrandchild })
        {
            Assert.Same(journal, component.Journal);
            Assert.Equal(1, component.Calls);
        }
        Assert.Equal(0, destroyed.Calls);
    }

    private sealed class NeedsUninstalled : Component
    {
        public bool Updated;

        private void Construct(PlainDependency dependency)
        {
        }

        /// <summary>
        /// Would reveal that the component still runs after its injection failed.
        /// </summary>
        protected override void Update() => Updated = true;
    }

    [Fact]
    public void A_component_whose_service_is_not_installed_is_switched_off_with_one_line_and_the_tree_is_still_injected()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });
        using var log = Log.Capture();
        var journal = new Journal();
        using var resolver = BuilderWith(journal).Build();
        var root = new SceneObject("root");
        var before = root.AddComponent<NeedsJournal>();
        // Placed between two components that can be supplied; the one after it proves that the
        // walk carries on past the failure.
        var stranded = new SceneObject("anchor", root.Transform).AddComponent<NeedsUninstalled>();
        var after = new SceneObject("after", root.Transform).AddComponent<NeedsJournal>();

        resolver.InjectSceneObject(root);
        // Gives Update two frames in which to run, without which the check on Updated would prove
        // nothing.
        host.Step(2);

        Assert.Same(journal, before.Journal);
        Assert.Same(journal, after.Journal);
        Assert.False(stranded.Enabled);
        Assert.False(stranded.Updated);
        var error = Assert.Single(log.Errors);
        // The entry gives the scene object's name and then the component type, which is enough to
        // find the component in a scene.
        Assert.Contains("anchor (NeedsUninstalled)", error);
        Assert.Contains(typeof(PlainDependency).FullName, error);
        Assert.DoesNotContain("\n", error);
    }
}
