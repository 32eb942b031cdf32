/*
 * Checks how UiManager finds containers by layer and elements by class, and how elements move
 * between containers. Containers register with the manager through Construct, and their order of
 * registration decides which one serves an unknown layer. Elements are made directly and added by
 * hand, so no asset loading takes part. Each test has its own host and manager, so no registration
 * carries over.
 */
using Implementations.UI;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

public class UiManagerTests
{
    /// <summary>
    /// Left unsealed so that DerivedScreen can extend it; the pair shows whether a lookup takes
    /// subclasses for their base.
    /// </summary>
    private class Screen1 : UiElement { }
    private sealed class DerivedScreen : Screen1 { }

    private static UiContainer Container(UiManager manager, int layer)
    {
        var container = new SceneObject("layer " + layer).AddComponent<UiContainer>();
        container.LayerOrder = layer;
        // The layer is set before the container is made known to the manager, so it is registered
        // with its final number.
        container.Construct(manager);
        return container;
    }

    private static T Element<T>() where T : UiElement, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    [Fact]
    public void An_unknown_layer_falls_back_to_the_first_registered_container()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        var manager = new UiManager();
        // With nothing registered there is no first container to fall back to, and the result is
        // null.
        Assert.Null(manager.GetUiContainer(1));
        var input = Container(manager, 0);
        var gameplay = Container(manager, 1);

        Assert.Same(gameplay, manager.GetUiContainer(1));
        Assert.Same(input, manager.GetUiContainer(10));

        // An inactive container drops out of the lookup: layer 1 is now answered by the container
        // of layer 0.
        gameplay.SceneObject.SetActive(false);
        Assert.Same(input, manager.GetUiContainer(1));
        gameplay.SceneObject.SetActive(true);
        // Once active again, gameplay stands behind input, so the fallback is still input.
        Assert.Equal(new[] { input, gameplay }, manager.UiContainers);
    }

    [Fact]
    public void Adding_an_element_held_elsewhere_moves_it_and_hiding_deactivates_and_releases_it()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        var manager = new UiManager();
        var first = Container(manager, 0);
        var second = Container(manager, 1);
        var screen = Element<Screen1>();
        var released = 0;
        screen.OnReleased += _ => released++;

        first.AddElement(screen);
        // Added without being removed first: the second container must take the element out of the
        // first, since an element has one container and one parent.
        second.AddElement(screen);
        Assert.Empty(first.Elements);
        Assert.Same(second, screen.Container);
        Assert.Same(second.Transform, screen.Transform.Parent);

        manager.HideUiElement(screen);
        Assert.Empty(second.Elements);
        Assert.Null(screen.Transform.Parent);
        Assert.False(screen.SceneObject.ActiveSelf);
        // The count is read after both the move and the hide, so the move alone raised no release.
        Assert.Equal(1, released);

        // shown again: reactivated under the container
        second.AddElement(screen);
        Assert.True(screen.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Hide_all_hides_every_element_of_every_container_and_by_exact_class()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        var manager = new UiManager();
        var first = Container(manager, 0);
        var second = Container(manager, 1);
        var a = Element<Screen1>();
        var b = Element<DerivedScreen>();
        var c = Element<Screen1>();
        first.AddElement(a);
        first.AddElement(b);
        second.AddElement(c);

        // exact classes: a derived screen is not a Screen1 here
        Assert.Same(a, manager.GetUiElement<Screen1>());
        // The type argument only sets the type of the result; the class passed in is what is
        // searched for.
        Assert.Same(b, manager.GetUiElement<Screen1>(typeof(DerivedScreen)));
        Assert.Null(manager.GetUiElement<UiElement>());
        Assert.False(manager.ContainsUiElement<UiElement>());
        Assert.True(manager.ContainsUiElement<Screen1>(second));

        manager.HideAllUiElements<Screen1>();
        // Both Screen1 objects go, one from each container, while the derived one stays.
        Assert.Equal(new UiElement[] { b }, first.Elements);
        Assert.Empty(second.Elements);

        first.AddElement(a);
        manager.HideAllUiElements();
        Assert.Empty(first.Elements);
        Assert.False(b.SceneObject.ActiveSelf);
    }
}
