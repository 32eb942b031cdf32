using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>
/// Gives the renderer named by the mesh-holder attribute under its tag the mesh of the first mesh attribute
/// under the same tag, whenever that mesh changes (not at enable).
/// </summary>
public class MeshAttributeHandler : AttributeHandler
{
    private readonly Action<Mesh> _meshReaction;

    // Authored.
    protected ITag _tag;

    // Found on the first enable that sees them, then kept.
    protected MeshHolderAttribute _meshFilterAttribute;
    protected MeshAttribute _meshAttribute;
    protected MeshRenderer _meshFilter;

    public MeshAttributeHandler()
    {
        _meshReaction = OnMeshChangedHandler;
    }

    protected virtual void OnMeshChangedHandler(Mesh mesh)
    {
        if (_meshFilter.Exists())
            _meshFilter.Mesh = mesh;
    }

    protected override void OnEnable()
    {
        _meshFilterAttribute ??= FindAttribute<MeshHolderAttribute>(_tag);
        _meshAttribute ??= FindAttribute<MeshAttribute>(_tag);
        if (_meshFilterAttribute != null)
            _meshFilter = _meshFilterAttribute.Value;
        if (_meshAttribute != null)
            _meshAttribute.OnValueChanged += _meshReaction;
    }

    protected override void OnDisable()
    {
        if (_meshAttribute != null)
            _meshAttribute.OnValueChanged -= _meshReaction;
    }
}
