/*
 * Tests ShowUiElement from the request through contract, asset service and catalogue to the
 * container that receives the element. UiShowFixture writes templates into temporary content,
 * installs the catalogue, and gives the manager a config that maps each class to its contract.
 * Tests create the containers they need, then step the host through Await until a request is done.
 * The last test puts the loading manager on top and follows its screen over two loads. UiShowTests
 * holds one fixture per test, as xUnit creates a new instance of the class for each.
 */
using Implementations.Assets;
using Implementations.Loading;
using Implementations.UI;
using Salvage.Platform;
using Salvage.Platform.Container;
using Salvage.Tests.Content;

namespace Salvage.Tests.Ui;

/// <summary>
/// The probe template written by the fixture names this class in its "$type", so the two names must
/// change together.
/// </summary>
public sealed class ProbePanel : UiElement
{
}

/// <summary>A UI manager over the real asset service and a catalogue with the game's loading screen template and a probe panel.</summary>
internal sealed class UiShowFixture : IDisposable
{
    public readonly ContentFixture Content = new();
    public readonly HeadlessHost Host = HeadlessHost.WithTemporaryData(out _);
    public readonly IObjectResolver Resolver = new ContainerBuilder().Build();
    public readonly UiConfig Config = new();
    public readonly UiManager Manager = new();
    public readonly AssetCatalog Catalog;

    public UiShowFixture()
    {
        // The loading screen template is read from the game's own content, so a change to it is
        // tested here too.
        var gameTemplate = Path.Combine(ContentLibrary.FindDefaultRoot(), "templates", "ui", "LoadingScreen.json");
        Content
            .Write("templates/ui/LoadingScreen", File.ReadAllText(gameTemplate))
            .Write("templates/ui/ProbePanel", """{ "components": [ { "$type": "RectTransform" }, { "$type": "ProbePanel" } ] }""");
        // The templates are written before the catalogue is installed over the library that holds
        // them.
        Catalog = AssetCatalog.Install(Host.Engine, Content.Library);
        var provider = new CatalogInstantiateProvider();
        provider.Construct(Resolver);
        var assets = new AssetsManager();
        assets.Construct(new AssetsService(new IAssetsProvider[] { provider }));
        // Keyed by the concrete class. A class without an entry here, such as UiElement itself,
        // cannot be shown and logs an error.
        Config.ElementsContracts[typeof(LoadingScreen)] = new CatalogInstantiateContract<LoadingScreen>(new ComponentReference<LoadingScreen>("templates/ui/LoadingScreen"));
        Config.ElementsContracts[typeof(ProbePanel)] = new CatalogInstantiateContract<ProbePanel>(new ComponentReference<ProbePanel>("templates/ui/ProbePanel"));
        Manager.Construct(Config, assets);
    }

    /// <summary>
    /// Creation order matters to the tests: the first container made is the one that unknown layers
    /// fall back to.
    /// </summary>
    public UiContainer Container(int layer)
    {
        var container = new SceneObject("layer " + layer).AddComponent<UiContainer>();
        container.LayerOrder = layer;
        container.Construct(Manager);
        return container;
    }

    public T Await<T>(Task<T> task)
    {
        Assert.True(Host.StepUntil(() => task.IsCompleted, 100), "the request did not finish within 100 frames");
        // The task is complete by now, so this does not block. GetResult rethrows a failure as it
        // was, not wrapped in an AggregateException.
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // The host ends before the content is disposed, so the catalogue installed on its engine
        // does not outlive its library.
        Resolver.Dispose();
        Host.Dispose();
        Content.Dispose();
    }
}

public sealed class UiShowTests : IDisposable
{
    private readonly UiShowFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Each_form_puts_the_element_into_its_container_and_an_unknown_layer_into_the_first()
    {
        var input = _ui.Container(0);
        var gameplay = _ui.Container(1);
        var shops = _ui.Container(10);

        // Without a layer the element goes to layer 1, neither the first container nor the last.
        var byDefault = _ui.Await(_ui.Manager.ShowUiElement<ProbePanel>());
        var byLayer = _ui.Await(_ui.Manager.ShowUiElement<ProbePanel>(10));
        var byContainer = _ui.Await(_ui.Manager.ShowUiElement<ProbePanel>(input));
        // UiElement is only the static type of the result; the class passed in selects the
        // template, and the element falls back to layer 0.
        var byType = _ui.Await(_ui.Manager.ShowUiElement<UiElement>(7, typeof(ProbePanel))); // no layer 7

        Assert.Same(gameplay, byDefault.Container);
        Assert.Same(shops, byLayer.Container);
        Assert.Same(input, byContainer.Container);
        Assert.IsType<ProbePanel>(byType);
        Assert.Same(input, byType.Container);
        Assert.Same(input.Transform, byType.Transform.Parent);
        // The element carries the key of its template, not a key of the instance.
        Assert.Equal("templates/ui/ProbePanel", byType.AssetGUID);
        Assert.True(byType.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_loading_screen_at_layer_ten_goes_to_the_first_container_when_there_is_none_of_that_layer()
    {
        var input = _ui.Container(0);
        _ui.Container(1);

        var screen = _ui.Await(_ui.Manager.ShowUiElement<LoadingScreen>(LoadingScreenState.LayerOrder));

        Assert.Same(input, screen.Container);
        Assert.True(_ui.Manager.ContainsUiElement<LoadingScreen>());
    }

    [Fact]
    public void A_hidden_element_comes_back_as_the_same_object_reactivated_under_the_container()
    {
        var gameplay = _ui.Container(1);
        var first = _ui.Await(_ui.Manager.ShowUiElement<ProbePanel>());

        _ui.Manager.HideUiElement(first);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Null(first.Transform.Parent);
        var again = _ui.Await(_ui.Manager.ShowUiElement<ProbePanel>());

        Assert.Same(first, again);
        Assert.True(again.SceneObject.ActiveInHierarchy);
        Assert.Same(gameplay, again.Container);
        // Still one instance after two requests: hiding kept the object for reuse instead of
        // destroying it.
        Assert.Equal(1, _ui.Catalog.InstanceCount);
    }

    [Fact]
    public void Without_a_container_the_element_is_returned_in_none()
    {
        // The request still succeeds, but an element in no container is unknown to the manager, as
        // the check below shows.
        var panel = _ui.Await(_ui.Manager.ShowUiElement<ProbePanel>(10));

        Assert.NotNull(panel);
        Assert.Null(panel.Container);
        Assert.False(_ui.Manager.ContainsUiElement<ProbePanel>());
    }

    [Fact]
    public void A_gone_container_or_a_class_without_a_template_gives_none_and_makes_nothing()
    {
        using var log = Log.Capture();
        var gone = _ui.Container(1);
        // The manager is handed a destroyed container. The answer is null without an error in the
        // log, unlike the missing template below.
        EngineObject.Destroy(gone.SceneObject);

        Assert.Null(_ui.Await(_ui.Manager.ShowUiElement<ProbePanel>(gone)));
        Assert.Empty(log.Errors);

        var live = _ui.Container(0);
        Assert.Null(_ui.Await(_ui.Manager.ShowUiElement<UiElement>(live, typeof(UiElement))));
        Assert.Single(log.Errors, e => e.Contains("no template for UiElement"));
        Assert.Empty(live.Elements);
        // Counted over both requests: neither left an instance behind, so the container was
        // checked before anything was made.
        Assert.Equal(0, _ui.Catalog.InstanceCount);
    }

    [Fact]
    public async Task The_loading_manager_shows_the_screen_at_layer_ten_fills_its_bar_and_hides_it()
    {
        _ui.Content
            .Write("scenes/A", """{ "objects": [ { "name": "A" } ] }""")
            .Write("scenes/B", """{ "objects": [ { "name": "B" } ] }""");
        _ui.Container(1);
        // Layer 10 exists here and is not the first container, so arriving in it cannot be the
        // fallback.
        var loadingLayer = _ui.Container(10);
        var loading = new LoadingManager();
        var screenOnCanvas = new UiLoadingScreen();
        screenOnCanvas.Construct(_ui.Manager);
        loading.Construct(new LoadingConfig(), screenOnCanvas);
        var set = new LoadingData();
        set.LoadingParameters.Add(new LoadingParameters(new AssetReference("scenes/A")));
        set.LoadingParameters.Add(new LoadingParameters(new AssetReference("scenes/B")));
        var fills = new List<float>();
        var holders = new List<UiContainer>();
        var shown = new List<LoadingScreen>();
        // Looks the screen up anew on each progress report and notes its bar and container at that
        // moment. The handler stays subscribed, so the second load fills the same lists.
        loading.LoadingScreen.OnProgressChanged += _ =>
        {
            var current = _ui.Manager.GetUiElement<LoadingScreen>();
            shown.Add(current);
            fills.Add(current.LoadingProgressImage.FillAmount);
            holders.Add(current.Container);
        };

        var load = loading.Load(set);
        Assert.True(_ui.Host.StepUntil(() => load.IsCompleted, 200));
        await load;

        Assert.NotEmpty(fills);
        Assert.All(holders, holder => Assert.Same(loadingLayer, holder));
        // The upper bound lies just under 1, so a report that shows a full bar would fail.
        Assert.All(fills, f => Assert.InRange(f, 0f, 1f - 1e-6f));
        // Two scenes share the bar in halves: the first fills 0 to 0.5, the second 0.5 to 1.
        Assert.Contains(fills, f => f >= 0.5f); // the second scene's band was reached
        // Equal to its own sorted copy, so the bar never ran backwards.
        Assert.Equal(fills.OrderBy(f => f), fills);
        var screen = shown[0];
        Assert.All(shown, element => Assert.Same(screen, element));
        Assert.Empty(loadingLayer.Elements); // hidden after the hold
        Assert.False(screen.SceneObject.ActiveSelf);

        // the next load shows the same screen again, from an empty bar
        fills.Clear();
        shown.Clear();
        var again = loading.Load(set);
        Assert.True(_ui.Host.StepUntil(() => again.IsCompleted, 200));
        await again;
        Assert.All(shown, element => Assert.Same(screen, element));
        // The first load ended in the upper half, so a value under 0.5 shows that the bar was
        // reset.
        Assert.True(fills[0] < 0.5f);
        // Both loads together created a single loading screen.
        Assert.Equal(1, _ui.Catalog.InstanceCount);
        Assert.Empty(loadingLayer.Elements);
    }
}
