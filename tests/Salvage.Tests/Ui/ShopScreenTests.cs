/*
 * Opens both shop screens through the UI manager of a running game and works them with a scripted
 * finger. The theory runs once per class in Shops and asks for the shared base class, handing the
 * concrete one over at run time. Each request is stepped frame by frame until its task is done,
 * then awaited. The second test checks that an open shop blocks input to what lies beneath it.
 */
using Implementations.UI;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

public class ShopScreenTests
{
    public static TheoryData<Type> Shops => new() { typeof(WeaponShopScreen), typeof(ArmorShopScreen) };

    [Theory]
    [MemberData(nameof(Shops))]
    public async Task A_shop_screen_opens_by_class_on_layer_10_and_its_exit_button_closes_it(Type shop)
    {
        using var game = new ScreensGame();
        var shown = game.Ui.ShowUiElement<ShopScreenBase>(10, shop);
        // A request still open after 60 frames fails here, before the await could hang the test.
        Assert.True(game.Host.StepUntil(() => shown.IsCompleted, 60));
        var screen = await shown;
        game.Host.Step(2);
        Assert.IsType(shop, screen);
        Assert.Equal(10, screen.Container.LayerOrder);
        Assert.True(game.Ui.ContainsUiElement<ShopScreenBase>(shop));

        // a finger on the close button: the screen is hidden and handed back to the pool
        game.Tap(screen.ExitButton);
        Assert.False(game.Ui.ContainsUiElement<ShopScreenBase>(shop));
        Assert.Null(screen.Container);
        Assert.False(screen.SceneObject.ActiveInHierarchy);

        // opened again it is the same screen, listening to its button again
        var again = game.Ui.ShowUiElement<ShopScreenBase>(10, shop);
        Assert.True(game.Host.StepUntil(() => again.IsCompleted, 60));
        Assert.Same(screen, await again);
        game.Host.Step(2);
        game.Tap(screen.ExitButton);
        Assert.False(game.Ui.ContainsUiElement<ShopScreenBase>(shop));
    }

    [Fact]
    public void An_open_shop_keeps_the_finger_off_the_joystick_under_it()
    {
        using var game = new ScreensGame();
        var screen = game.Show<WeaponShopScreen>();
        var joystickPoint = game.Game.JoystickPoint;
        game.Game.Pointer.Press(joystickPoint).DragTo(joystickPoint + new System.Numerics.Vector2(0, 80), 5);
        game.Game.Play();
        // Read while the finger is still down, so a zero direction cannot come from the release.
        Assert.Equal(System.Numerics.Vector2.Zero, game.Game.Joystick.Direction);
        game.Game.Pointer.Release();
        game.Game.Play();
        Assert.NotNull(screen.Container);
    }
}
