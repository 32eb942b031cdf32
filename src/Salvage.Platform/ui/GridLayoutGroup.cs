using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// Places its active children in cells of one size, row by row from the top-left corner inside the
/// padding. Flexible fits as many columns as the width allows; the fixed constraints set the column
/// or row count. Children get a top-left point anchor and the cell size. Laid out every late update.
/// </summary>
public sealed class GridLayoutGroup : Component
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public UiPadding Padding { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    public int ConstraintCount { get; set; } = 2;

    /// <summary>The number of columns the group uses for the given number of children.</summary>
    public int ColumnsFor(int childCount)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount:
                return Math.Max(1, (childCount + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
            default:
                var own = GetComponent<RectTransform>();
                var width = own == null ? 0 : own.Size.X - Padding.Left - Padding.Right;
                var step = CellSize.X + Spacing.X;
                return step <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((width + Spacing.X) / step + 1e-4f));
        }
    }

    public void ApplyLayout()
    {
        var count = LayoutChildren.CountActive(Transform);
        var columns = ColumnsFor(count);
        var index = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = LayoutChildren.Rect(Transform.GetChild(i));
            if (child == null) continue;
            var column = index % columns;
            var row = index / columns;
            index++;
            child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            child.SizeDelta = CellSize;
            var left = Padding.Left + column * (CellSize.X + Spacing.X);
            var top = Padding.Top + row * (CellSize.Y + Spacing.Y);
            child.AnchoredPosition = new Vector2(left + CellSize.X * child.Pivot.X, -top - CellSize.Y * (1f - child.Pivot.Y));
        }
    }

    protected internal override void LateUpdate() => ApplyLayout();
}
