using Implementations.Customizations;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.UI;
using Salvage.Platform;
using Salvage.Tests.Combat;

namespace Salvage.Tests.Ui;

/// <summary>
/// The hat the player picks in the armor shop, on the shipped game: worn on the head of the live player,
/// kept in the customizations save and worn again after a restart.
/// </summary>
public sealed class PlayerHatTests : IDisposable
{
    private const string Slot = "Hat";
    private readonly ScreensGame _game = new();

    public void Dispose() => _game.Dispose();

    private CustomizationsManager Customizations => _game.Game.Resolve<CustomizationsManager>();

    /// <summary>The names of the views on the player's head (the hat mount's children that exist).</summary>
    private static List<string> HatsOn(Unit player)
    {
        var head = Descendant(player.Transform, "Head");
        Assert.True(head != null, "the player's body has no head");
        var mount = head.Find("Hat");
        var names = new List<string>();
        if (mount == null)
            return names;
        for (var i = 0; i < mount.ChildCount; i++)
            if (mount.GetChild(i).SceneObject.Exists())
                names.Add(mount.GetChild(i).SceneObject.Name);
        return names;
    }

    private static Transform Descendant(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name)
                return child;
            var found = Descendant(child, name);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Waits until the hat is the only view on the head and its customization object has put it up.</summary>
    private void AssertWears(Unit player, string hat)
    {
        var slot = Descendant(player.Transform, "Hat").GetComponent<CustomizationObject>();
        Assert.True(_game.Host.StepUntil(() => HatsOn(player).SequenceEqual(new[] { hat })
                && slot.CustomizationViewObject.Exists() && slot.CustomizationViewObject.Name == hat, 120),
            $"the player wears [{string.Join(", ", HatsOn(player))}], not {hat}");
    }

    private static string Chosen(ArmorShopScreen screen)
    {
        var chosen = new List<string>();
        foreach (var button in screen.SceneObject.GetComponentsInChildren<CustomizationOptionButton>(includeInactive: true))
        {
            // what the player sees is the selected frame
            Assert.Equal(button.IsChosen, button.SelectedStateObject.ActiveSelf);
            if (button.IsChosen) chosen.Add(button.CustomizationOptionDataId);
        }
        return string.Join(", ", chosen);
    }

    [Fact]
    public async Task A_hat_chosen_in_the_armor_shop_is_worn_saved_and_worn_again_after_a_restart()
    {
        // a new game wears the first choice
        AssertWears(_game.Game.Player, "Cap");

        var screen = _game.Show<ArmorShopScreen>();
        var buttons = screen.SceneObject.GetComponentsInChildren<CustomizationOptionButton>(includeInactive: true);
        Assert.Equal(new[] { "Cap", "Hard Hat", "Beanie" }, buttons.Select(b => b.CustomizationOptionDataId));
        Assert.All(buttons, b => Assert.Equal(Slot, b.CustomizationDataId));
        Assert.Equal("Cap", Chosen(screen));

        _game.Tap(buttons.Single(b => b.CustomizationOptionDataId == "Hard Hat"));

        Assert.Equal("Hard Hat", Customizations.GetCustomizationOptionId(Slot));
        Assert.Equal("Hard Hat", Chosen(screen));
        AssertWears(_game.Game.Player, "Hard Hat");

        _game.Tap(screen.ExitButton);
        _game.Game.Game.SaveNow();
        Assert.Equal("{\"$type\":\"System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.String, System.Private.CoreLib]], System.Private.CoreLib\"," +
            "\"Shelter Floor\":\"Planks\",\"Hat\":\"Hard Hat\"}", _game.Game.Game.ReadSave("Customizations"));

        var harness = _game.Game.Game;
        harness.Restart();
        harness.WaitForLevel();
        var level = harness.Host.Scenes.LoadedScenes.Single(s => s.Name == "scenes/Level1");
        var gameplay = GameHarness.Find<GameplayController>(level, includeInactive: true);
        Assert.True(harness.Host.StepUntil(() => gameplay.Character != null, 300), "no player after the restart");
        AssertWears(gameplay.Character, "Hard Hat");

        // the shop shows the kept choice
        var again = harness.Resolve<UiManager>().ShowUiElement<ArmorShopScreen>(10);
        Assert.True(harness.Host.StepUntil(() => again.IsCompleted, 60));
        var shown = await again;
        harness.Host.Step(2);
        Assert.Equal("Hard Hat", Chosen(shown));
    }

    [Fact]
    public void A_hat_changed_twice_quickly_ends_with_the_last_one_only()
    {
        var player = _game.Game.Player;
        AssertWears(player, "Cap");

        // the beanie is still being made when the choice changes again: it must not end up worn too
        Customizations.SetCustomizationOption(Slot, "Beanie");
        Customizations.SetCustomizationOption(Slot, "Hard Hat");
        AssertWears(player, "Hard Hat");
        _game.Host.Step(30);
        Assert.Equal(new[] { "Hard Hat" }, HatsOn(player));
    }
    /// <summary>The material names the hat on the player's head shows now, part by part.</summary>
    private static List<string> HatLook(Unit player)
    {
        var look = new List<string>();
        var mount = Descendant(player.Transform, "Head").Find("Hat");
        foreach (var renderer in mount.SceneObject.GetComponentsInChildren<MeshRenderer>())
            foreach (var part in renderer.Mesh.Parts)
                look.Add(renderer.GetMaterial(part.MaterialSlot).Name);
        return look;
    }

    [Fact]
    public void A_hat_put_on_in_play_flashes_with_the_body_and_darkens_with_it()
    {
        _game.Game.RemoveLevelEnemies();
        var player = _game.Game.Player;
        AssertWears(player, "Cap");
        Customizations.SetCustomizationOption(Slot, "Hard Hat");
        AssertWears(player, "Hard Hat");
        var own = HatLook(player);
        Assert.Equal(new[] { "Hard Hat Yellow", "Hard Hat Yellow", "Hard Hat Ridge" }, own);

        _game.Game.Controller.ReceiveDamage(5f);
        Assert.Equal(new[] { "Hit", "Hit", "Hit" }, HatLook(player));
        _game.Host.Step(15); // the flash lasts 0.2 s
        Assert.Equal(own, HatLook(player));

        player.GetAttribute<CharactersTag, HealthAttribute>().SetValue(0f);
        _game.Host.Step(15);
        Assert.Equal(new[] { "Dead", "Dead", "Dead" }, HatLook(player));
    }
}
