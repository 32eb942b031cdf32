/*
 * Keeps the roots of one scene, with AddRoot and RemoveRoot holding the list and each object's
 * RootScene in step, until DestroyAll empties the list and marks the scene unloaded.
 */
namespace Salvage.Platform;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    internal void AddRoot(SceneObject obj)
    {
        obj.RootScene = this;
        _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        if (obj.RootScene == this) obj.RootScene = null;
    }

    internal void DestroyAll()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            // Destroying one root may take others with it, so the index can lie beyond the
            // shortened list.
            if (i >= _roots.Count) continue;
            EngineObject.Destroy(_roots[i]);
        }
        _roots.Clear();
        IsLoaded = false;
    }

    public override string ToString() => Name;
}
