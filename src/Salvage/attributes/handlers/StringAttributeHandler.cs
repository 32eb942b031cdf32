using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>
/// Shows the first text attribute under its tag on a label: at once when enabled, and again whenever the
/// text changes. A label that is not set or has been destroyed is left alone.
/// </summary>
public class StringAttributeHandler : AttributeHandler
{
    private readonly Action<string> _textReaction;

    // Authored.
    protected Text _text;
    protected ITag _tag;

    // Found on the first enable that sees it, then kept.
    protected StringAttribute _stringAttribute;

    public StringAttributeHandler()
    {
        _textReaction = OnStringAttributeChanged;
    }

    protected virtual void OnStringAttributeChanged(string value)
    {
        if (_text.Exists())
            _text.Content = value;
    }

    protected override void OnEnable()
    {
        _stringAttribute ??= FindAttribute<StringAttribute>(_tag);
        if (_stringAttribute == null)
            return;
        if (_text.Exists())
            _text.Content = _stringAttribute.Value;
        _stringAttribute.OnValueChanged += _textReaction;
    }

    protected override void OnDisable()
    {
        if (_stringAttribute != null)
            _stringAttribute.OnValueChanged -= _textReaction;
    }
}
