using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// What mesh renderers and skinned mesh renderers share: a mesh (a list of primitive parts), the
/// material slots its parts name, and an optional blob shadow. A part whose slot is empty or missing is
/// logged when the renderer is enabled and drawn with <see cref="Material.Missing"/>.
/// </summary>
public abstract class Renderer : Component, IRegistryMember
{
    int IRegistryMember.RegistrySlot { get; set; } = -1;

    private List<Material> _materials = new();
    private Mesh _mesh;

    public Mesh Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            MeshChanged();
        }
    }

    /// <summary>
    /// The material slots. Assigning takes the given list as it is, so the way to change slots without
    /// touching another renderer that may hold the same list is to copy it, change the copy and assign
    /// the copy (a hit flash does this). The materials are shared objects: recolouring one recolours
    /// every renderer using it. Null reads as no slots.
    /// </summary>
    public List<Material> Materials
    {
        get => _materials;
        set => _materials = value ?? new List<Material>();
    }

    /// <summary>The same slots as <see cref="Materials"/>, named for what they hold: shared material objects.</summary>
    public List<Material> SharedMaterials
    {
        get => _materials;
        set => Materials = value;
    }

    /// <summary>The material in slot 0; setting it fills slot 0 and leaves the other slots alone.</summary>
    public Material SharedMaterial
    {
        get => _materials.Count > 0 ? _materials[0] : null;
        set => SetMaterial(0, value);
    }

    /// <summary>Draw a soft dark disc on the floor under this object.</summary>
    public bool CastsBlobShadow { get; set; }

    /// <summary>Radius of the blob shadow in the object's units (scaled with it).</summary>
    public float BlobShadowRadius { get; set; } = 0.5f;

    public Material GetMaterial(int slot)
    {
        if (slot < 0 || slot >= _materials.Count) return Material.Missing;
        return _materials[slot] ?? Material.Missing;
    }

    /// <summary>Puts a material into one slot of this renderer's list (in place), growing it with empty slots when it is short.</summary>
    public void SetMaterial(int slot, Material material)
    {
        if (slot < 0) throw new ArgumentOutOfRangeException(nameof(slot), slot, "material slots start at 0");
        while (_materials.Count <= slot) _materials.Add(null);
        _materials[slot] = material;
    }

    /// <summary>Where the given part's mesh space lies in the world: the object for a plain mesh, the part's bone for a skinned one.</summary>
    public abstract Matrix4x4 GetPartToWorld(int partIndex);

    protected virtual void MeshChanged() { }

    protected void CheckMaterialSlots()
    {
        if (_mesh == null) return;
        var parts = _mesh.Parts;
        var count = _materials.Count;
        for (var i = 0; i < parts.Count; i++)
        {
            var slot = parts[i].MaterialSlot;
            if (slot >= 0 && slot < count && _materials[slot] != null) continue;
            Log.Error($"{GetType().Name} of '{Name}': part {i} of mesh '{_mesh.Name}' uses material slot {slot}, which is empty (the renderer has {count} materials)");
        }
    }
}
