using Salvage.Platform;

namespace Implementations.UI;

/// <summary>Sizes a grid's rectangle to hold a number of cells in whole lines along its constraint.</summary>
public class GridLayoutSizeFitter : Component
{
    // Authored.
    protected GridLayoutGroup _gridLayout;
    protected RectTransform _gridTransform;

    public GridLayoutGroup GridLayout { get => _gridLayout; set => _gridLayout = value; }

    public RectTransform GridTransform { get => _gridTransform; set => _gridTransform = value; }

    /// <summary>
    /// A fixed row count grows the width, a fixed column count the height, by one cell and one spacing
    /// per line, plus the padding. A negative count is ignored; a flexible grid cannot be fitted.
    /// </summary>
    public void FitToContent(int elementsCount)
    {
        if (elementsCount < 0)
            return;
        var lines = (int)MathF.Ceiling(elementsCount / (float)_gridLayout.ConstraintCount);
        var size = _gridTransform.SizeDelta;
        var padding = _gridLayout.Padding;
        switch (_gridLayout.Constraint)
        {
            case GridConstraint.FixedRowCount:
                size.X = _gridLayout.CellSize.X * lines + _gridLayout.Spacing.X * lines + padding.Left + padding.Right;
                break;
            case GridConstraint.FixedColumnCount:
                size.Y = _gridLayout.CellSize.Y * lines + _gridLayout.Spacing.Y * lines + padding.Top + padding.Bottom;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(_gridLayout.Constraint), _gridLayout.Constraint,
                    "only a grid with a fixed row or column count can be fitted to its content");
        }
        _gridTransform.SizeDelta = size;
    }
}

/// <summary>Sizes a vertical list's rectangle to the heights of everything below it.</summary>
public class VerticalLayoutSizeFitter : Component
{
    // Authored.
    protected VerticalLayoutGroup _layoutGroup;
    protected RectTransform _layoutTransform;

    private readonly List<RectTransform> _rects = new();

    public VerticalLayoutGroup LayoutGroup { get => _layoutGroup; set => _layoutGroup = value; }

    public RectTransform LayoutTransform { get => _layoutTransform; set => _layoutTransform = value; }

    /// <summary>Height = the heights of every rectangle below (any depth) + one spacing each + the padding.</summary>
    public void FitToContent()
    {
        _layoutTransform.SceneObject.GetComponentsInChildren(_rects);
        var sum = 0f;
        var count = 0;
        for (var i = 0; i < _rects.Count; i++)
        {
            if (_rects[i] == _layoutTransform)
                continue;
            sum += _rects[i].Size.Y;
            count++;
        }
        _rects.Clear();
        var size = _layoutTransform.SizeDelta;
        size.Y = sum + _layoutGroup.Spacing * count + _layoutGroup.Padding.Top + _layoutGroup.Padding.Bottom;
        _layoutTransform.SizeDelta = size;
    }
}
