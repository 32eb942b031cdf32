using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>
/// Gives the skinned renderer named by the skinned-renderer attribute under its tag the mesh of the first
/// mesh attribute under the same tag, whenever that mesh changes (not at enable). This is how a worn armor
/// swaps the body's parts; the renderer binds the new parts to its bones on the next draw.
/// </summary>
public class SkinnedMeshAttributeHandler : AttributeHandler
{
    private readonly Action<Mesh> _meshReaction;

    // Authored.
    protected ITag _tag;

    // Found on the first enable that sees them, then kept.
    protected SkinnedRendererAttribute _skinnedMeshRendererAttribute;
    protected MeshAttribute _meshAttribute;
    protected SkinnedMeshRenderer _skinnedMeshRenderer;

    public SkinnedMeshAttributeHandler()
    {
        _meshReaction = OnMeshChangedHandler;
    }

    protected virtual void OnMeshChangedHandler(Mesh mesh)
    {
        if (_skinnedMeshRenderer.Exists())
            _skinnedMeshRenderer.SharedMesh = mesh;
    }

    protected override void OnEnable()
    {
        _skinnedMeshRendererAttribute ??= FindAttribute<SkinnedRendererAttribute>(_tag);
        _meshAttribute ??= FindAttribute<MeshAttribute>(_tag);
        if (_skinnedMeshRendererAttribute != null)
            _skinnedMeshRenderer = _skinnedMeshRendererAttribute.Value;
        if (_meshAttribute != null)
            _meshAttribute.OnValueChanged += _meshReaction;
    }

    protected override void OnDisable()
    {
        if (_meshAttribute != null)
            _meshAttribute.OnValueChanged -= _meshReaction;
    }
}
