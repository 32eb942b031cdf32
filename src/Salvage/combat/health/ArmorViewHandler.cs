/*
 * Carries two attributes found under CharactersTag, mesh and material, to one renderer. Enabling
 * looks both up, subscribes and applies their current values; after that the change events drive
 * the same two apply methods until disabling unsubscribes. Either attribute may be missing without
 * holding up the other.
 */
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>Shows the player's armor: the body's skinned renderer takes the unit's mesh and material, at enable and on every change.</summary>
public class ArmorViewHandler : AttributeHandler
{
    // Authored.
    protected SkinnedMeshRenderer _skinnedMeshRenderer;

    private MeshAttribute _meshAttribute;
    private MaterialAttribute _materialAttribute;
    /// <summary>
    /// Kept delegates, so enabling again allocates none and removal gets the very instance that was
    /// added.
    /// </summary>
    private readonly Action<Mesh> _meshChanged;
    private readonly Action<Material> _materialChanged;

    public ArmorViewHandler()
    {
        _meshChanged = ApplyMesh;
        _materialChanged = ApplyMaterial;
    }

    protected override void OnEnable()
    {
        _meshAttribute = FindAttribute<MeshAttribute>(new CharactersTag());
        _materialAttribute = FindAttribute<MaterialAttribute>(new CharactersTag());
        if (_meshAttribute != null)
        {
            _meshAttribute.OnValueChanged += _meshChanged;
            // Applied by hand so a mesh set while this was disabled shows without waiting for
            // another change.
            ApplyMesh(_meshAttribute.Value);
        }
        if (_materialAttribute != null)
        {
            _materialAttribute.OnValueChanged += _materialChanged;
            ApplyMaterial(_materialAttribute.Value);
        }
    }

    protected override void OnDisable()
    {
        // Unsubscribes from the attributes held since enable, without a new lookup.
        if (_meshAttribute != null)
            _meshAttribute.OnValueChanged -= _meshChanged;
        if (_materialAttribute != null)
            _materialAttribute.OnValueChanged -= _materialChanged;
    }

    private void ApplyMesh(Mesh mesh)
    {
        // With no renderer the value is dropped; the next change or enable applies again.
        if (_skinnedMeshRenderer.Exists())
            _skinnedMeshRenderer.SharedMesh = mesh;
    }

    private void ApplyMaterial(Material material)
    {
        if (_skinnedMeshRenderer.Exists())
            _skinnedMeshRenderer.SharedMaterial = material;
    }
}
