namespace Salvage.Platform;

/// <summary>
/// Draws a mesh at its object's transform. Each mesh part names a slot in <see cref="Materials"/>; a
/// part whose slot is empty or missing is logged when the renderer is enabled and drawn with
/// <see cref="Material.Missing"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    internal int RegistrySlot = -1;

    public Mesh Mesh { get; set; }

    public List<Material> Materials { get; set; } = new();

    /// <summary>Draw a soft dark disc on the floor under this object.</summary>
    public bool CastsBlobShadow { get; set; }

    /// <summary>Radius of the blob shadow in the object's units (scaled with it).</summary>
    public float BlobShadowRadius { get; set; } = 0.5f;

    public Material GetMaterial(int slot)
    {
        var materials = Materials;
        if (materials == null || slot < 0 || slot >= materials.Count) return Material.Missing;
        return materials[slot] ?? Material.Missing;
    }

    protected internal override void OnEnable()
    {
        CheckMaterialSlots();
        RenderRegistry.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Remove(this);

    private void CheckMaterialSlots()
    {
        if (Mesh == null) return;
        var parts = Mesh.Parts;
        var count = Materials?.Count ?? 0;
        for (var i = 0; i < parts.Count; i++)
        {
            var slot = parts[i].MaterialSlot;
            if (slot >= 0 && slot < count && Materials[slot] != null) continue;
            Log.Error($"MeshRenderer of '{Name}': part {i} of mesh '{Mesh.Name}' uses material slot {slot}, which is empty (the renderer has {count} materials)");
        }
    }
}
