namespace Salvage.Platform;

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
