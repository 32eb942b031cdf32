/*
 * Copies the values of a character definition onto a unit through the unit's own attributes.
 * OnEnable finds the unit's CharacterAttribute, runs Apply once and then listens, so a new id runs
 * Apply again. Apply looks the id up in CharactersManager, rebinds the mesh and material listeners
 * and then hands the definition's attributes over one by one. Changes of those two looks reach the
 * arms renderer through the handlers at the end. Construct has to come before OnEnable for the
 * first Apply to find a definition.
 */
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Characters;

/// <summary>
/// Applies a unit's character definition onto the attributes the unit already has (under the same tag,
/// of the same exact class), again whenever the unit's character id changes, and keeps the arm model's
/// mesh and material in step with the unit's mesh and material attributes under CharactersTag.
/// </summary>
public class CharacterAttributeHandler : AttributeHandler
{
    /// <summary>
    /// Held in a field because it wraps a lambda: OnDisable must remove the very delegate that
    /// OnEnable added.
    /// </summary>
    private readonly Action<IAttribute> _characterChangedReaction;
    private readonly Action<IAttribute> _meshChangedReaction;
    private readonly Action<IAttribute> _materialChangedReaction;
    // taken before applying: applying may not change the lists it walks
    private readonly List<KeyValuePair<ITag, IAttribute>> _definitionAttributes = new();

    // Authored.
    protected SkinnedMeshRenderer _armsMeshRenderer;

    private CharactersManager _charactersManager;
    private CharacterAttribute _characterAttribute;
    private MeshAttribute _meshAttribute;
    private MaterialAttribute _materialAttribute;

    public CharacterAttributeHandler()
    {
        _characterChangedReaction = _ => Apply();
        _meshChangedReaction = OnMeshChangedHandler;
        _materialChangedReaction = OnMaterialChangedHandler;
    }

    public SkinnedMeshRenderer ArmsMeshRenderer { get => _armsMeshRenderer; set => _armsMeshRenderer = value; }

    public void Construct(CharactersManager charactersManager)
    {
        _charactersManager = charactersManager;
    }

    protected override void OnEnable()
    {
        // Looked up until found, then kept across disabling and enabling. Without it nothing is
        // applied or subscribed, and OnDisable returns early on the same test.
        _characterAttribute ??= _attributable?.GetAttribute<CharactersTag, CharacterAttribute>();
        if (_characterAttribute == null)
            return;
        Apply();
        _characterAttribute.OnChanged += _characterChangedReaction;
    }

    protected override void OnDisable()
    {
        if (_characterAttribute == null)
            return;
        _characterAttribute.OnChanged -= _characterChangedReaction;
        UnsubscribeLooks();
    }

    private void Apply()
    {
        // An unknown or empty id, or a missing manager, gives null here; the unit then keeps its
        // present values.
        var definition = _charactersManager?.GetCharacterData(_characterAttribute.Value) as CharacterData;
        // Drops the listeners from the attributes found last time before the fields are
        // overwritten, so repeated calls never stack subscriptions.
        UnsubscribeLooks();
        _meshAttribute = _attributable.GetAttribute<CharactersTag, MeshAttribute>();
        _materialAttribute = _attributable.GetAttribute<CharactersTag, MaterialAttribute>();
        // Subscribed before the definition is applied, so a change announced while it is being
        // applied already reaches the arms. It also happens without a definition, so later changes
        // are still followed.
        if (_meshAttribute != null)
            _meshAttribute.OnChanged += _meshChangedReaction;
        if (_materialAttribute != null)
            _materialAttribute.OnChanged += _materialChangedReaction;
        if (definition == null)
            return;

        _definitionAttributes.Clear();
        foreach (var pair in definition.Attributes)
            foreach (var attribute in pair.Value)
                _definitionAttributes.Add(new KeyValuePair<ITag, IAttribute>(pair.Key, attribute));
        for (var i = 0; i < _definitionAttributes.Count; i++)
        {
            var (tag, attribute) = _definitionAttributes[i];
            // attributes the unit lacks are not added
            _attributable.GetAttribute(tag, attribute)?.SetInstance(attribute);
        }
        _definitionAttributes.Clear();
    }

    private void UnsubscribeLooks()
    {
        if (_meshAttribute != null)
            _meshAttribute.OnChanged -= _meshChangedReaction;
        if (_materialAttribute != null)
            _materialAttribute.OnChanged -= _materialChangedReaction;
    }

    private void OnMeshChangedHandler(IAttribute attribute)
    {
        // Runs only on an announced change; subscribing does not itself copy the present mesh. A
        // unit without an arms renderer is passed over.
        if (_armsMeshRenderer.Exists() && attribute is MeshAttribute mesh)
            _armsMeshRenderer.SharedMesh = mesh.Value;
    }

    private void OnMaterialChangedHandler(IAttribute attribute)
    {
        if (_armsMeshRenderer.Exists() && attribute is MaterialAttribute material)
            _armsMeshRenderer.SharedMaterial = material.Value;
    }
}
