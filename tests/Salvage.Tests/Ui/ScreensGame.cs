using System.Numerics;
using Implementations.Frame;
using Implementations.Inventories;
using Implementations.Levels;
using Implementations.UI;
using Implementations.Upgrades;
using Salvage.Platform;
using Salvage.Tests.Combat;

namespace Salvage.Tests.Ui;

/// <summary>The shipped game booted into its first level, with the screens' managers at hand and a finger to tap with.</summary>
internal sealed class ScreensGame : IDisposable
{
    public const string Coins = "Coin Item";
    public const string Inventory = "Player";

    public readonly BootGame Game;

    public ScreensGame()
    {
        Game = new BootGame();
        Assert.True(Host.StepUntil(() => Gameplay != null && Gameplay.PlayerData == Game.Controller, 120),
            "the gameplay screen has not taken the player");
    }

    public HeadlessHost Host => Game.Host;

    public UiManager Ui => Game.Resolve<UiManager>();

    public InventoriesManager Inventories => Game.Resolve<InventoriesManager>();

    public UpgradeManager Upgrades => Game.Resolve<UpgradeManager>();

    public LevelsManager Levels => Game.Resolve<LevelsManager>();

    public DataManager Data => Game.Resolve<DataManager>();

    public GameplayScreen Gameplay => Ui.GetUiElement<GameplayScreen>();

    public void GiveCoins(int amount) => Inventories.AddItem(Inventory, Coins, amount, true);

    public int CoinsHeld => Inventories.GetItem(Inventory, Coins)?.Amount ?? 0;

    /// <summary>Shows a screen through the UI manager and lets its layout settle.</summary>
    public T Show<T>(int layer = 10) where T : UiElement
    {
        var shown = Ui.ShowUiElement<T>(layer);
        Assert.True(Host.StepUntil(() => shown.IsCompleted, 60), $"{typeof(T).Name} was not shown");
        Host.Step(2);
        return shown.Result;
    }

    /// <summary>A finger taps the middle of the object's rectangle, through the input manager.</summary>
    public void Tap(Component target)
    {
        var point = target.GetComponent<RectTransform>().ScreenRect.Center;
        Game.Pointer.Press(point).Release(point);
        Game.Play();
        Host.Step();
    }

    public static Vector3 Scale(Component component, string child) => component.Transform.Find(child).LocalScale;

    public void Dispose() => Game.Dispose();
}
