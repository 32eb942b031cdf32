using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// Which material slots of one renderer a visual state changes (a hit flash, the death look), and the
/// materials for the state on and off. The renderer gets a slot list of this info's own, so renderers
/// that share the authored list keep their materials; the list is reused, so switching allocates nothing.
/// </summary>
public abstract class RendererMaterialChangeInfo<TRenderer> where TRenderer : Renderer
{
    private List<Material> _slots;

    // Authored.
    public TRenderer Renderer { get; set; }

    public Material DefaultMaterial { get; set; }

    public Material ChangedMaterial { get; set; }

    public List<int> AffectedMaterialsIndexes { get; set; } = new();

    /// <summary>Puts the changed material (or the default one) into every affected slot of the renderer.</summary>
    public void SetState(bool changed)
    {
        var renderer = Renderer;
        if (!renderer.Exists())
            return;
        var material = changed ? ChangedMaterial : DefaultMaterial;
        var current = renderer.Materials;
        var slots = _slots ??= new List<Material>(current?.Count ?? 0);
        if (!ReferenceEquals(current, slots))
        {
            slots.Clear();
            if (current != null)
                slots.AddRange(current);
        }
        var indexes = AffectedMaterialsIndexes;
        if (indexes != null)
        {
            for (var i = 0; i < indexes.Count; i++)
            {
                var slot = indexes[i];
                if (slot < 0)
                    continue;
                while (slots.Count <= slot)
                    slots.Add(null);
                slots[slot] = material;
            }
        }
        renderer.Materials = slots;
    }
}

/// <summary>The material change of a body drawn from bones.</summary>
public class SkinnedRendererMaterialChangeInfo : RendererMaterialChangeInfo<SkinnedMeshRenderer>
{
}

/// <summary>The material change of a plain mesh (a body part, a hat).</summary>
public class DefaultRendererMaterialChangeInfo : RendererMaterialChangeInfo<MeshRenderer>
{
}
