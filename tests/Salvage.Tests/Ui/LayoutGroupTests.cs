using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

public class LayoutGroupTests
{
    private static (UiFixture ui, RectTransform panel, RectTransform[] children) Panel(int children, Vector2 panelSize)
    {
        var ui = new UiFixture(1080, 1920);
        // the panel's bottom-left corner sits at (100, 200)
        var panel = UiFixture.Rect(ui.Root, "panel", Vector2.Zero, panelSize, new Vector2(100, 200), Vector2.Zero);
        var rects = new RectTransform[children];
        for (var i = 0; i < children; i++) rects[i] = UiFixture.Rect(panel.Transform, "c" + i, new Vector2(0.5f, 0.5f), new Vector2(30, 10 + 10 * i));
        return (ui, panel, rects);
    }

    public static TheoryData<GridConstraint, int, int, float[]> GridCases => new()
    {
        // 5 cells of 100x50, spacing 10x5, padding left 20 top 30, in a 350-wide panel: 3 fit in a row
        { GridConstraint.Flexible, 0, 5, new float[] { 120, 720, 230, 720, 340, 720, 120, 665, 230, 665 } },
        { GridConstraint.FixedColumnCount, 2, 5, new float[] { 120, 720, 230, 720, 120, 665, 230, 665, 120, 610 } },
        // two rows: the column count follows from the child count
        { GridConstraint.FixedRowCount, 2, 5, new float[] { 120, 720, 230, 720, 340, 720, 120, 665, 230, 665 } },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void A_grid_fills_cells_row_by_row_from_the_top_left(GridConstraint constraint, int count, int children, float[] corners)
    {
        var (ui, panel, rects) = Panel(children, new Vector2(350, 600));
        using var _ = ui;
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new UiPadding(20, 0, 30, 0);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;

        ui.Host.Step();

        for (var i = 0; i < children; i++)
        {
            var rect = rects[i].CanvasRect;
            Assert.Equal(new Vector2(100, 50), rect.Size);
            Assert.Equal(corners[2 * i], rect.X, 3);
            Assert.Equal(corners[2 * i + 1], rect.Y, 3);
        }
    }

    [Fact]
    public void A_vertical_group_stacks_active_children_from_the_top_at_their_own_heights()
    {
        var (ui, panel, rects) = Panel(3, new Vector2(300, 400));
        using var _ = ui;
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.Padding = new UiPadding(10, 20, 6, 0);
        rects[1].Pivot = new Vector2(0, 1); // the pivot must not move a child out of its slot
        rects[0].SceneObject.SetActive(false);

        ui.Host.Step();

        // the panel's top is at 600; children 1 (20 high) and 2 (30 high) stretch over 300 - 10 - 20
        Assert.Equal(new UiRect(110, 574, 270, 20), rects[1].CanvasRect);
        Assert.Equal(new UiRect(110, 540, 270, 30), rects[2].CanvasRect);

        group.ChildControlWidth = false;
        ui.Host.Step();
        // released from stretching, a child keeps the width it had
        Assert.Equal(new UiRect(110, 540, 270, 30), rects[2].CanvasRect);
    }
}
