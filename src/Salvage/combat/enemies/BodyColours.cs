using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// Colours one copy of a humanoid body for its kind: the body's named materials (shared by all its bones,
/// owned by this copy) take the authored colours when it wakes. A colour left out (fully clear) keeps the body's own.
/// </summary>
public class BodyColours : Component
{
    // Authored.
    protected Color _skin;
    protected Color _shirt;
    protected Color _trousers;
    protected Color _boots;

    protected override void Awake()
    {
        var renderer = SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer == null)
            return;
        var materials = renderer.Materials;
        for (var i = 0; i < materials.Count; i++)
        {
            var material = materials[i];
            if (material == null)
                continue;
            var colour = material.Name switch
            {
                "Skin" => _skin,
                "Shirt" => _shirt,
                "Trousers" => _trousers,
                "Boots" => _boots,
                _ => Color.Clear,
            };
            if (colour.A > 0f)
                material.Color = colour;
        }
    }
}
