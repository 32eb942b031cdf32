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
