using System.Numerics;
using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>
/// The scene the game opens with ("scenes/Boot"): the camera, the light and a lit floor with a few
/// props, plus the composition root that starts the game's managers.
/// </summary>
public sealed class FirstScene : ISceneSource
{
    public const string Key = "scenes/Boot";

    /// <summary>How far the camera looks down, degrees below the horizon.</summary>
    public const float CameraPitch = 55f;

    public const float CameraDistance = 20f;

    public bool Knows(string key) => key == Key;

    public void Build(string key, Scene scene)
    {
        BuildCamera();
        BuildLight();
        BuildFloor();
        BuildProps();
        BuildCompositionRoot(scene);
    }

    /// <summary>
    /// The game scope with its installer lists and the bootstrap that builds it on its first frame.
    /// The events provider is a template: the game-manager installer makes the live copy.
    /// </summary>
    public static GameScope BuildCompositionRoot(Scene scene)
    {
        var template = new SceneObject("Game Events Provider", null, active: false);
        var eventsTemplate = template.AddComponent<GameEventsProvider>();

        var scopeObject = new SceneObject("Game Scope", null, active: false);
        var scope = scopeObject.AddComponent<GameScope>();
        scope.ManagersInstallers.Add(new GameManagerInstaller(eventsTemplate));
        scope.ManagersInstallers.Add(new DatabaseManagerInstaller(new DatabaseConfig()));
        scope.ManagersInstallers.Add(new DataManagerInstaller());

        var bootstrapObject = new SceneObject("Bootstrap", null, active: false);
        bootstrapObject.AddComponent<BootstrapController>().GameScope = scope;

        scopeObject.SetActive(true);
        bootstrapObject.SetActive(true);
        return scope;
    }

    private static void BuildCamera()
    {
        var obj = new SceneObject("Main Camera", null, active: false);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClip = 0.3f;
        camera.FarClip = 200f;
        camera.Background = Color.Parse("#4A6A8C");
        // behind the origin (on -Z) and above it, looking down at it
        var pitch = CameraPitch * MathF.PI / 180f;
        obj.Transform.Position = new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * CameraDistance;
        obj.Transform.LookAt(Vector3.Zero);
        obj.SetActive(true);
    }

    private static void BuildLight()
    {
        var obj = new SceneObject("Sun", null, active: false);
        var light = obj.AddComponent<Light>();
        light.Color = Color.Parse("#FFF4E0");
        light.Intensity = 1f;
        light.AmbientColor = Color.Parse("#5A6478");
        // from above, the upper left and slightly behind the camera
        obj.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        obj.SetActive(true);
    }

    private static void BuildFloor()
    {
        // the top of the floor is at y = 0, where blob shadows lie
        Prop("Floor", Mesh.Box(new Vector3(24f, 0.2f, 24f)), "#9A9488", new Vector3(0f, -0.1f, 0f), castsShadow: false);
    }

    private static void BuildProps()
    {
        // Red on +X so a screenshot shows at a glance that +X is on the right.
        Prop("Red Box", Mesh.Box(new Vector3(1.5f, 1.5f, 1.5f)), "#D0453A", new Vector3(3.5f, 0.75f, 0f), castsShadow: true);
        Prop("Blue Capsule", Mesh.Capsule(1f, 2f), "#3A6FD0", new Vector3(-3f, 1f, 1f), castsShadow: true);
        var far = Prop("Yellow Box", Mesh.Box(new Vector3(1f, 2.5f, 1f)), "#E0C040", new Vector3(0.5f, 1.25f, 5f), castsShadow: true);
        far.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        // floats a little, so its shadow shows how high it is
        Prop("Green Sphere", Mesh.Sphere(1.2f), "#4CAF50", new Vector3(0f, 1.2f, -2.5f), castsShadow: true);
    }

    private static SceneObject Prop(string name, Mesh mesh, string colour, Vector3 position, bool castsShadow)
    {
        var obj = new SceneObject(name, null, active: false);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials.Add(new Material(Color.Parse(colour), name));
        renderer.CastsBlobShadow = castsShadow;
        renderer.BlobShadowRadius = 0.9f;
        obj.SetActive(true);
        return obj;
    }
}
