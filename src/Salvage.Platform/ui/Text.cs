namespace Salvage.Platform;

/// <summary>
/// A label: one line of text at a font size (canvas units), tinted, aligned in its rectangle, with the
/// rich-text tags of <see cref="RichText"/> when <see cref="RichText"/> is on. The runs are parsed when
/// the text or size changes, not every frame.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> _runs = new();
    private string _content = string.Empty;
    private float _fontSize = 36f;
    private bool _richText = true;
    private bool _dirty = true;

    public string Content
    {
        get => _content;
        set
        {
            value ??= string.Empty;
            if (value == _content) return;
            _content = value;
            _dirty = true;
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (value == _fontSize) return;
            _fontSize = value;
            _dirty = true;
        }
    }

    public bool RichText
    {
        get => _richText;
        set
        {
            if (value == _richText) return;
            _richText = value;
            _dirty = true;
        }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public UiSpriteSheet SpriteSheet { get; set; }

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_dirty)
            {
                if (_richText) Platform.RichText.Parse(_content, _fontSize, _runs);
                else
                {
                    _runs.Clear();
                    if (_content.Length > 0) _runs.Add(TextRun.OfText(_content, _fontSize));
                }
                _dirty = false;
            }
            return _runs;
        }
    }
}
