using Implementations.Fundamentals;

namespace Implementations.Tutorials;

/// <summary>Adds an attribute to an attributable when the step starts (a signal that switches on a behaviour).</summary>
public class TutorialStepAddAttribute : ITutorialStepBehavior
{
    private IAttributable _attributable;
    private ITag _tag;
    private IAttribute _attribute;

    public IAttributable Attributable { get => _attributable; set => _attributable = value; }

    public ITag Tag { get => _tag; set => _tag = value; }

    public IAttribute Attribute { get => _attribute; set => _attribute = value; }

    public void Activate()
    {
        if (_attributable != null && _tag != null && _attribute != null)
            _attributable.AddAttribute(_tag, _attribute);
    }

    public void Deactivate()
    {
    }
}
