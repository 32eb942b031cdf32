/*
 * Checks the health bar's reaction to hits in a booted game, and the two size fitters on bare
 * rectangles in a UiFixture. The hit test steps through the flinch and looks at the bar before,
 * during and after it. The fitter tests call FitToContent directly and compare SizeDelta with sums
 * written out from cell sizes, spacing and padding.
 */
using System.Numerics;
using Implementations.UI;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

public class HitEffectAndFitterTests
{
    [Fact]
    public void A_hit_flashes_the_players_health_bar_and_swells_it_once_however_often_it_is_hit_meanwhile()
    {
        using var game = new ScreensGame();
        var player = game.Game.Player;
        var canvas = player.Transform.Find("Health Canvas");
        var bar = canvas.Find("Bar");
        var fill = bar.Find("Fill").GetComponent<Image>();
        Assert.False(canvas.SceneObject.ActiveSelf);

        game.Game.Controller.ReceiveDamage(10);
        // Two hits in the same step take 20 health and leave the bar at 0.8, so each hit of 10 is
        // a tenth of the full bar.
        game.Game.Controller.ReceiveDamage(10);
        Assert.True(canvas.SceneObject.ActiveSelf);
        Assert.Equal(0.8f, fill.FillAmount, 3);
        Assert.Equal("ui/health_bar_hit", fill.SpriteKey);
        game.Host.Step(6); // 0.1 s of the 0.24 s
        var swollen = bar.LocalScale;
        Assert.True(swollen.X > 1.1f && swollen.Y > 1.3f, $"the bar is at {swollen}");
        game.Game.Controller.ReceiveDamage(10); // during the flinch: nothing starts again
        // The bar must be back at exactly its normal scale when the sprite returns. A second swell
        // begun from the enlarged size could leave it too big. The third hit still counts as
        // damage, hence 0.7 below.
        Assert.True(game.Host.StepUntil(() => fill.SpriteKey == "ui/health_bar_fill", 30), "the hit sprite stayed");
        Assert.Equal(Vector3.One, bar.LocalScale);
        Assert.Equal(0.7f, fill.FillAmount, 3);
    }

    /// <summary>
    /// The starting size of 50 by 60 matches no fitted result, so an axis the fitter must leave
    /// alone can be recognised by its old value. Cell, spacing and padding numbers differ per axis
    /// and side, which exposes a mix-up between them.
    /// </summary>
    private static (GridLayoutSizeFitter Fitter, RectTransform Rect) Grid(UiFixture ui, GridConstraint constraint)
    {
        var rect = UiFixture.Rect(ui.Root, "grid", new Vector2(0.5f), new Vector2(50, 60));
        var grid = rect.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new UiPadding(1, 2, 3, 4);
        grid.Constraint = constraint;
        grid.ConstraintCount = 3;
        var fitter = rect.SceneObject.AddComponent<GridLayoutSizeFitter>();
        fitter.GridLayout = grid;
        fitter.GridTransform = rect;
        return (fitter, rect);
    }

    /// <summary>
    /// Spacing is counted once per line, not once per gap: 7 columns-constrained cells give 3 rows
    /// and 240 + 60 + 7 = 307 high. Zero cells leave only the padding, 7, while a negative count
    /// leaves the size untouched.
    /// </summary>
    [Theory]
    // 7 cells in lines of 3: 3 lines
    [InlineData(GridConstraint.FixedRowCount, 7, 100 * 3 + 10 * 3 + 1 + 2, 60)]
    [InlineData(GridConstraint.FixedColumnCount, 7, 50, 80 * 3 + 20 * 3 + 3 + 4)]
    [InlineData(GridConstraint.FixedColumnCount, 0, 50, 3 + 4)]
    [InlineData(GridConstraint.FixedColumnCount, -1, 50, 60)]
    public void A_grid_grows_along_its_constraint_by_whole_lines(GridConstraint constraint, int cells, float width, float height)
    {
        using var ui = new UiFixture();
        var (fitter, rect) = Grid(ui, constraint);
        fitter.FitToContent(cells);
        Assert.Equal(new Vector2(width, height), rect.SizeDelta);
    }

    [Fact]
    public void A_flexible_grid_cannot_be_fitted_and_a_vertical_list_takes_the_heights_below_it()
    {
        using var ui = new UiFixture();
        var (fitter, _) = Grid(ui, GridConstraint.Flexible);
        Assert.Throws<ArgumentOutOfRangeException>(() => fitter.FitToContent(4));

        var list = UiFixture.Rect(ui.Root, "list", new Vector2(0.5f), new Vector2(300, 10));
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 5;
        group.Padding = new UiPadding(0, 0, 7, 9);
        var first = UiFixture.Rect(list.Transform, "a", new Vector2(0.5f), new Vector2(100, 40));
        UiFixture.Rect(list.Transform, "b", new Vector2(0.5f), new Vector2(100, 60));
        // a rectangle inside a child counts too
        UiFixture.Rect(first.Transform, "a.1", new Vector2(0.5f), new Vector2(10, 20));
        var vertical = list.SceneObject.AddComponent<VerticalLayoutSizeFitter>();
        vertical.LayoutGroup = group;
        vertical.LayoutTransform = list;
        // All three rectangles below the list count, nested one included, and each brings one
        // spacing: 120 + 15 + 16 = 151. The width stays at 300.
        vertical.FitToContent();
        Assert.Equal(new Vector2(300, 40 + 60 + 20 + 5 * 3 + 7 + 9), list.SizeDelta);
    }
}
