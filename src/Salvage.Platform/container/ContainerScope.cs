namespace Salvage.Platform.Container;

/// <summary>
/// A scene component that owns a container: <see cref="Build"/> lets <see cref="Configure"/> register
/// everything, builds the container (entry points are created and initialised), then injects into its
/// own scene object and the authored ones. The container is disposed when the component is destroyed,
/// which for a surviving scope is when the application ends.
/// </summary>
public abstract class ContainerScope : Component
{
    // Scene objects whose components get injected right after the build, besides the scope's own.
    protected List<SceneObject> _autoInjectSceneObjects = new();

    public IObjectResolver Container { get; private set; }

    public bool IsBuilt { get; private set; }

    public List<SceneObject> AutoInjectSceneObjects => _autoInjectSceneObjects;

    public abstract void Configure(IContainerBuilder builder);

    public void Build()
    {
        if (IsBuilt)
            throw new InvalidOperationException($"{this} is already built; a scope is built once.");
        IsBuilt = true;

        var builder = new ContainerBuilder();
        Configure(builder);
        Container = builder.Build();

        Container.InjectSceneObject(SceneObject);
        for (int i = 0; i < _autoInjectSceneObjects.Count; i++)
        {
            var target = _autoInjectSceneObjects[i];
            if (target.Exists() && target != SceneObject)
                Container.InjectSceneObject(target);
        }
    }

    protected internal override void OnDestroy()
    {
        var container = Container;
        Container = null;
        container?.Dispose();
    }
}
