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

    // auto-properties, so content documents author them by name
    public Mesh Mesh { get; set; }

    /// <summary>
    /// The material slots. Assigning takes the given list as it is, so the way to change slots without
    /// touching another renderer that may hold the same list is to copy it, change the copy and assign
    /// the copy (a hit flash does this). The materials are shared objects: recolouring one recolours
    /// every renderer using it. Null reads as no slots.
    /// </summary>
    public List<Material> Materials { get; set; } = new();

    /// <summary>The same slots as <see cref="Materials"/>, named for what they hold: shared material objects.</summary>
    public List<Material> SharedMaterials
    {
        get => Materials;
        set => Materials = value;
    }

    /// <summary>The material in slot 0; setting it fills slot 0 and leaves the other slots alone.</summary>
    public Material SharedMaterial
    {
        get => Materials is { Count: > 0 } materials ? materials[0] : null;
        set => SetMaterial(0, value);
    }

    /// <summary>
    /// How opaque the renderer is drawn, 1 solid. Below 1 while it stands between the camera and what
    /// the camera follows (<see cref="OcclusionFader"/>); the back end draws such renderers see-through,
    /// after the solid ones.
    /// </summary>
    public float Fade { get; set; } = 1f;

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

    /// <summary>Puts a material into one slot of this renderer's list (in place), growing it with empty slots when it is short.</summary>
    public void SetMaterial(int slot, Material material)
    {
        if (slot < 0) throw new ArgumentOutOfRangeException(nameof(slot), slot, "material slots start at 0");
        var materials = Materials ??= new List<Material>();
        while (materials.Count <= slot) materials.Add(null);
        materials[slot] = material;
    }

    /// <summary>Where the given part's mesh space lies in the world: the object for a plain mesh, the part's bone for a skinned one.</summary>
    public abstract Matrix4x4 GetPartToWorld(int partIndex);

    protected void CheckMaterialSlots()
    {
        var mesh = Mesh;
        if (mesh == null) return;
        var materials = Materials;
        var parts = mesh.Parts;
        var count = materials?.Count ?? 0;
        for (var i = 0; i < parts.Count; i++)
        {
            var slot = parts[i].MaterialSlot;
            if (slot >= 0 && slot < count && materials[slot] != null) continue;
            Log.Error($"{GetType().Name} of '{Name}': part {i} of mesh '{mesh.Name}' uses material slot {slot}, which is empty (the renderer has {count} materials)");
        }
    }
}
