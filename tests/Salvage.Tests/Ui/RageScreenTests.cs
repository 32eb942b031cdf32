/*
 * Starts the level's rage controller by hand, feeds it kills and watches the screen it shows. Ten
 * kills fill the meter and start a rage, which lights the flames in turn and ends by itself.
 * Handler counts on the controller's events are read by reflection, to show that hiding, showing
 * and repeated Init calls neither lose nor double a subscription.
 */
using System.Reflection;
using Implementations.Gameplay;
using Implementations.UI;
using Salvage.Platform;
using Salvage.Tests.Attributes;
using Salvage.Tests.Combat;

namespace Salvage.Tests.Ui;

/// <summary>The level's rage controller shows the rage screen, which fills its bar and plays its flames.</summary>
public class RageScreenTests
{
    /// <summary>
    /// A field-like event keeps its handlers in a private field of the same name, null while there
    /// are none, which counts as 0. The name is a plain string, so renaming an event in
    /// RageController breaks this lookup at run time.
    /// </summary>
    private static int Subscribers(RageController rage, string eventName)
        => (typeof(RageController).GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(rage) as Delegate)
            ?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// The delay is set to 1 before Construct so that a rage ends within the short waits of these
    /// tests. The screen appears some steps later, so it is awaited before being returned.
    /// </summary>
    private static (RageController Rage, RageScreen Screen) Start(ScreensGame game)
    {
        var level = game.Host.Scenes.LoadedScenes.Single(s => s.Name == "scenes/Level1");
        var rage = BootGame.Find<RageController>(level);
        Authored.Set(rage, "_rageEndDeley", 1f);
        // as the injection of the level's objects does
        rage.Construct(game.Ui);
        Assert.True(game.Host.StepUntil(() => rage.RageScreen != null, 60), "the rage controller showed no rage screen");
        return (rage, rage.RageScreen);
    }

    [Fact]
    public void Shown_and_hidden_again_the_screen_hears_each_rage_once_and_its_bar_follows_the_meter()
    {
        using var game = new ScreensGame();
        var (rage, screen) = Start(game);
        Assert.Equal(1, screen.Container.LayerOrder);
        // Three rounds make a leak plain: a handler left behind at each hiding would add up to
        // four instead of one.
        for (var cycle = 0; cycle < 3; cycle++)
        {
            game.Ui.HideUiElement(screen);
            Assert.Equal(0, Subscribers(rage, "OnRageStart"));
            Assert.Same(screen, game.Show<RageScreen>(1));
        }
        foreach (var name in new[] { "OnRageStart", "OnRageEnd", "OnRageCountChange" })
            Assert.Equal(1, Subscribers(rage, name));

        // Each kill adds a tenth, so three give 0.3 and the seven that follow bring the meter to
        // ten and start the rage.
        for (var kill = 0; kill < 3; kill++) rage.GameplayController.RaiseUnitDead();
        Assert.Equal(0.3f, screen.RageBar.FillAmount, 3);

        // shown again during a rage and told again who fills it (a controller showing its screen anew)
        for (var kill = 0; kill < 7; kill++) rage.GameplayController.RaiseUnitDead();
        Assert.True(rage.IsRageActivate);
        game.Ui.HideUiElement(screen);
        Assert.Same(screen, game.Show<RageScreen>(1));
        // Init is given the controller the screen already listens to and must not subscribe a
        // second time.
        screen.Init(rage);
        foreach (var name in new[] { "OnRageStart", "OnRageEnd", "OnRageCountChange" })
            Assert.Equal(1, Subscribers(rage, name));
        Assert.True(screen.RageAnimationsParts[0].ActiveSelf, "the flames are not lit in a rage under way");
    }

    [Fact]
    public void Rage_lights_the_flames_one_after_another_and_its_end_puts_them_out()
    {
        using var game = new ScreensGame();
        var (rage, screen) = Start(game);
        var flames = screen.RageAnimationsParts;
        Assert.All(flames, f => Assert.False(f.ActiveSelf));

        for (var kill = 0; kill < 10; kill++) rage.GameplayController.RaiseUnitDead();
        Assert.True(rage.IsRageActivate);
        // The first flame burns in the same step as the last kill, while the others need time, so
        // the second is checked to be dark before the host steps on.
        Assert.True(flames[0].ActiveSelf);
        Assert.False(flames[1].ActiveSelf);
        Assert.True(game.Host.StepUntil(() => flames[2].ActiveSelf, 30), "the last flame did not light");
        Assert.True(flames[1].ActiveSelf);
        Assert.True(screen.RageBar.FillAmount > 0.5f);

        // The wait of 90 steps is longer than the one-second delay set in Start, and the two steps
        // after it let the screen catch up before flames and bar are read.
        Assert.True(game.Host.StepUntil(() => !rage.IsRageActivate, 90), "rage did not end");
        game.Host.Step(2);
        Assert.All(flames, f => Assert.False(f.ActiveSelf));
        Assert.Equal(0f, screen.RageBar.FillAmount, 2);
    }
}
