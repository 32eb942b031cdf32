using Salvage.Platform;

namespace Implementations.Markers;

/// <summary>Margins in pixels that markers keep free at the screen edges.</summary>
public interface IScreenLimits
{
    float DownIndent { get; }

    float UpIndent { get; }

    float LeftIndent { get; }

    float RightIndent { get; }
}

/// <summary>Fixed margins in pixels.</summary>
[Serializable]
public class ConstScreenLimits : IScreenLimits
{
    protected float _downIndent;
    protected float _upIndent;
    protected float _leftIndent;
    protected float _rightIndent;

    public float DownIndent => _downIndent;

    public float UpIndent => _upIndent;

    public float LeftIndent => _leftIndent;

    public float RightIndent => _rightIndent;
}

/// <summary>Margins in percent of the screen: of its height at the bottom and top, of its width at the sides.</summary>
[Serializable]
public class RelativeScreenLimits : IScreenLimits
{
    protected float _downIndentPercent;
    protected float _upIndentPercent;
    protected float _leftIndentPercent;
    protected float _rightIndentPercent;

    public float DownIndent => _downIndentPercent / 100f * Screen.Height;

    public float UpIndent => _upIndentPercent / 100f * Screen.Height;

    public float LeftIndent => _leftIndentPercent / 100f * Screen.Width;

    public float RightIndent => _rightIndentPercent / 100f * Screen.Width;
}

/// <summary>A fixed margin plus a share of the screen on each side.</summary>
[Serializable]
public class ComplexScreenLimits : IScreenLimits
{
    protected float _constDownIndent;
    protected float _constUpIndent;
    protected float _constLeftIndent;
    protected float _constRightIndent;
    protected float _downIndentPercent;
    protected float _upIndentPercent;
    protected float _leftIndentPercent;
    protected float _rightIndentPercent;

    public float DownIndent => _constDownIndent + _downIndentPercent / 100f * Screen.Height;

    public float UpIndent => _constUpIndent + _upIndentPercent / 100f * Screen.Height;

    public float LeftIndent => _constLeftIndent + _leftIndentPercent / 100f * Screen.Width;

    public float RightIndent => _constRightIndent + _rightIndentPercent / 100f * Screen.Width;
}
