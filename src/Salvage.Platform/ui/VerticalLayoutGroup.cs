using System.Numerics;

namespace Salvage.Platform;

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
