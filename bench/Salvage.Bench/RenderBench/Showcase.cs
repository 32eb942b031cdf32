/*
 * Opens a window, builds a fixed demo scene in a temporary engine, steps it for a set number of
 * frames and writes the last one to an image file. Run owns the window, the engine, the renderer
 * and the data folder, and releases them in that dependency order, with the window outliving the
 * engine. BuildScene fills the scene once, before the first frame, through Prop and Effect, which
 * activate an object only after setting it up. From then on the picture changes only through
 * engine.Frame, which gets a constant time step instead of the measured one.
 */
using System.Numerics;
using Raylib_cs;
using Salvage.Desktop;
using Salvage.Platform;
using Camera = Salvage.Platform.Camera;
using Color = Salvage.Platform.Color;
using Material = Salvage.Platform.Material;
using Mesh = Salvage.Platform.Mesh;

namespace Salvage.Bench.RenderBench;

/// <summary>
/// A picture of what the renderer draws beyond plain meshes: a textured floor, an emissive block, a
/// skinned body followed by a virtual camera, looping and bursting particles (quads and cubes) and
/// trails behind orbiting balls. Frames are stepped at exactly 1/60 s so the picture repeats.
/// </summary>
public static class Showcase
{
    /// <summary>
    /// At 60 frames per simulated second this is about two seconds, longer than the longest
    /// particle lifetime below (1.2 s), so the looping effects have filled out by the time of the
    /// picture.
    /// </summary>
    private const int Frames = 120;

    private sealed class Orbit : Component
    {
        public Vector3 Centre;
        public float Radius = 2.5f, Speed = 3f, Phase;

        protected override void Update()
        {
            // The angle is computed from the clock, not accumulated, so the position depends only
            // on the current time. With Phase 0 and Speed 2.5, time 2 gives 5 radians: x is about
            // 0.71 and z about -2.40 from the centre. The doubled angle makes the ball bob twice
            // per turn, here to about -0.22.
            var angle = Phase + Time.CurrentTime * Speed;
            Transform.Position = Centre + new Vector3(MathF.Cos(angle) * Radius, 0.4f * MathF.Sin(angle * 2f), MathF.Sin(angle) * Radius);
        }
    }

    /// <summary>
    /// Returns 1 when no window opens or when errors were logged, even if the picture was written,
    /// and 0 otherwise. An exception during the run still passes through the finally block and then
    /// reaches the caller.
    /// </summary>
    public static int Run(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the antialiasing hint when the window is created, so this must come before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Salvage render showcase");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("render-showcase: no window (run it under a display or xvfb-run)");
            return 1;
        }
        var dataPath = Path.Combine(Path.GetTempPath(), "salvage-showcase-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        try
        {
            // Declared inside the try block, so the engine is disposed before the finally block
            // closes the window and deletes its data folder.
            using var engine = new Engine(new EngineOptions { DataPath = dataPath, LogToFile = false });
            var renderer = new RaylibRenderer();
            engine.AddSystem(renderer);
            // The render size can differ from the requested 540 by 960 on a scaled display, so it
            // is read back from raylib.
            Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            BuildScene();
            for (var frame = 1; frame <= Frames; frame++)
            {
                Raylib.BeginDrawing();
                // Integer division gives 166,666 ticks, or 16.6666 ms, the same on each run
                // however long a frame really takes.
                engine.Frame(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
                // Taken after the engine has drawn but before EndDrawing, which swaps the buffers.
                if (frame == Frames) Screenshot.Write(path);
                Raylib.EndDrawing();
            }
            // Detached first so the engine no longer holds the renderer once it is disposed, and
            // disposed while the window's graphics context still exists.
            engine.RemoveSystem(renderer);
            renderer.Dispose();
            return Log.ErrorCount > 0 ? 1 : 0;
        }
        finally
        {
            Raylib.CloseWindow();
            // A folder that cannot be deleted because of an IOException is left behind, so that
            // cleanup does not replace the exit code.
            try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
        }
    }

    private static void BuildScene()
    {
        var cameraObject = new SceneObject("Main Camera", null, active: false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = Color.Parse("#4A6A8C");
        cameraObject.AddComponent<CameraBrain>();
        cameraObject.SetActive(true);

        var sun = new SceneObject("Sun", null, active: false);
        var light = sun.AddComponent<Light>();
        light.Color = Color.Parse("#FFF4E0");
        light.AmbientColor = Color.Parse("#5A6478");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.SetActive(true);

        // The floor is 0.2 thick and placed at -0.1, which puts its top at height 0, where the
        // player stands and the block rests.
        Prop("Floor", Mesh.Box(new Vector3(16f, 0.2f, 16f)), new Material(Color.White, "Checker Floor") { TextureKey = "checker" }, new Vector3(0f, -0.1f, 0f));
        Prop("Glowing Block", Mesh.Box(new Vector3(1f, 1f, 1f)), new Material(Color.Parse("#802010"), "Lava") { EmissionColor = Color.Parse("#C05010") }, new Vector3(3f, 0.5f, 3f));

        var body = Humanoid.BuildMesh();
        var player = Humanoid.Build("Player", Vector3.Zero, body,
            new Material(Color.Parse("#3A6FD0"), "Shirt"), new Material(Color.Parse("#3B3B48"), "Trousers"), new Material(Color.Parse("#E0B090"), "Skin"));
        // The path repeats the parent chain in Humanoid's bone table, starting below the unit
        // object, so renaming or reparenting one of those bones means changing it here.
        player.Transform.Find("Hips/Spine/Chest/UpperArm.R").LocalEulerAngles = new Vector3(-80f, 0f, 0f);
        VirtualCamera.CreateFollowBehind(player.Transform, pitch: 50f, distance: 11f);

        Effect("Sparks", new Vector3(-3f, 0.2f, 2f), system =>
        {
            system.Looping = true;
            system.Shape = ParticleShape.Cone;
            system.ConeAngle = 20f;
            system.EmissionRate = 80f;
            system.StartSpeed = new FloatRange(3f, 5f);
            system.StartLifetime = new FloatRange(0.6f, 1.0f);
            system.StartSize = new FloatRange(0.12f, 0.22f);
            system.GravityModifier = 0.6f;
            system.StartColor = new ColorRange(Color.Parse("#FFD040"), Color.Parse("#FF7020"));
            system.ColorOverLifetime = new ColorGradient(Color.White, Color.Parse("#FF200000"));
        }).Transform.EulerAngles = new Vector3(-90f, 0f, 0f);

        Effect("Hit Burst", new Vector3(2.5f, 1.5f, 0.5f), system =>
        {
            system.Looping = true;
            system.Duration = 0.8f;
            // No steady emission: the particles come from the burst of 40. The longest lifetime,
            // 0.7 s, is shorter than the 0.8 s cycle, so one burst is gone before the next.
            system.EmissionRate = 0f;
            system.Bursts.Add(new ParticleBurst(0f, 40));
            system.StartSpeed = new FloatRange(1.5f, 3f);
            system.StartLifetime = new FloatRange(0.4f, 0.7f);
            system.StartSize = new FloatRange(0.1f, 0.2f);
            system.StartColor = new ColorRange(Color.Parse("#60E0FF"), Color.White);
            system.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        });

        Effect("Debris", new Vector3(-2f, 2.5f, -1f), system =>
        {
            system.Looping = true;
            system.EmissionRate = 25f;
            system.RenderMode = ParticleRenderMode.Cube;
            system.StartSpeed = new FloatRange(1f, 2.5f);
            system.StartLifetime = new FloatRange(0.8f, 1.2f);
            system.StartSize = new FloatRange(0.1f, 0.25f);
            system.GravityModifier = 1f;
            system.StartColor = new ColorRange(Color.Parse("#8A7A60"), Color.Parse("#C0B090"));
        });

        for (var i = 0; i < 3; i++)
        {
            var ball = new SceneObject("Orbiter " + i, null, active: false);
            var orbit = ball.AddComponent<Orbit>();
            orbit.Centre = new Vector3(0f, 1.2f + i * 0.5f, 0f);
            // Spreads the three balls a third of a turn apart at the start (0, 2.09 and 4.19
            // radians); their differing speeds of 2.5, 3 and 3.5 then change the spacing.
            orbit.Phase = i * MathF.Tau / 3f;
            orbit.Speed = 2.5f + i * 0.5f;
            var mesh = ball.AddComponent<MeshRenderer>();
            mesh.Mesh = Mesh.Sphere(0.25f);
            var colour = i == 0 ? Color.Parse("#FF4040") : i == 1 ? Color.Parse("#40FF60") : Color.Parse("#FFE040");
            mesh.Materials.Add(new Material(colour * 0.4f, "Orb") { EmissionColor = colour * 0.7f });
            var trail = ball.AddComponent<TrailRenderer>();
            // Sets how much of the orbit the trail covers: 0.6 s at speed 2.5 is 1.5 radians,
            // about 86 degrees, and at speed 3.5 about 120.
            trail.Time = 0.6f;
            trail.StartWidth = 0.25f;
            trail.EndWidth = 0f;
            trail.ColorOverTime = new ColorGradient(colour, colour.WithAlpha(0f));
            ball.SetActive(true);
        }
    }

    private static void Prop(string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = new SceneObject(name, null, active: false);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials.Add(material);
        obj.SetActive(true);
    }

    /// <summary>
    /// Runs setUp while the object is still inactive, so the particle system starts with its final
    /// settings. The object is returned for changes to its transform, as Sparks does with its
    /// rotation before any frame has run.
    /// </summary>
    private static SceneObject Effect(string name, Vector3 position, Action<ParticleSystem> setUp)
    {
        var obj = new SceneObject(name, null, active: false);
        obj.Transform.Position = position;
        setUp(obj.AddComponent<ParticleSystem>());
        obj.SetActive(true);
        return obj;
    }
}
