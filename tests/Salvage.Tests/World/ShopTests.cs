/*
 * Plays the weapon and armor shops in a running level: walking past, waiting, leaving early,
 * walking out and pressing the exit button. Player movement and time go through LevelObjectsGame,
 * while the results are read from the UiManager and from the shop's ProgressRing. The times in the
 * tests are chosen around the 1.5 s wait.
 */
using System.Numerics;
using Implementations.Interplay;
using Implementations.UI;
using Salvage.Platform;

namespace Salvage.Tests.World;

/// <summary>The shipped shops: stand still, the ring fills for 1.5 s, the shop's screen opens on layer 10.</summary>
public sealed class ShopTests : IDisposable
{
    private static readonly Vector3 WeaponSpot = new(-4.3f, 0f, 1.0f);
    private static readonly Vector3 ArmorSpot = new(4.3f, 0f, 1.0f);
    private static readonly Vector3 Away = new(-1.5f, 0f, 1.0f);

    private readonly LevelObjectsGame _game = new();

    public void Dispose() => _game.Dispose();

    private UiManager Ui => _game.Resolve<UiManager>();

    private bool Shown(Type screen) => Ui.ContainsUiElement<ShopScreenBase>(screen);

    private ProgressRing Ring(string shop) => _game.Object<ProgressRing>(shop);

    public static TheoryData<string, Vector3, Type> Shops => new()
    {
        { "Weapon Shop", WeaponSpot, typeof(WeaponShopScreen) },
        { "Armor Shop", ArmorSpot, typeof(ArmorShopScreen) },
    };

    [Theory]
    [MemberData(nameof(Shops))]
    public void Walking_through_opens_nothing_and_standing_fills_the_ring_and_opens_the_screen_on_layer_10(string shop, Vector3 spot, Type screen)
    {
        // Crosses the spot without stopping; the 2 s that follow are longer than the wait, so a
        // wait wrongly started by the crossing would have opened the screen by then.
        _game.WalkThrough(spot, spot + new Vector3(0f, 0f, -2f));
        _game.Seconds(2f);
        Assert.False(Shown(screen), "walking through opened the shop");

        _game.WalkTo(spot);
        // Half of the 1.5 s wait, so the fill should be near 0.5; the range leaves room for the
        // time the walk and the frames add.
        _game.Seconds(0.75f);
        Assert.True(Ring(shop).Indicator.ActiveSelf, "the ring does not show while the player waits");
        Assert.InRange(Ring(shop).Fill.FillAmount, 0.4f, 0.6f);
        Assert.False(Shown(screen));
        Assert.True(_game.Host.StepUntil(() => Shown(screen), 60), "the screen did not open after the wait");
        Assert.False(Ring(shop).Indicator.ActiveSelf);
        Assert.Equal(10, Ui.GetUiElement<ShopScreenBase>(screen).Container.LayerOrder);

        // walking out closes it
        _game.WalkTo(Away with { X = spot.X < 0 ? -1.5f : 1.5f });
        _game.Host.Step(3);
        Assert.False(Shown(screen), "the screen stays after the player walked out");
    }

    [Fact]
    public void Leaving_during_the_wait_opens_nothing_and_the_exit_button_closes_an_open_screen()
    {
        _game.WalkTo(WeaponSpot);
        _game.Seconds(0.8f);
        _game.WalkTo(Away);
        // 0.8 s before leaving and 1.5 s after make 2.3 s, so a wait that kept counting after the
        // player left would have opened the screen.
        _game.Seconds(1.5f);
        Assert.False(Ring("Weapon Shop").Indicator.ActiveSelf, "the ring stays after the player left");
        Assert.False(Shown(typeof(WeaponShopScreen)));

        _game.WalkTo(WeaponSpot);
        Assert.True(_game.Host.StepUntil(() => Shown(typeof(WeaponShopScreen)), 200), "the screen did not open");
        _game.Host.Step(2);
        // leaving the armor shop (a report of the other shop) leaves this screen open
        _game.Behaviour<WeaponShopBehaviour>(typeof(WeaponShop)).Break(_game.Object<ArmorShop>("Armor Shop"));
        Assert.True(Shown(typeof(WeaponShopScreen)));

        var exit = Ui.GetUiElement<ShopScreenBase>(typeof(WeaponShopScreen)).ExitButton;
        // The press is played and checked before the release, so the closing can come from the
        // touch-down alone. The button is held in a local because its screen is gone when the
        // release needs its position.
        _game.Harness.Pointer.Press(exit.GetComponent<RectTransform>().ScreenRect.Center);
        _game.Harness.Play();
        _game.Host.Step();
        Assert.False(Shown(typeof(WeaponShopScreen)), "the exit button did not close the screen on touch-down");
        _game.Harness.Pointer.Release(exit.GetComponent<RectTransform>().ScreenRect.Center);
        _game.Harness.Play();
    }
}
