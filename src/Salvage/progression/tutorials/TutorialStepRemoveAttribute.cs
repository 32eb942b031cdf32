/*
 * Takes one configured attribute off its target when the step starts, and does not put it back
 * when the step ends.
 */
using Implementations.Fundamentals;

namespace Implementations.Tutorials;

/// <summary>Removes an attribute from an attributable when the step starts.</summary>
public class TutorialStepRemoveAttribute : ITutorialStepBehavior
{
    private IAttributable _attributable;
    private ITag _tag;
    private IAttribute _attribute;

    public IAttributable Attributable { get => _attributable; set => _attributable = value; }

    public ITag Tag { get => _tag; set => _tag = value; }

    public IAttribute Attribute { get => _attribute; set => _attribute = value; }

    public void Activate()
    {
        // Target, tag and attribute must all be set; with one missing, the step starts without
        // removing anything.
        if (_attributable != null && _tag != null && _attribute != null)
            _attributable.RemoveAttribute(_tag, _attribute);
    }

    public void Deactivate()
    {
    }
}
