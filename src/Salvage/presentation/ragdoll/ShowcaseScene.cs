using System.Numerics;
using Implementations.Frame;
using Salvage.Platform;

namespace Implementations.Ragdoll;

/// <summary>
/// "scenes/Showcase": a humanoid walks across a lit floor, is knocked over after three seconds and
/// lies as a ragdoll; it gets up again after its time-out and walks on, to be knocked over again.
/// The camera and light are those of the first scene.
/// </summary>
public sealed class ShowcaseScene : ISceneSource
{
    public const string Key = "scenes/Showcase";

    // the game's camera: 20 units from the origin, 55 degrees below the horizon
    private const float CameraPitch = 55f;
    private const float CameraDistance = 20f;

    public bool Knows(string key) => key == Key;

    public void Build(string key, Scene scene)
    {
        BuildCamera();
        BuildLight();
        BuildFloor();
        BuildWalker();
    }

    /// <summary>The walking, falling humanoid and what knocks it over; returned for tests.</summary>
    public static ShowcaseDirector BuildWalker()
    {
        // walks to the right across the middle of the view
        var body = HumanoidBody.Build("Walker", new Vector3(-2f, 0f, 0f), Rotations.FromEuler(0f, 90f, 0f));
        var root = body.Root;
        var walk = root.AddComponent<WalkCycle>();
        walk.Body = body;
        walk.StayWithin = 5f;

        var ragdoll = body.Ragdoll;
        ragdoll.animator = walk;
        ragdoll.isRecoverable = true;
        ragdoll.timeOut = ShowcaseDirector.LyingSeconds;
        var getUp = root.AddComponent<RagdollGetUp>();
        getUp.ragdoll = ragdoll;

        var director = root.AddComponent<ShowcaseDirector>();
        director.Body = body;
        director.GetUp = getUp;
        root.SetActive(true);
        return director;
    }

    private static void BuildCamera()
    {
        var obj = new SceneObject("Main Camera", null, active: false);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClip = 0.3f;
        camera.FarClip = 200f;
        camera.Background = Color.Parse("#4A6A8C");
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
        obj.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        obj.SetActive(true);
    }

    private static void BuildFloor()
    {
        // the top of the floor is at y = 0, where blob shadows lie
        var obj = new SceneObject("Floor", null, active: false) { Layer = Layers.Ground };
        obj.Transform.Position = new Vector3(0f, -0.1f, 0f);
        var size = new Vector3(24f, 0.2f, 24f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(size);
        renderer.Materials.Add(new Material(Color.Parse("#9A9488"), "Floor"));
        obj.AddComponent<BoxCollider>().Size = size;
        obj.SetActive(true);
    }
}

/// <summary>Knocks the walker over after it has walked for <see cref="WalkSeconds"/>, from behind, at the chest.</summary>
public sealed class ShowcaseDirector : Component
{
    public const float WalkSeconds = 3f;
    public const float LyingSeconds = 6f;
    public const float HitForce = 150f;
    public const float HitRadius = 0.6f;

    private float _walked;

    public HumanoidBody Body { get; set; }

    public RagdollGetUp GetUp { get; set; }

    /// <summary>How many times the walker has been knocked over.</summary>
    public int Hits { get; private set; }

    protected internal override void Update()
    {
        var ragdoll = Body.Ragdoll;
        if (ragdoll.IsRagdoll || (GetUp != null && GetUp.IsBlending)) return;
        _walked += Time.DeltaTime;
        if (_walked < WalkSeconds) return;
        _walked = 0f;
        Hits++;
        var forward = Body.Root.Transform.Forward;
        ragdoll.Hit(Body.Chest.Position - forward * 0.2f, forward, HitForce, HitRadius).Forget();
    }
}
