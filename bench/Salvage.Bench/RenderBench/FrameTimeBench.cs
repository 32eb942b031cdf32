/*
 * Opens one raylib window and times a crowd scene three ways: through the engine with instancing,
 * through the engine one piece per draw, and through a hand-written raylib loop. Run builds the
 * scene and HUD, warms up, compares the two engine pictures, reads the draw counts, then
 * alternates the three kinds of frame and prints medians. EngineFrames and BareLoop.Frames append
 * to lists that Median sorts at the end. RenderTiming is shared: the engine calls it as its
 * profiler, while EngineFrames zeroes and reads it around each frame. BareLoop copies its batches
 * and HUD layout from the live scene, so it must be built after engine frames have run.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Salvage.Desktop;
using Salvage.Platform;
using Camera = Salvage.Platform.Camera;
using Color = Salvage.Platform.Color;
using Image = Salvage.Platform.Image;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Transform = Salvage.Platform.Transform;

namespace Salvage.Bench.RenderBench;

/// <summary>
/// Median frame time of 100 shipped humanoid bodies (`templates/bodies/Humanoid`, animated by their own
/// animators walking in place, with their blob shadows) under a HUD canvas (panels, bars, a radial meter,
/// labels), drawn through the engine and its renderers, against a bare raylib loop that draws the same
/// instanced primitives (the same meshes, instanced shader and batches, matrices frozen from one engine
/// frame) and the same HUD as plain rectangles and text. Besides the frame time it reports the engine's
/// own CPU time per frame (everything the engine does but its renderers' drawing), the draw calls, the
/// same frame drawn one piece at a time, and how far the instanced picture is from the one-by-one one.
/// Rounds of the three alternate in one window, so all see the same machine state.
/// </summary>
public static class FrameTimeBench
{
    private const int Width = 540, Height = 960;
    private const int Units = 100, Columns = 10;
    private const float Spacing = 1.6f;
    private const int WarmUpFrames = 60;
    /// <summary>
    /// Width in pixels of the top-left area left out of the picture comparison; its height is a
    /// third of that, so 120 by 40 pixels are skipped.
    /// </summary>
    private const int FpsCorner = 120;

    /// <param name="picture">where to write the instanced picture (a PNG), or null</param>
    public static int Run(int rounds, int framesPerRound, string picture = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Window flags are read when the window is created, so this has to come before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Salvage render bench");
        // Returning here is before the try block, so neither the window close nor the folder
        // delete runs for things that were never made.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("render-frame-time: no window (run it under a display or xvfb-run)");
            return 1;
        }
        // The GUID gives each run its own data folder, so two runs at once don't share one, and
        // the finally block can delete the whole of it.
        var dataPath = Path.Combine(Path.GetTempPath(), "salvage-render-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        try
        {
            // Declared inside the try, so the engine is disposed before the finally block closes
            // the window and deletes its data folder.
            using var engine = new Engine(new EngineOptions { DataPath = dataPath, LogToFile = false });
            var renderer = new RaylibRenderer();
            engine.AddSystem(renderer);
            var ui = new UiRenderer();
            engine.AddSystem(ui);
            // Takes the size of the real framebuffer, which on a scaled display can differ from
            // the size asked for.
            Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var camera = BuildScene();
            var hud = Hud.Build();
            var timing = new RenderTiming();
            // Stays attached from the warm-up to the last round, so both engine modes carry the
            // profiler's cost alike.
            engine.Profiler = timing;

            EngineFrames(engine, hud, WarmUpFrames, null, null, null);
            var (difference, differing) = ComparePictures(engine, renderer, hud, picture);
            // ComparePictures leaves instancing off, so the mode is set again here. The counters
            // are read straight after a single frame in each mode, because one renderer property
            // serves both.
            renderer.Instancing = true;
            EngineFrames(engine, hud, 1, null, null, null);
            var instancedDraws = renderer.DrawCalls;
            var pieces = renderer.PiecesDrawn;
            renderer.Instancing = false;
            EngineFrames(engine, hud, 1, null, null, null);
            var singleDraws = renderer.DrawCalls;
            renderer.Instancing = true;

            // The constructor reads the bodies' poses and the HUD's screen rectangles, which is
            // why it waits until the engine has run frames with them.
            using var bare = new BareLoop(camera, hud);
            bare.Frames(WarmUpFrames, null);
            var engineTimes = new List<double>();
            var engineCpu = new List<double>();
            var drawTimes = new List<double>();
            var singleTimes = new List<double>();
            var bareTimes = new List<double>();
            // Each round adds framesPerRound samples per mode, so 5 rounds of 200 frames give 1000
            // in each list. Both counts must be at least 1, since Median can't take an empty list.
            for (var round = 0; round < rounds; round++)
            {
                renderer.Instancing = true;
                EngineFrames(engine, hud, framesPerRound, engineTimes, engineCpu, drawTimes, timing);
                renderer.Instancing = false;
                // Only the total time is kept for these frames; the CPU and draw split is reported
                // for the instanced mode alone.
                EngineFrames(engine, hud, framesPerRound, singleTimes, null, null, timing);
                renderer.Instancing = true;
                bare.Frames(framesPerRound, bareTimes);
            }
            engine.Profiler = null;

            // The renderers are taken out of the engine before being disposed, so it no longer
            // holds them when it is disposed itself. This also happens while the window is open,
            // as freeing GPU resources needs its graphics context.
            engine.RemoveSystem(ui);
            ui.Dispose();
            engine.RemoveSystem(renderer);
            renderer.Dispose();

            var engineMedian = Median(engineTimes);
            var bareMedian = Median(bareTimes);
            var singleMedian = Median(singleTimes);
            Console.WriteLine($"render-frame-time: {Units} animated humanoids ({pieces} solid and shadow pieces), blob shadows, a HUD of {hud.Images.Count} images and {hud.Labels.Count} labels, {Width}x{Height} window, {rounds} rounds of {framesPerRound} frames each");
            Console.WriteLine($"  engine + renderers (instanced, {instancedDraws} mesh draws): median {engineMedian:0.000} ms per frame");
            // These two medians need not add up to the total above: each is taken from its own
            // sorted list, and the total also covers BeginDrawing and EndDrawing.
            Console.WriteLine($"    engine CPU apart from the draw: median {Median(engineCpu):0.000} ms per frame; the renderers' draw: median {Median(drawTimes):0.000} ms");
            Console.WriteLine($"  engine + renderers (one piece per draw, {singleDraws} mesh draws): median {singleMedian:0.000} ms per frame");
            Console.WriteLine($"  bare raylib loop (the same instanced batches and HUD, {bare.DrawCalls} mesh draws): median {bareMedian:0.000} ms per frame");
            // With medians of 3 ms for the engine, 2 ms for the bare loop and 6 ms one by one,
            // this prints 1.50 and 2.00. A second ratio above 1 means instancing saves time.
            Console.WriteLine($"  ratio engine / bare: {engineMedian / bareMedian:0.00}; one-by-one / instanced: {singleMedian / engineMedian:0.00}");
            Console.WriteLine($"  instanced picture against one-by-one: {differing} of {Width * Height} pixels differ (the frame-rate corner left out), by at most {difference} of 255 in a channel");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            // A file still held in the folder must not turn a finished measurement into a failure,
            // so an IOException is dropped and the folder stays behind.
            try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
        }
    }

    private static Camera BuildScene()
    {
        // The object is made inactive and switched on last, so the camera isn't live until its
        // settings and position are in place.
        var cameraObject = new SceneObject("Camera", null, active: false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClip = 200f;
        // BareLoop.Frames clears to the same three numbers written out by hand; change both
        // together.
        camera.Background = Color.FromBytes(74, 106, 140);
        // The middle of the grid: 9 gaps of 1.6 m, halved, give 7.2 on both X and Z. The camera
        // then stands at (7.2, 18, -6.8), looking down at that point.
        var centre = new Vector3((Columns - 1) * Spacing * 0.5f, 0f, (Units / Columns - 1) * Spacing * 0.5f);
        cameraObject.Transform.Position = centre + new Vector3(0f, 18f, -14f);
        cameraObject.Transform.LookAt(centre);
        cameraObject.SetActive(true);

        var lightObject = new SceneObject("Sun", null, active: false);
        lightObject.AddComponent<Light>();
        lightObject.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        lightObject.SetActive(true);

        var content = ContentLibrary.Open();
        for (var i = 0; i < Units; i++)
        {
            var body = content.Instantiate("templates/bodies/Humanoid");
            body.Name = "Unit " + i;
            // Integer division picks the row and the remainder the column: body 37 is in column 7,
            // row 3, at (11.2, 0, 4.8).
            body.Transform.Position = new Vector3(i % Columns * Spacing, 0f, i / Columns * Spacing);
            body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            var animator = body.GetComponentInChildren<Animator>();
            // walking in place, between a stroll and a run, so the clips and their blends differ per body
            animator.SetFloat("Speed", 0.5f + i % 7 * 0.4f);
        }
        return camera;
    }

    /// <summary>Engine frames; with lists, their time, the engine's CPU time apart from the renderers, and the renderers' time.</summary>
    private static void EngineFrames(Engine engine, Hud hud, int frames, List<double> times, List<double> cpu, List<double> draws, RenderTiming timing = null)
    {
        var clock = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            // The HUD's new values are set before the clock starts; what the engine then does with
            // them counts as part of the frame.
            hud.Tick(engine.Clock.FrameCount);
            clock.Restart();
            Raylib.BeginDrawing();
            // End only adds to Render, so without this reset a frame would also carry the draw
            // time of those before it.
            if (timing != null) timing.Render = 0;
            var engineStart = Stopwatch.GetTimestamp();
            engine.Frame(TimeSpan.FromSeconds(1.0 / 60.0));
            var engineTicks = Stopwatch.GetTimestamp() - engineStart;
            Raylib.EndDrawing();
            times?.Add(clock.Elapsed.TotalMilliseconds);
            if (timing == null) continue;
            // Engine.Frame calls the render phase too, so its ticks are subtracted: 5 ms in the
            // call with 3 ms of rendering leaves 2 ms of engine CPU.
            cpu?.Add((engineTicks - timing.Render) * 1000.0 / Stopwatch.Frequency);
            draws?.Add(timing.Render * 1000.0 / Stopwatch.Frequency);
        }
    }

    /// <summary>One frozen frame drawn both ways: the largest channel difference and how many pixels differ.</summary>
    private static (int Difference, int Differing) ComparePictures(Engine engine, RaylibRenderer renderer, Hud hud, string picture)
    {
        // With time scale 0 the animators stand still between the two captures, so a differing
        // pixel comes from the way of drawing and not from a moved limb. The finally block
        // restores the old scale even when a capture throws.
        var scale = Time.TimeScale;
        Time.TimeScale = 0f;
        try
        {
            renderer.Instancing = true;
            var instanced = Capture(engine, hud, picture);
            renderer.Instancing = false;
            var single = Capture(engine, hud, null);
            var difference = 0;
            var differing = 0;
            // Both arrays hold four bytes per pixel, row by row, and must be equally long. Row and
            // column are worked out from Width, so the captured image has to be that wide for the
            // corner test to land on the counter.
            for (var pixel = 0; pixel < instanced.Length / 4; pixel++)
            {
                // the frame-rate counter in the corner differs from frame to frame
                if (pixel % Width < FpsCorner && pixel / Width < FpsCorner / 3) continue;
                // The largest difference over the four channels: (10, 20, 30, 255) against (10,
                // 22, 25, 255) gives 5. The pixel counts once, however many of its channels
                // differ.
                var worst = 0;
                for (var c = 0; c < 4; c++) worst = Math.Max(worst, Math.Abs(instanced[pixel * 4 + c] - single[pixel * 4 + c]));
                if (worst == 0) continue;
                differing++;
                difference = Math.Max(difference, worst);
            }
            return (difference, differing);
        }
        finally
        {
            Time.TimeScale = scale;
        }
    }

    private static unsafe byte[] Capture(Engine engine, Hud hud, string picture)
    {
        // the label counting frames would differ between the two pictures: draw both with the same text
        hud.Tick(0);
        Raylib.BeginDrawing();
        engine.Frame(TimeSpan.FromSeconds(1.0 / 60.0));
        // the HUD is still in rlgl's batch until the frame ends: out with it before reading the screen
        Rlgl.DrawRenderBatchActive();
        // Read before EndDrawing, because that swaps the buffers and the finished picture may no
        // longer be in the one being read.
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            // Forces four bytes per pixel, which the array size, the copy below and the comparison
            // all rely on. A 540 x 960 picture takes 2,073,600 bytes.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (picture != null) Raylib.ExportImage(image, picture);
            // The pixels are copied to a managed array because UnloadImage frees the native memory
            // before the caller looks at them.
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Sorts the caller's list in place, so the frame order is lost. An even count averages the
    /// middle two: 4, 1, 3, 2 gives 2.5. An empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        var middle = values.Count / 2;
        return values.Count % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) * 0.5;
    }

    /// <summary>Time spent in the systems' render phase of the frame under way.</summary>
    private sealed class RenderTiming : IFrameProfiler
    {
        /// <summary>
        /// In Stopwatch ticks, summed over all render-phase pieces of a frame. EngineFrames zeroes
        /// it before the frame and converts it to milliseconds after.
        /// </summary>
        public long Render;
        private long _started;
        private bool _open;

        public void Begin(object piece, FramePhase phase)
        {
            // Pieces of other phases leave the flag false, so their End adds nothing. There is one
            // flag and one start time, so Begin and End pairs must follow each other and not nest.
            _open = phase == FramePhase.Render;
            if (_open) _started = Stopwatch.GetTimestamp();
        }

        public void End()
        {
            if (!_open) return;
            Render += Stopwatch.GetTimestamp() - _started;
            _open = false;
        }
    }

    /// <summary>A game-like HUD: panels and bars along the top, a radial meter, coin and wave labels, a joystick at the bottom.</summary>
    private sealed class Hud
    {
        /// <summary>
        /// Kept in creation order, which is the order BareLoop draws in, so a back panel has to be
        /// created before the one that covers it.
        /// </summary>
        public readonly List<Image> Images = new();
        public readonly List<Text> Labels = new();
        private Image _health, _rage;
        private Text _frame;
        private readonly string[] _frameTexts = new string[60];

        public static Hud Build()
        {
            var hud = new Hud();
            var root = new SceneObject("Hud");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            root.AddComponent<CanvasScaler>();
            var top = new Vector2(0.5f, 1f);
            hud.Panel(root.Transform, "Top Bar", top, new Vector2(1080, 180), new Vector2(0, -90), Color.FromBytes(20, 24, 32, 200));
            hud.Panel(root.Transform, "Health Back", new Vector2(0, 1), new Vector2(420, 40), new Vector2(250, -60), Color.FromBytes(60, 20, 20));
            // Has the same anchor, size and position as the panel behind it, so the dark back
            // shows as the bar empties.
            hud._health = hud.Panel(root.Transform, "Health", new Vector2(0, 1), new Vector2(420, 40), new Vector2(250, -60), Color.FromBytes(220, 50, 50));
            hud._health.Type = ImageType.Filled;
            hud._rage = hud.Panel(root.Transform, "Rage", new Vector2(1, 1), new Vector2(120, 120), new Vector2(-110, -90), Color.FromBytes(255, 170, 0));
            hud._rage.Type = ImageType.Filled;
            hud._rage.FillMethod = FillMethod.Radial360;
            // The four centres fall at -270, -90, 90 and 270, so the row is centred, with gaps of
            // 30 between panels 150 wide.
            for (var i = 0; i < 4; i++)
                hud.Panel(root.Transform, "Weapon " + i, new Vector2(0.5f, 0), new Vector2(150, 150), new Vector2(-270 + i * 180, 320), Color.FromBytes(40, 44, 56, 220));
            hud.Panel(root.Transform, "Joystick", new Vector2(0.5f, 0), new Vector2(300, 300), new Vector2(0, 150), Color.FromBytes(255, 255, 255, 60));
            hud.Panel(root.Transform, "Knob", new Vector2(0.5f, 0), new Vector2(120, 120), new Vector2(0, 150), Color.FromBytes(255, 255, 255, 140));
            hud.Label(root.Transform, "Coins", new Vector2(0, 1), new Vector2(250, -130), "Coins 1250");
            hud.Label(root.Transform, "Level", top, new Vector2(0, -40), "Level 1");
            hud.Label(root.Transform, "Wave", top, new Vector2(0, -130), "Wave 3 of 5");
            hud._frame = hud.Label(root.Transform, "Frame", new Vector2(1, 1), new Vector2(-110, -200), "0");
            // Built once up front, so Tick only picks a ready string and the measured frames don't
            // pay for formatting.
            for (var i = 0; i < hud._frameTexts.Length; i++) hud._frameTexts[i] = "Kills " + i;
            return hud;
        }

        private Image Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color colour)
        {
            var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
            rect.SetAnchors(anchor, anchor);
            rect.SizeDelta = size;
            rect.AnchoredPosition = position;
            var image = rect.SceneObject.AddComponent<Image>();
            image.Color = colour;
            image.RaycastTarget = false;
            Images.Add(image);
            return image;
        }

        private Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, string content)
        {
            var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
            rect.SetAnchors(anchor, anchor);
            rect.SizeDelta = new Vector2(400, 80);
            rect.AnchoredPosition = position;
            var text = rect.SceneObject.AddComponent<Text>();
            text.Content = content;
            text.FontSize = 48;
            text.Color = Color.White;
            text.RaycastTarget = false;
            Labels.Add(text);
            return text;
        }

        /// <summary>What a playing HUD changes every frame: bars fill and empty, a counter moves on.</summary>
        public void Tick(int frame)
        {
            // The sine swings the bar between empty and full, starting at half on frame 0.
            _health.FillAmount = 0.5f + 0.5f * MathF.Sin(frame * 0.05f);
            _rage.FillAmount = frame % 120 / 120f;
            // The text moves on every 30 frames and starts over after 1800: frame 95 shows "Kills
            // 3". The frame number must not be negative, or the index would be too.
            _frame.Content = _frameTexts[frame / 30 % _frameTexts.Length];
        }
    }

    /// <summary>
    /// Plain raylib: its own camera, the same unit meshes and instanced shader, the batches the engine drew in
    /// one frame (frozen), and the HUD as rectangles and text where the engine placed them.
    /// </summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        /// <summary>
        /// The raylib cylinder stands on its base, from y 0 to 1; this moves it down by half so
        /// that it is centred on the origin, from -0.5 to 0.5.
        /// </summary>
        private static readonly Matrix4x4 CylinderToCentre = Matrix4x4.CreateTranslation(0, -0.5f, 0);

        /// <summary>
        /// Indexed by the UnitShape value, with slot 4 holding the disc for the shadows, so no
        /// shape stored here may have the value 4.
        /// </summary>
        private readonly RlMesh[] _meshes = new RlMesh[5];
        private readonly RlMaterial _material;
        private readonly Shader _shader;
        private readonly int _emissionLoc;
        private readonly Camera3D _camera;
        /// <summary>
        /// Two sets, because the shadows are drawn after the solids and with depth writes off.
        /// </summary>
        private readonly InstanceBatches _solids = new(), _shadows = new();
        private readonly List<(Rectangle Rect, RlColor Colour)> _rectangles = new();
        private readonly List<(string Text, int X, int Y, int Size)> _texts = new();

        public int DrawCalls => _solids.DrawCount + _shadows.DrawCount;

        public BareLoop(Camera camera, Hud hud)
        {
            _meshes[(int)UnitShape.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
            _meshes[(int)UnitShape.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
            _meshes[(int)UnitShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
            _meshes[(int)UnitShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
            _meshes[4] = Raylib.GenMeshPoly(32, 1f);
            _shader = Raylib.LoadShaderFromMemory(LitShader.InstancedVertex, LitShader.Fragment);
            // DrawMeshInstanced finds the per-instance matrix attribute through this slot; without
            // it the instances wouldn't get their transforms.
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            _emissionLoc = Raylib.GetShaderLocation(_shader, "emissionColor");
            var direction = new Vector3(0.3f, -0.8f, 0.4f);
            var colour = Vector3.One;
            var ambient = new Vector3(0.35f, 0.37f, 0.42f);
            // Uniforms keep their values in the shader program, so the light is set once here,
            // while emission changes from batch to batch and is set in Draw.
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDirection"), &direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightColor"), &colour, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambientColor"), &ambient, ShaderUniformDataType.Vec3);
            // raylib is right-handed: the picture is the engine's mirrored, the work is the same
            var position = camera.Transform.Position;
            _camera = new Camera3D(position, position + camera.Transform.Forward, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
            Freeze();
            foreach (var image in hud.Images)
            {
                var screen = image.RectTransform.ScreenRect;
                // The engine measures Y up from the bottom and raylib down from the top, so the
                // rectangle's upper edge is flipped: a Max.Y of 930 on a screen 960 high becomes
                // 30. The whole rectangle is drawn, whatever the fill amount or method.
                _rectangles.Add((new Rectangle(screen.X, Screen.Height - screen.Max.Y, screen.Width, screen.Height), new RlColor(image.Color.R8, image.Color.G8, image.Color.B8, image.Color.A8)));
            }
            foreach (var label in hud.Labels)
            {
                var screen = label.RectTransform.ScreenRect;
                _texts.Add((label.Content, (int)screen.X, (int)(Screen.Height - screen.Max.Y), (int)(label.FontSize * label.Canvas.ScaleFactor)));
            }
        }

        /// <summary>The pieces and shadows of the bodies as they stand now, batched as the engine batches them.</summary>
        private void Freeze()
        {
            // One stack buffer outside the loops, since stack memory is only given back when the
            // method returns. Each Build call overwrites it, so its pieces go into the batches
            // before the next part.
            Span<RenderPiece> pieces = stackalloc RenderPiece[RenderPieces.MaxPerPart];
            var renderers = new List<Renderer>();
            for (var r = 0; r < RenderRegistry.Renderers.Count; r++) renderers.Add(RenderRegistry.Renderers[r]);
            for (var r = 0; r < RenderRegistry.SkinnedRenderers.Count; r++) renderers.Add(RenderRegistry.SkinnedRenderers[r]);
            foreach (var renderer in renderers)
            {
                // A renderer without a mesh is skipped entirely, including its shadow.
                if (renderer.Mesh == null) continue;
                var parts = renderer.Mesh.Parts;
                for (var p = 0; p < parts.Count; p++)
                {
                    var material = renderer.GetMaterial(parts[p].MaterialSlot);
                    var count = RenderPieces.Build(parts[p], renderer.GetPartToWorld(p), pieces);
                    for (var i = 0; i < count; i++)
                    {
                        // In System.Numerics the left matrix applies first, so the cylinder is
                        // centred in its own space before the piece's scale, rotation and
                        // position.
                        var world = pieces[i].Shape == UnitShape.Cylinder ? CylinderToCentre * pieces[i].World : pieces[i].World;
                        _solids.Add((int)pieces[i].Shape, material.TextureKey, material.EmissionColor, world, material.Color);
                    }
                }
                if (!renderer.CastsBlobShadow) continue;
                // The height is fixed, so the shadow stays near the ground whatever the height of
                // the body's transform.
                var centre = renderer.Transform.Position with { Y = 0.02f };
                // Five discs at 1, 0.84, 0.68, 0.52 and 0.36 of the radius overlap, each faint, so
                // the shadow is darkest in the middle and fades towards the rim.
                for (var ring = 0; ring < 5; ring++)
                    _shadows.Add(4, null, Color.Black, Matrix4x4.CreateScale(renderer.BlobShadowRadius * (1f - ring * 0.16f)) * Matrix4x4.CreateTranslation(centre), new Color(0, 0, 0, 0.09f));
            }
        }

        public void Frames(int frames, List<double> times)
        {
            var clock = new Stopwatch();
            for (var f = 0; f < frames; f++)
            {
                clock.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RlColor(74, 106, 140, 255));
                Raylib.BeginMode3D(_camera);
                Draw(_solids);
                // The shadow discs lie at one height, so they must not write depth, or overlapping
                // rings could hide one another. They are still tested against the solids drawn
                // before them, and writing is turned back on for the next frame.
                Rlgl.DisableDepthMask();
                Draw(_shadows);
                Rlgl.EnableDepthMask();
                Raylib.EndMode3D();
                foreach (var (rect, colour) in _rectangles) Raylib.DrawRectangleRec(rect, colour);
                foreach (var (text, x, y, size) in _texts) Raylib.DrawText(text, x, y, size, RlColor.White);
                Raylib.DrawFPS(10, 10);
                Raylib.EndDrawing();
                times?.Add(clock.Elapsed.TotalMilliseconds);
            }
        }

        private void Draw(InstanceBatches batches)
        {
            var list = batches.Batches;
            for (var b = 0; b < list.Count; b++)
            {
                var batch = list[b];
                if (batch.Count == 0) continue;
                var emission = new Vector3(batch.Emission.R, batch.Emission.G, batch.Emission.B);
                Raylib.SetShaderValue(_shader, _emissionLoc, &emission, ShaderUniformDataType.Vec3);
                // Pins the matrices so the garbage collector can't move them while raylib reads
                // through the pointer. Only the first batch.Count entries are drawn.
                fixed (Matrix4x4* transforms = batch.Transforms)
                    Raylib.DrawMeshInstanced(_meshes[batch.Mesh], _material, transforms, batch.Count);
            }
        }

        public void Dispose()
        {
            // Needs the window's graphics context, which holds because Run disposes this object
            // before its finally block closes the window. Unloading the material also unloads the
            // shader assigned to it, so there is no separate call for that.
            for (var i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
            Raylib.UnloadMaterial(_material);
        }
    }
}
