/*
 * Checks that a CustomizationObject keeps the view of its slot's chosen option under its
 * container. A choice goes through the manager to the object, which has the view instantiated from
 * a content catalogue; this takes frames, so tests call Settle before they look. Start must come
 * first, since it starts the game, installs the catalogue and builds the object. The catalogue's
 * hold and instance counts then show whether replaced views were given back.
 */
using Implementations.Assets;
using Implementations.Customizations;
using Implementations.Frame;
using Implementations.Fundamentals;
using Salvage.Platform;
using Salvage.Platform.Container;
using Salvage.Tests.Content;

namespace Salvage.Tests.Progression;

public sealed class CustomizationObjectTests : IDisposable
{
    private const string Slot = "Shelter Floor";
    private readonly ContentFixture _content = new();
    private readonly CustomizationsConfig _config = new() { CustomizationDatabaseKey = "Customizations" };
    private readonly ProgressionGame _game;
    private readonly Dictionary<string, CatalogInstantiateContract> _contracts = new();
    /// <summary>
    /// Null until Start installs it, because it needs the engine of a running host.
    /// </summary>
    private AssetCatalog _catalog;

    public CustomizationObjectTests()
    {
        var floor = new CustomizationData();
        floor.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute(Slot));
        foreach (var id in new[] { "Planks", "Tiles", "Carpet" })
        {
            // The view's name differs from the option id (Planks gives "Planks View"), so the
            // names collected by Views come from the loaded template and not from the option.
            _content.Write($"templates/views/{id}", $$"""{ "name": "{{id}} View" }""");
            _contracts[id] = new CatalogInstantiateContract<Transform>(new ComponentReference<Transform>($"templates/views/{id}"));
            floor.Attributes[new StaticsTag()].Add(Option(id, _contracts[id]));
        }
        floor.Attributes[new StaticsTag()].Add(Option("Bare", null)); // an option without a view
        _config.CustomizationsData.Add(floor);
        _config.CustomizationsInitOptions[Slot] = "Planks";
        _game = new ProgressionGame(() => new IInstaller[]
        {
            new AssetsServiceInstaller(new List<IAssetsProvider> { new CatalogInstantiateProvider() }),
            new AssetsManagerInstaller(),
            new CustomizationsManagerInstaller(_config),
        });
    }

    public void Dispose()
    {
        // The game goes first, because its catalogue was installed over the content library.
        _game.Dispose();
        _content.Dispose();
    }

    private CustomizationsManager Manager => _game.Resolve<CustomizationsManager>();

    private static CustomizationOptionData Option(string id, CatalogInstantiateContract view)
    {
        var option = new CustomizationOptionData();
        option.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute(id));
        // Without a view the attribute is left out altogether, instead of being added with a null
        // contract.
        if (view != null)
            option.AddAttribute<StaticsTag, ObjectificationAttribute>(null, new ObjectificationAttribute(view));
        return option;
    }

    /// <summary>
    /// Starts the game and returns the slot's object with its container, already active. The view
    /// has not been waited for: callers run Settle before they check it.
    /// </summary>
    private (CustomizationObject Slot, SceneObject Container) Start()
    {
        _game.Start();
        _catalog = AssetCatalog.Install(_game.Host.Engine, _content.Library);
        // Created inactive so that the slot id, the container and the injected services are all in
        // place before the component is first enabled by SetActive below.
        var root = new SceneObject("Shelter", null, active: false);
        var container = new SceneObject("View Container", root.Transform);
        var customization = root.AddComponent<CustomizationObject>();
        customization.CustomizationDataId = Slot;
        customization.CustomizationViewContainer = container;
        _game.Container.InjectSceneObject(root);
        root.SetActive(true);
        return (customization, container);
    }

    /// <summary>
    /// Lists the names of the container's children in order. Destroyed children are left out, so a
    /// view that is gone cannot count as shown.
    /// </summary>
    private List<string> Views(SceneObject container)
    {
        var names = new List<string>();
        for (var i = 0; i < container.Transform.ChildCount; i++)
        {
            var child = container.Transform.GetChild(i).SceneObject;
            if (child.Exists()) names.Add(child.Name);
        }
        return names;
    }

    /// <summary>
    /// Runs five frames of 10 ms, the time the tests allow for a view to load, swap or be given
    /// back.
    /// </summary>
    private void Settle() => _game.Host.Step(5, TimeSpan.FromMilliseconds(10));

    [Fact]
    public void The_stored_choice_shows_when_the_object_appears_and_each_change_of_its_slot_swaps_the_view()
    {
        var (customization, container) = Start();
        Settle();
        Assert.Equal(new[] { "Planks View" }, Views(container));
        // Kept so that the destruction of this very object can be checked after the swap.
        var planks = customization.CustomizationViewObject;

        Manager.SetCustomizationOption(Slot, "Tiles");
        Settle();

        Assert.False(planks.Exists());
        Assert.Equal(new[] { "Tiles View" }, Views(container));
        // The old view must be released in the catalogue as well as destroyed in the scene; a hold
        // left behind would keep the template in use.
        Assert.Equal(0, _catalog.HoldCount("templates/views/Planks"));

        Manager.SetCustomizationOption("Kitchen Wall", "Bricks"); // another slot
        Manager.SetCustomizationOption(Slot, "Marble"); // an option the slot does not define
        Settle();
        // Neither call may touch the view: the first names another slot, and the second has no
        // option data to take a view from.
        Assert.Equal(new[] { "Tiles View" }, Views(container));
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void Two_quick_changes_revoke_the_first_view_and_only_the_last_stays()
    {
        var (customization, container) = Start();
        Settle();

        Manager.SetCustomizationOption(Slot, "Tiles");
        // There is no Settle between the two calls, so the request for Tiles is still open when
        // Carpet replaces it.
        Manager.SetCustomizationOption(Slot, "Carpet"); // before the tiles have arrived
        Settle();

        Assert.Equal(new[] { "Carpet View" }, Views(container));
        Assert.Equal("Carpet View", customization.CustomizationViewObject.Name);
        Assert.Equal(0, _catalog.HoldCount("templates/views/Planks"));
        Assert.Equal(0, _catalog.HoldCount("templates/views/Tiles"));
        // Counts instances in the whole catalogue, so a late Tiles view would show up here even if
        // it were outside the container.
        Assert.Equal(1, _catalog.InstanceCount);
    }

    [Fact]
    public void An_option_without_a_view_gives_back_the_old_view_but_leaves_it_standing()
    {
        // the contract is revoked first; the view object itself only goes when a new one replaces it
        var (customization, container) = Start();
        Settle();

        Manager.SetCustomizationOption(Slot, "Bare");
        Settle();

        // Bare brings no replacement, yet the hold on Planks must already be released.
        Assert.Equal(0, _catalog.HoldCount("templates/views/Planks"));
        Manager.SetCustomizationOption(Slot, "Tiles");
        Settle();
        // The list has exactly one name, so the Planks view left standing must go when Tiles
        // arrives.
        Assert.Equal(new[] { "Tiles View" }, Views(container));
    }

    [Fact]
    public void A_disabled_object_ignores_changes_and_a_destroyed_one_gives_its_view_back()
    {
        var (customization, container) = Start();
        Settle();

        // Disabling hides the object but does not remove its view, which is why Planks is still
        // listed after the change.
        customization.SceneObject.SetActive(false);
        Manager.SetCustomizationOption(Slot, "Tiles");
        Settle();
        Assert.Equal(new[] { "Planks View" }, Views(container));

        customization.SceneObject.SetActive(true); // back: it catches up with the choice made meanwhile
        Settle();
        Assert.Equal(new[] { "Tiles View" }, Views(container));
        var tiles = customization.CustomizationViewObject;
        customization.SceneObject.SetActive(false);
        customization.SceneObject.SetActive(true); // nothing new: the view stays
        Settle();
        // The same instance is expected, not just an equal name: enabling with an unchanged choice
        // must not load the view again.
        Assert.Same(tiles, customization.CustomizationViewObject);
        Assert.True(tiles.Exists());

        // the view sits under the object, so it goes down first: it is still given back cleanly
        EngineObject.Destroy(customization.SceneObject);
        Settle();
        Assert.Equal(0, _catalog.HoldCount("templates/views/Tiles"));
        Assert.Equal(0, _catalog.InstanceCount);
        Assert.Empty(_game.Log.Errors);
    }
    /// <summary>
    /// Both objects show the same option from the same template, so releasing by option instead of
    /// by instance would take away the survivor's view too.
    /// </summary>
    [Fact]
    public void Two_objects_showing_one_slot_give_back_only_their_own_views()
    {
        // a player and the one respawned in its place both wear the slot's choice for a while
        var (first, firstContainer) = Start();
        // Built by hand with the steps of Start, since a second call to Start would start the game
        // again.
        var root = new SceneObject("Second", null, active: false);
        var secondContainer = new SceneObject("View Container", root.Transform);
        var second = root.AddComponent<CustomizationObject>();
        second.CustomizationDataId = Slot;
        second.CustomizationViewContainer = secondContainer;
        _game.Container.InjectSceneObject(root);
        root.SetActive(true);
        Settle();
        Assert.Equal(new[] { "Planks View" }, Views(firstContainer));
        Assert.Equal(new[] { "Planks View" }, Views(secondContainer));

        EngineObject.Destroy(first.SceneObject);
        Settle();
        // The first object's release must leave this view in place, and the next change must still
        // reach the second object.
        Assert.Equal(new[] { "Planks View" }, Views(secondContainer));
        Assert.True(second.CustomizationViewObject.Exists());

        Manager.SetCustomizationOption(Slot, "Tiles");
        Settle();
        Assert.Equal(new[] { "Tiles View" }, Views(secondContainer));
        EngineObject.Destroy(root);
        Settle();
        // Zero instances means that both Planks views and the Tiles view have been given back.
        Assert.Equal(0, _catalog.InstanceCount);
        Assert.Empty(_game.Log.Errors);
    }
}
