/*
 * Listens to a unit's attributes while the component is enabled and swaps materials when a death
 * attribute is added. OnEnable attaches one cached delegate, AttributeAddedHandler filters what it
 * hears, and SetDeathMaterial switches the renderer entries to their changed state. OnDisable
 * detaches from the source remembered at subscription.
 */
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>A dead unit's look: when the death signal arrives, its renderers take the death materials.</summary>
public class DeathVisualizer : Component
{
    // Authored.
    protected IAttributable _attributable;
    protected List<SkinnedRendererMaterialChangeInfo> _mainRendererMaterialChangeInfos;
    protected List<DefaultRendererMaterialChangeInfo> _secondaryRendererMaterialChangeInfos;

    private readonly Action<ITag, IAttribute> _attributeAdded;
    /// <summary>
    /// The source actually subscribed to, so OnDisable detaches from that one even if _attributable
    /// has been reassigned since; null while not listening.
    /// </summary>
    private IAttributable _subscribed;

    public DeathVisualizer()
    {
        _mainRendererMaterialChangeInfos = new List<SkinnedRendererMaterialChangeInfo>();
        _secondaryRendererMaterialChangeInfos = new List<DefaultRendererMaterialChangeInfo>();
        _attributeAdded = AttributeAddedHandler;
    }

    protected override void OnEnable()
    {
        if (_attributable == null)
            return;
        _attributable.OnAttributeAdded += _attributeAdded;
        _subscribed = _attributable;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
            _subscribed.OnAttributeAdded -= _attributeAdded;
        _subscribed = null;
    }

    public void SetDeathMaterial()
    {
        var main = _mainRendererMaterialChangeInfos;
        if (main != null)
            for (var i = 0; i < main.Count; i++)
                main[i]?.SetState(true);
        var secondary = _secondaryRendererMaterialChangeInfos;
        if (secondary != null)
            for (var i = 0; i < secondary.Count; i++)
                secondary[i]?.SetState(true);
    }

    private void AttributeAddedHandler(ITag tag, IAttribute attribute)
    {
        // Both the tag and the attribute must match, so other effects leave the materials alone.
        if (tag is EffectsTag && attribute is DeathAttribute)
            SetDeathMaterial();
    }
}
