using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>
/// Puts the material of the first material attribute under its tag into one slot of the renderer named by
/// the renderer attribute under the same tag. Only later changes are applied: the material stored at enable
/// is left as the renderer has it.
/// </summary>
public class MaterialAttributeHandler : AttributeHandler
{
    private readonly Action<Material> _materialReaction;

    // Authored.
    protected ITag _tag;
    protected int _materialIndex;

    // Found on the first enable that sees them, then kept.
    protected RendererAttribute _rendererAttribute;
    protected MaterialAttribute _materialAttribute;
    protected Renderer _renderer;

    public MaterialAttributeHandler()
    {
        _materialReaction = OnMaterialChangedHandler;
    }

    protected virtual void OnMaterialChangedHandler(Material material)
    {
        if (!_renderer.Exists())
            return;
        // A slot the renderer does not have is ignored rather than grown: the mesh parts name their slots.
        var materials = new List<Material>(_renderer.Materials ?? new List<Material>());
        if (_materialIndex < 0 || _materialIndex >= materials.Count)
            return;
        materials[_materialIndex] = material;
        _renderer.Materials = materials;
    }

    protected override void OnEnable()
    {
        _rendererAttribute ??= FindAttribute<RendererAttribute>(_tag);
        _materialAttribute ??= FindAttribute<MaterialAttribute>(_tag);
        if (_rendererAttribute != null)
            _renderer = _rendererAttribute.Value;
        if (_materialAttribute != null)
            _materialAttribute.OnValueChanged += _materialReaction;
    }

    protected override void OnDisable()
    {
        if (_materialAttribute != null)
            _materialAttribute.OnValueChanged -= _materialReaction;
    }
}
