namespace Implementations.Fundamentals;

/// <summary>Reacts to the value of the first integer attribute under its tag; derived handlers override the reaction.</summary>
public class IntAttributeHandler : AttributeHandler
{
    private readonly Action<int> _valueReaction;

    // Authored.
    protected ITag _tag;

    // Found on the first enable that sees it, then kept even if the set drops it.
    protected IntAttribute _intAttribute;

    public IntAttributeHandler()
    {
        _valueReaction = OnValueChangedHandler;
    }

    protected virtual void OnValueChangedHandler(int value)
    {
    }

    protected override void OnEnable()
    {
        _intAttribute ??= FindAttribute<IntAttribute>(_tag);
        if (_intAttribute == null)
            return;
        _intAttribute.OnValueChanged += _valueReaction;
    }

    protected override void OnDisable()
    {
        if (_intAttribute != null)
            _intAttribute.OnValueChanged -= _valueReaction;
    }
}
