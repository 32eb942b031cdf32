using System.Numerics;
using Raylib_cs;
using Salvage.Platform;
using Camera = Salvage.Platform.Camera;
using Color = Salvage.Platform.Color;
using Material = Salvage.Platform.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Salvage.Desktop;

/// <summary>
/// Draws the enabled mesh and skinned renderers through the main camera, lit by the main light, with
/// their textures and emission, then blob shadows, particles (camera-facing quads or small cubes) and
/// trails (camera-facing strips). Renderers faded because they hide the player are drawn after the
/// solid ones, blended and without writing depth, so what is behind them shows through. The camera matrices are the engine's own
/// (left-handed), loaded into rlgl as they are, so what the game computes with
/// <see cref="Camera.WorldToScreenPoint"/> is what appears on screen. Unit meshes are built once,
/// textures when first drawn; the draw loop allocates nothing. Solid pieces and shadow discs are
/// gathered per frame into batches of one mesh, texture and emission and drawn instanced, one draw
/// per batch whatever their colours; see-through pieces are drawn one by one after them, in order.
/// </summary>
public sealed unsafe class RaylibRenderer : IEngineSystem, IDisposable
{
    public SystemOrder Order => SystemOrder.Rendering;

    /// <summary>Height of the floor blob shadows lie on.</summary>
    public float FloorHeight { get; set; }

    private const float ShadowLift = 0.02f;
    private const float ShadowAlpha = 0.45f;
    private const float ShadowFadeHeight = 4f;
    private const int ShadowRings = 5;

    // rlgl's RL_CULL_FACE_FRONT and RL_CULL_FACE_BACK
    private const int CullFrontFaces = 0, CullBackFaces = 1;

    // the engine's projection gives depth 0..1; OpenGL clips depth at -1..1 (z' = 2z - w)
    private static readonly Matrix4x4 DepthToOpenGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    // raylib's cylinder stands on y = 0; the unit cylinder is centred
    private static readonly Matrix4x4 CylinderToCentre = Matrix4x4.CreateTranslation(0, -0.5f, 0);

    private readonly RlMesh[] _unitMeshes = new RlMesh[4];
    private readonly RlMesh _disc;
    private readonly Shader _shader;
    private readonly RlMaterial _material;
    private readonly int _lightDirectionLoc, _lightColorLoc, _ambientColorLoc, _emissionColorLoc;
    // the instanced path: its own shader and material, batches kept from frame to frame
    private const int DiscMesh = 4;
    private readonly Shader _instancedShader;
    private readonly RlMaterial _instancedMaterial;
    private readonly int _instancedLightDirectionLoc, _instancedLightColorLoc, _instancedAmbientColorLoc, _instancedEmissionColorLoc;
    private readonly bool _canInstance;
    private readonly InstanceBatches _solids = new(), _shadows = new();
    private Translucent[] _translucent = new Translucent[32];
    private int _translucentCount;
    private readonly TextureCache _textures;
    private TrailVertex[] _trailVertices = new TrailVertex[TrailRenderer.DefaultMaxPoints + 1];
    private bool _disposed;

    /// <param name="textureFolder">Where KEY.png files of material textures are; content/textures by default.</param>
    public RaylibRenderer(string textureFolder = null)
    {
        _textures = new TextureCache(textureFolder ?? TextureCache.DefaultFolder());
        _unitMeshes[(int)UnitShape.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _unitMeshes[(int)UnitShape.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        _unitMeshes[(int)UnitShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        _unitMeshes[(int)UnitShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _disc = Raylib.GenMeshPoly(32, 1f);

        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (_shader.Id == Rlgl.GetShaderIdDefault()) Log.Error("The lit shader did not compile; meshes are drawn unlit");
        _lightDirectionLoc = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientColorLoc = Raylib.GetShaderLocation(_shader, "ambientColor");
        _emissionColorLoc = Raylib.GetShaderLocation(_shader, "emissionColor");

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        _instancedShader = Raylib.LoadShaderFromMemory(LitShader.InstancedVertex, LitShader.Fragment);
        _canInstance = _instancedShader.Id != Rlgl.GetShaderIdDefault();
        if (!_canInstance) Log.Warning("The instanced shader did not compile; every piece is drawn on its own");
        _instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instancedShader, "instanceTransform");
        _instancedLightDirectionLoc = Raylib.GetShaderLocation(_instancedShader, "lightDirection");
        _instancedLightColorLoc = Raylib.GetShaderLocation(_instancedShader, "lightColor");
        _instancedAmbientColorLoc = Raylib.GetShaderLocation(_instancedShader, "ambientColor");
        _instancedEmissionColorLoc = Raylib.GetShaderLocation(_instancedShader, "emissionColor");
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _instancedShader;
        _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
    }

    /// <summary>Loads the material textures ahead of the first frame, until <paramref name="stop"/> says so.</summary>
    public void PreloadTextures(Func<bool> stop) => _textures.Preload(stop);

    /// <summary>Repeated pieces drawn instanced (the default, when the instanced shader compiled); off, every piece is its own draw.</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Mesh draw calls of the last frame (solid pieces and shadows).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Solid and shadow pieces drawn in the last frame.</summary>
    public int PiecesDrawn { get; private set; }

    private bool Instanced => Instancing && _canInstance;

    public void Render()
    {
        DrawCalls = 0;
        PiecesDrawn = 0;
        var camera = Camera.Main;
        Raylib.ClearBackground(camera != null ? ToRaylib(camera.Background) : RlColor.Black);
        if (camera != null)
        {
            BeginCamera(camera);
            SetLight(Light.Main);
            DrawRenderers(faded: false);
            DrawBlobShadows();
            DrawFadedRenderers();
            DrawEffects(camera);
            EndCamera();
        }
    }

    private static void BeginCamera(Camera camera)
    {
        // BeginMode3D saves the 2-D projection and turns on depth testing; its own matrices are replaced at once
        Raylib.BeginMode3D(new Camera3D(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
        var projection = camera.ProjectionMatrix * DepthToOpenGl;
        var view = camera.ViewMatrix;
        // a System.Numerics matrix in memory is the column-major array OpenGL expects
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        // the left-handed view mirrors raylib's counter-clockwise winding, so the front faces are the clockwise ones
        Rlgl.SetCullFace(CullFrontFaces);
    }

    private static void EndCamera()
    {
        Rlgl.SetCullFace(CullBackFaces);
        Raylib.EndMode3D();
    }

    private void SetLight(Light light)
    {
        Vector3 direction, colour, ambient;
        if (light != null)
        {
            direction = Vector3.Normalize(light.Direction);
            colour = Rgb(light.Color) * light.Intensity;
            ambient = Rgb(light.AmbientColor);
        }
        else
        {
            // no light in the scene: flat, fully bright colours rather than a black picture
            direction = -Vector3.UnitY;
            colour = Vector3.Zero;
            ambient = Vector3.One;
        }
        Raylib.SetShaderValue(_shader, _lightDirectionLoc, &direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColorLoc, &colour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambientColorLoc, &ambient, ShaderUniformDataType.Vec3);
        if (!_canInstance) return;
        Raylib.SetShaderValue(_instancedShader, _instancedLightDirectionLoc, &direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_instancedShader, _instancedLightColorLoc, &colour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_instancedShader, _instancedAmbientColorLoc, &ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Either the solid renderers or the faded ones.</summary>
    private void DrawRenderers(bool faded)
    {
        Span<RenderPiece> pieces = stackalloc RenderPiece[RenderPieces.MaxPerPart];
        _solids.Clear();
        _translucentCount = 0;
        var renderers = RenderRegistry.Renderers;
        for (var r = 0; r < renderers.Count; r++)
            if (renderers[r].Fade < 1f == faded) DrawRenderer(renderers[r], pieces, faded);
        var skinned = RenderRegistry.SkinnedRenderers;
        for (var r = 0; r < skinned.Count; r++)
            if (skinned[r].Fade < 1f == faded) DrawRenderer(skinned[r], pieces, faded);
        if (faded || !Instanced) return;
        DrawBatches(_solids);
        // see-through pieces go over what is solid, in the order they were met
        for (var i = 0; i < _translucentCount; i++)
        {
            ref readonly var piece = ref _translucent[i];
            SetMaterial(piece.Material, 1f);
            DrawMesh(_unitMeshes[(int)piece.Shape], piece.World);
        }
    }

    private void DrawFadedRenderers()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawRenderers(faded: true);
        Rlgl.EnableDepthMask();
    }

    private void DrawBatches(InstanceBatches batches)
    {
        var list = batches.Batches;
        for (var b = 0; b < list.Count; b++)
        {
            var batch = list[b];
            if (batch.Count == 0) continue;
            _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(batch.TextureKey);
            var emission = Rgb(batch.Emission);
            Raylib.SetShaderValue(_instancedShader, _instancedEmissionColorLoc, &emission, ShaderUniformDataType.Vec3);
            var mesh = batch.Mesh == DiscMesh ? _disc : _unitMeshes[batch.Mesh];
            fixed (Matrix4x4* transforms = batch.Transforms)
                Raylib.DrawMeshInstanced(mesh, _instancedMaterial, transforms, batch.Count);
            DrawCalls++;
            PiecesDrawn += batch.Count;
        }
    }

    private void DrawMesh(RlMesh mesh, in Matrix4x4 world)
    {
        // raylib's Matrix is laid out row by row; System.Numerics keeps the transpose
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
        DrawCalls++;
        PiecesDrawn++;
    }

    private struct Translucent
    {
        public UnitShape Shape;
        public Matrix4x4 World;
        public Material Material;
    }

    /// <summary>Solid renderers' pieces go to the batches; faded renderers (and all, with instancing off) are drawn one piece at a time.</summary>
    private void DrawRenderer(Renderer renderer, Span<RenderPiece> pieces, bool faded)
    {
        var mesh = renderer.Mesh;
        if (mesh == null) return;
        var parts = mesh.Parts;
        var fade = Math.Clamp(renderer.Fade, 0f, 1f);
        var instanced = Instanced && !faded;
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            var material = renderer.GetMaterial(part.MaterialSlot);
            var count = RenderPieces.Build(part, renderer.GetPartToWorld(p), pieces);
            if (!instanced)
            {
                SetMaterial(material, fade);
                for (var i = 0; i < count; i++) DrawMesh(_unitMeshes[(int)pieces[i].Shape], PieceWorld(pieces[i]));
                continue;
            }
            var solid = material.Color.A >= 1f;
            var tint = AsDrawn(material.Color);
            for (var i = 0; i < count; i++)
            {
                if (solid) _solids.Add((int)pieces[i].Shape, material.TextureKey, material.EmissionColor, PieceWorld(pieces[i]), tint);
                else AddTranslucent(pieces[i].Shape, PieceWorld(pieces[i]), material);
            }
        }
    }

    private static Matrix4x4 PieceWorld(in RenderPiece piece)
        => piece.Shape == UnitShape.Cylinder ? CylinderToCentre * piece.World : piece.World;

    private void AddTranslucent(UnitShape shape, in Matrix4x4 world, Material material)
    {
        // grows only when a frame holds more see-through pieces than any before
        if (_translucentCount == _translucent.Length) Array.Resize(ref _translucent, _translucent.Length * 2);
        _translucent[_translucentCount++] = new Translucent { Shape = shape, World = world, Material = material };
    }

    private void SetMaterial(Material material, float fade)
    {
        var colour = material.Color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(new Color(colour.R, colour.G, colour.B, colour.A * fade));
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(material.TextureKey);
        var emission = Rgb(material.EmissionColor);
        Raylib.SetShaderValue(_shader, _emissionColorLoc, &emission, ShaderUniformDataType.Vec3);
    }

    /// <summary>Stacked discs of shrinking radius make a shadow darker in the middle; they do not write depth, so they never hide each other.</summary>
    private void DrawBlobShadows()
    {
        var black = Vector3.Zero;
        Raylib.SetShaderValue(_shader, _emissionColorLoc, &black, ShaderUniformDataType.Vec3);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.White;
        Rlgl.DisableDepthMask();
        _shadows.Clear();
        var renderers = RenderRegistry.Renderers;
        for (var r = 0; r < renderers.Count; r++) DrawBlobShadow(renderers[r]);
        var skinned = RenderRegistry.SkinnedRenderers;
        for (var r = 0; r < skinned.Count; r++) DrawBlobShadow(skinned[r]);
        if (Instanced)
        {
            Raylib.SetShaderValue(_instancedShader, _instancedEmissionColorLoc, &black, ShaderUniformDataType.Vec3);
            DrawBatches(_shadows);
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawBlobShadow(Renderer renderer)
    {
        if (!renderer.CastsBlobShadow) return;
        var transform = renderer.Transform;
        var position = transform.Position;
        var height = position.Y - FloorHeight;
        if (height < 0f) return;
        var scale = transform.LossyScale;
        var radius = renderer.BlobShadowRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var alpha = ShadowAlpha * Math.Clamp(1f - height / ShadowFadeHeight, 0.25f, 1f) / ShadowRings;
        var shade = new Color(0, 0, 0, alpha);
        var instanced = Instanced;
        if (instanced) shade = AsDrawn(shade);
        else _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(shade);
        var centre = new Vector3(position.X, FloorHeight + ShadowLift, position.Z);
        for (var ring = 0; ring < ShadowRings; ring++)
        {
            var world = Matrix4x4.CreateScale(radius * (1f - ring * (0.8f / ShadowRings))) * Matrix4x4.CreateTranslation(centre);
            if (instanced) _shadows.Add(DiscMesh, null, Color.Black, world, shade);
            else DrawMesh(_disc, world);
        }
    }

    /// <summary>
    /// Particles and trails are unlit and see-through: drawn after the solid things through rlgl's batch,
    /// testing depth but not writing it, from both sides (a strip may turn its back).
    /// </summary>
    private void DrawEffects(Camera camera)
    {
        var systems = RenderRegistry.ParticleSystems;
        var trails = RenderRegistry.Trails;
        var bars = RenderRegistry.Bars;
        if (systems.Count == 0 && trails.Count == 0 && bars.Count == 0) return;
        // meshes drawn so far go out before the batch state changes
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        EffectGeometry.BillboardAxes(camera, out var right, out var up);
        for (var i = 0; i < systems.Count; i++) DrawParticles(systems[i], right, up);
        var cameraPosition = camera.Transform.Position;
        for (var i = 0; i < trails.Count; i++) DrawTrail(trails[i], cameraPosition);
        for (var i = 0; i < bars.Count; i++) DrawBar(bars[i], camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawBar(WorldBar bar, Camera camera)
    {
        if (!bar.IsDrawn) return;
        Span<Vector3> background = stackalloc Vector3[4];
        Span<Vector3> fill = stackalloc Vector3[4];
        var filled = EffectGeometry.BuildBar(bar, camera, background, fill);
        Quad(background, ToRaylib(bar.BackgroundColor));
        if (filled) Quad(fill, ToRaylib(bar.FillColor));
    }

    private static void Quad(ReadOnlySpan<Vector3> corners, RlColor colour)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (var i = 0; i < 4; i++) Vertex(corners[i]);
        Rlgl.End();
    }

    private static void DrawParticles(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var particles = system.Particles;
        if (particles.Length == 0) return;
        var local = system.SimulationSpace == ParticleSpace.Local;
        var toWorld = system.ParticleToWorld;
        var cubes = system.RenderMode == ParticleRenderMode.Cube;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var particle = ref particles[i];
            var centre = local ? Vector3.Transform(particle.Position, toWorld) : particle.Position;
            var colour = ToRaylib(particle.Color);
            if (cubes)
            {
                Raylib.DrawCubeV(centre, new Vector3(particle.Size), colour);
                continue;
            }
            var x = right * (particle.Size * 0.5f);
            var y = up * (particle.Size * 0.5f);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            Vertex(centre - x - y);
            Vertex(centre + x - y);
            Vertex(centre + x + y);
            Vertex(centre - x + y);
            Rlgl.End();
        }
    }

    private void DrawTrail(TrailRenderer trail, Vector3 cameraPosition)
    {
        var needed = EffectGeometry.MaxTrailVertices(trail);
        // grows only when a trail's ring is made bigger than any before
        if (_trailVertices.Length < needed) _trailVertices = new TrailVertex[needed];
        var count = EffectGeometry.BuildTrail(trail, cameraPosition, _trailVertices);
        for (var i = 0; i + 1 < count; i++)
        {
            ref readonly var a = ref _trailVertices[i];
            ref readonly var b = ref _trailVertices[i + 1];
            var ca = ToRaylib(a.Color);
            var cb = ToRaylib(b.Color);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
            Vertex(a.Left);
            Vertex(a.Right);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
            Vertex(b.Right);
            Vertex(b.Left);
            Rlgl.End();
        }
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static Vector3 Rgb(Color color) => new(color.R, color.G, color.B);

    private static RlColor ToRaylib(Color color) => new(color.R8, color.G8, color.B8, color.A8);

    // a material colour goes to the one-by-one shader as bytes: instanced tints are rounded the same way
    private static Color AsDrawn(Color color) => Color.FromBytes(color.R8, color.G8, color.B8, color.A8);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = 0; i < _unitMeshes.Length; i++) Raylib.UnloadMesh(_unitMeshes[i]);
        Raylib.UnloadMesh(_disc);
        // the cache frees the textures; the material must not free one of them again
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.White;
        _textures.Dispose();
        // the material's shader is ours; unloading the material frees its maps and the shader
        Raylib.UnloadMaterial(_material);
        _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.White;
        Raylib.UnloadMaterial(_instancedMaterial);
    }
}
