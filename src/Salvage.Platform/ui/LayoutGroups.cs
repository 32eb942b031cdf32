using System.Numerics;

namespace Salvage.Platform;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public struct UiPadding
{
    public float Left, Right, Top, Bottom;

    public UiPadding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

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

/// <summary>
/// Stacks its active children from the top inside the padding, each at its own height, with spacing
/// between them. With <see cref="ChildControlWidth"/> the children stretch across the inner width;
/// otherwise they keep their width at the left. Laid out every late update.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public float Spacing { get; set; }

    public UiPadding Padding { get; set; }

    public bool ChildControlWidth { get; set; } = true;

    public void ApplyLayout()
    {
        var top = Padding.Top;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = LayoutChildren.Rect(Transform.GetChild(i));
            if (child == null) continue;
            // the child's current size, whatever its anchors were, so re-anchoring keeps it
            var size = child.Size;
            var height = size.Y;
            if (ChildControlWidth)
            {
                child.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
                child.SizeDelta = new Vector2(-(Padding.Left + Padding.Right), height);
                // with stretched anchors the pivot shifts the rectangle by the shrink times the pivot
                child.AnchoredPosition = new Vector2(Padding.Left - (Padding.Left + Padding.Right) * child.Pivot.X, -top - height * (1f - child.Pivot.Y));
            }
            else
            {
                child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
                child.SizeDelta = size;
                child.AnchoredPosition = new Vector2(Padding.Left + size.X * child.Pivot.X, -top - height * (1f - child.Pivot.Y));
            }
            top += height + Spacing;
        }
    }

    protected internal override void LateUpdate() => ApplyLayout();
}

internal static class LayoutChildren
{
    /// <summary>The child's rectangle when it takes part in layout (active, has a rectangle).</summary>
    public static RectTransform Rect(Transform child)
        => child.SceneObject.ActiveSelf ? child.SceneObject.GetComponent<RectTransform>() : null;

    public static int CountActive(Transform parent)
    {
        var count = 0;
        for (var i = 0; i < parent.ChildCount; i++)
            if (Rect(parent.GetChild(i)) != null) count++;
        return count;
    }
}
