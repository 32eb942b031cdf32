using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// Draws a body: a mesh whose parts each hang from a bone (<see cref="MeshPart.Bone"/>, a path below
/// <see cref="RootBone"/>), so the parts move with an animated skeleton. The mesh and the materials can
/// be swapped at run time (armor); the bones are looked up again on the next draw after a swap. A part
/// whose bone is missing is logged once per binding and drawn at the root bone.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly List<Transform> _bones = new();
    private Mesh _boundMesh;
    private Transform _boundRoot;
    private bool _bonesDirty = true;

    /// <summary>The top of the skeleton the parts' bone paths start from; the renderer's own transform when unset.</summary>
    public Transform RootBone { get; set; }

    /// <summary>The body's part list; the same as <see cref="Renderer.Mesh"/>.</summary>
    public Mesh SharedMesh
    {
        get => Mesh;
        set => Mesh = value;
    }

    /// <summary>The bone of each part of the mesh, in part order (null where the bone was not found).</summary>
    public IReadOnlyList<Transform> Bones
    {
        get
        {
            EnsureBones();
            return _bones;
        }
    }

    /// <summary>Looks the bones up again, after the skeleton itself was rebuilt or renamed.</summary>
    public void RebindBones() => _bonesDirty = true;

    public override Matrix4x4 GetPartToWorld(int partIndex)
    {
        EnsureBones();
        var bone = partIndex >= 0 && partIndex < _bones.Count ? _bones[partIndex] : null;
        if (!bone.Exists()) bone = EffectiveRoot;
        return bone.LocalToWorldMatrix;
    }

    protected internal override void OnEnable()
    {
        CheckMaterialSlots();
        RenderRegistry.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Remove(this);

    private Transform EffectiveRoot => RootBone.Exists() ? RootBone : Transform;

    private void EnsureBones()
    {
        var mesh = Mesh;
        var root = EffectiveRoot;
        // a swapped mesh or root binds again
        if (!_bonesDirty && ReferenceEquals(mesh, _boundMesh) && ReferenceEquals(root, _boundRoot)) return;
        _bonesDirty = false;
        _boundMesh = mesh;
        _boundRoot = root;
        _bones.Clear();
        if (mesh == null) return;
        var parts = mesh.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            var path = parts[i].Bone;
            var bone = FindBone(root, path);
            if (bone == null)
                Log.Warning($"SkinnedMeshRenderer of '{Name}': part {i} of mesh '{mesh.Name}' hangs from bone '{path}', which is not below '{root.Name}'; it is drawn at the root bone");
            _bones.Add(bone);
        }
    }

    private static Transform FindBone(Transform root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        var bone = root.Find(path);
        if (bone != null || path.Contains('/')) return bone;
        return FindByName(root, path);
    }

    private static Transform FindByName(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name) return child;
            var below = FindByName(child, name);
            if (below != null) return below;
        }
        return null;
    }
}
