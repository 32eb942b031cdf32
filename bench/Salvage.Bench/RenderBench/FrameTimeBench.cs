using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Salvage.Desktop;
using Salvage.Platform;
using Camera = Salvage.Platform.Camera;
using Color = Salvage.Platform.Color;
using Material = Salvage.Platform.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Salvage.Bench.RenderBench;

/// <summary>
/// Median frame time of 100 humanoid bodies (15 parts each) drawn through the engine and its renderer,
/// against a bare raylib loop drawing the same pieces with the same unit meshes, shader and uniforms,
/// with matrices and colours worked out once up front. Rounds of the two alternate in one window, so
/// both see the same machine state; the ratio is what the engine costs on top of raylib.
/// </summary>
public static class FrameTimeBench
{
    private const int Width = 540, Height = 960;
    private const int Units = 100, Columns = 10;
    private const float Spacing = 1.6f;
    private const int WarmUpFrames = 30;

    private struct BarePiece
    {
        public UnitShape Shape;
        public Matrix4x4 World;
        public Raylib_cs.Color Color;
    }

    public static int Run(int rounds, int framesPerRound)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Salvage render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("render-frame-time: no window (run it under a display or xvfb-run)");
            return 1;
        }
        var dataPath = Path.Combine(Path.GetTempPath(), "salvage-render-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        try
        {
            using var engine = new Engine(new EngineOptions { DataPath = dataPath, LogToFile = false });
            var renderer = new RaylibRenderer();
            engine.AddSystem(renderer);
            Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var camera = BuildScene();
            var pieces = CollectPieces();
            using var bare = new BareLoop(camera, pieces);

            var engineTimes = new List<double>();
            var bareTimes = new List<double>();
            EngineFrames(engine, WarmUpFrames, null);
            bare.Frames(WarmUpFrames, null);
            for (var round = 0; round < rounds; round++)
            {
                EngineFrames(engine, framesPerRound, engineTimes);
                bare.Frames(framesPerRound, bareTimes);
            }

            engine.RemoveSystem(renderer);
            renderer.Dispose();

            var engineMedian = Median(engineTimes);
            var bareMedian = Median(bareTimes);
            Console.WriteLine($"render-frame-time: {Units} bodies x {Humanoid.PartCount} parts = {pieces.Length} pieces, {Width}x{Height} window, {rounds} rounds of {framesPerRound} frames each");
            Console.WriteLine($"  engine + renderer: median {engineMedian:0.000} ms per frame");
            Console.WriteLine($"  bare raylib loop:  median {bareMedian:0.000} ms per frame");
            Console.WriteLine($"  ratio engine / bare: {engineMedian / bareMedian:0.00}");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
        }
    }

    private static Camera BuildScene()
    {
        var cameraObject = new SceneObject("Camera", null, active: false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClip = 200f;
        var centre = new Vector3((Columns - 1) * Spacing * 0.5f, 0f, (Units / Columns - 1) * Spacing * 0.5f);
        cameraObject.Transform.Position = centre + new Vector3(0f, 18f, -14f);
        cameraObject.Transform.LookAt(centre);
        cameraObject.SetActive(true);

        var lightObject = new SceneObject("Sun", null, active: false);
        lightObject.AddComponent<Light>();
        lightObject.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        lightObject.SetActive(true);

        var mesh = Humanoid.BuildMesh();
        var shirt = new Material(Color.Parse("#3A6FD0"), "Shirt");
        var trousers = new Material(Color.Parse("#3B3B48"), "Trousers");
        var skin = new Material(Color.Parse("#E0B090"), "Skin");
        for (var i = 0; i < Units; i++)
        {
            var position = new Vector3(i % Columns * Spacing, 0f, i / Columns * Spacing);
            Humanoid.Build("Unit " + i, position, mesh, shirt, trousers, skin).CastsBlobShadow = false;
        }
        return camera;
    }

    /// <summary>What the engine draws, frozen: the same shapes, matrices and colours for the bare loop.</summary>
    private static BarePiece[] CollectPieces()
    {
        var list = new List<BarePiece>();
        Span<RenderPiece> pieces = stackalloc RenderPiece[RenderPieces.MaxPerPart];
        var renderers = RenderRegistry.SkinnedRenderers;
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var parts = renderer.Mesh.Parts;
            for (var p = 0; p < parts.Count; p++)
            {
                var colour = renderer.GetMaterial(parts[p].MaterialSlot).Color;
                var count = RenderPieces.Build(parts[p], renderer.GetPartToWorld(p), pieces);
                for (var i = 0; i < count; i++)
                    list.Add(new BarePiece { Shape = pieces[i].Shape, World = pieces[i].World, Color = new Raylib_cs.Color(colour.R8, colour.G8, colour.B8, colour.A8) });
            }
        }
        return list.ToArray();
    }

    private static void EngineFrames(Engine engine, int frames, List<double> times)
    {
        var clock = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            clock.Restart();
            Raylib.BeginDrawing();
            engine.Frame(TimeSpan.FromSeconds(Raylib.GetFrameTime()));
            Raylib.EndDrawing();
            times?.Add(clock.Elapsed.TotalMilliseconds);
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        var middle = values.Count / 2;
        return values.Count % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) * 0.5;
    }

    /// <summary>Plain raylib: its own camera, the same unit meshes and lit shader, one DrawMesh per piece.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private static readonly Matrix4x4 CylinderToCentre = Matrix4x4.CreateTranslation(0, -0.5f, 0);

        private readonly RlMesh[] _meshes = new RlMesh[4];
        private readonly RlMaterial _material;
        private readonly Shader _shader;
        private readonly int _emissionLoc;
        private readonly Camera3D _camera;
        private readonly BarePiece[] _pieces;

        public BareLoop(Camera camera, BarePiece[] pieces)
        {
            _meshes[(int)UnitShape.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
            _meshes[(int)UnitShape.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
            _meshes[(int)UnitShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
            _meshes[(int)UnitShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
            _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            _emissionLoc = Raylib.GetShaderLocation(_shader, "emissionColor");
            var direction = new Vector3(0.3f, -0.8f, 0.4f);
            var colour = Vector3.One;
            var ambient = new Vector3(0.35f, 0.37f, 0.42f);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDirection"), &direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightColor"), &colour, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambientColor"), &ambient, ShaderUniformDataType.Vec3);
            // raylib is right-handed: the picture is the engine's mirrored, the work is the same
            var position = camera.Transform.Position;
            _camera = new Camera3D(position, position + camera.Transform.Forward, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
            _pieces = new BarePiece[pieces.Length];
            for (var i = 0; i < pieces.Length; i++)
            {
                var world = pieces[i].Shape == UnitShape.Cylinder ? CylinderToCentre * pieces[i].World : pieces[i].World;
                _pieces[i] = pieces[i];
                _pieces[i].World = Matrix4x4.Transpose(world);
            }
        }

        public void Frames(int frames, List<double> times)
        {
            var clock = new Stopwatch();
            var emission = Vector3.Zero;
            for (var f = 0; f < frames; f++)
            {
                clock.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(74, 106, 140, 255));
                Raylib.BeginMode3D(_camera);
                for (var i = 0; i < _pieces.Length; i++)
                {
                    ref var piece = ref _pieces[i];
                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = piece.Color;
                    // the engine sets a material's emission per part; so does this loop
                    Raylib.SetShaderValue(_shader, _emissionLoc, &emission, ShaderUniformDataType.Vec3);
                    Raylib.DrawMesh(_meshes[(int)piece.Shape], _material, piece.World);
                }
                Raylib.EndMode3D();
                Raylib.DrawFPS(10, 10);
                Raylib.EndDrawing();
                times?.Add(clock.Elapsed.TotalMilliseconds);
            }
        }

        public void Dispose()
        {
            for (var i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
            Raylib.UnloadMaterial(_material);
        }
    }
}
