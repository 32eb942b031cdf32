/*
 * Guards the frame loop against garbage: it runs moving particle systems, trails and a following
 * camera, and requires that 200 frames allocate no bytes on the test's thread. Each measured frame
 * is a host step followed by a walk over the effect data as a renderer would read it. Everything
 * that allocates, such as building the scene and the vertex buffer, must come before the first
 * reading of the counter.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Rendering;

public class EffectAllocationTests : IDisposable
{
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(10);
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    public void Dispose() => _host.Dispose();

    private sealed class Circler : Component
    {
        public float Phase;

        /// <summary>
        /// Moves the object on a circle of radius 3 at 4 radians a second, so the trail keeps
        /// getting new points.
        /// </summary>
        protected override void Update()
        {
            var angle = Phase + Time.CurrentTime * 4f;
            Transform.Position = new Vector3(MathF.Cos(angle) * 3f, 1f, MathF.Sin(angle) * 3f);
        }
    }

    // What the desktop renderer reads per frame on the engine side, without the raylib calls.
    private static float WalkLikeTheRenderer(TrailVertex[] vertices)
    {
        var sum = 0f;
        EffectGeometry.BillboardAxes(Camera.Main, out var right, out _);
        var systems = RenderRegistry.ParticleSystems;
        for (var s = 0; s < systems.Count; s++)
        {
            var toWorld = systems[s].ParticleToWorld;
            foreach (ref readonly var particle in systems[s].Particles)
                sum += Vector3.Transform(particle.Position + right * particle.Size, toWorld).X + particle.Color.A;
        }
        var trails = RenderRegistry.Trails;
        for (var t = 0; t < trails.Count; t++)
        {
            var count = EffectGeometry.BuildTrail(trails[t], Camera.Main.Transform.Position, vertices);
            for (var i = 0; i < count; i++) sum += vertices[i].Left.X + vertices[i].Color.R;
        }
        return sum;
    }

    [Fact]
    public void Ten_particle_systems_ten_trails_and_a_following_camera_allocate_nothing_per_frame()
    {
        var cameraObject = new SceneObject("camera", null, active: false);
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();
        cameraObject.SetActive(true);
        for (var i = 0; i < 10; i++)
        {
            var obj = new SceneObject("effect " + i, null, active: false);
            obj.AddComponent<Circler>().Phase = i;
            var system = obj.AddComponent<ParticleSystem>();
            system.Looping = true;
            system.Duration = 0.5f;
            system.EmissionRate = 100f;
            system.Bursts.Add(new ParticleBurst(0.1f, 10));
            system.StartLifetime = new FloatRange(0.3f, 0.6f);
            system.GravityModifier = 1f;
            // The remainders by 2 and by 3 together cover all four pairs of shape and simulation
            // space.
            system.Shape = i % 2 == 0 ? ParticleShape.Sphere : ParticleShape.Cone;
            system.SimulationSpace = i % 3 == 0 ? ParticleSpace.Local : ParticleSpace.World;
            system.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            system.ColorOverLifetime = new ColorGradient(Color.White, Color.Clear);
            var trail = obj.AddComponent<TrailRenderer>();
            trail.Time = 0.4f;
            trail.WidthOverTime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            obj.SetActive(true);
            if (i == 0) VirtualCamera.CreateFollowBehind(obj.Transform).PositionDamping = 0.3f;
        }
        var vertices = new TrailVertex[TrailRenderer.DefaultMaxPoints + 1];

        // 100 frames of 10 ms are one second, longer than any particle lifetime (0.6 s) or trail
        // (0.4 s), so the counts have levelled off. The extra walk gets its own code compiled too.
        _host.Step(100, Frame); // warm-up: pools filled, code compiled
        WalkLikeTheRenderer(vertices);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0f;
        for (var frame = 0; frame < 200; frame++)
        {
            _host.Step(1, Frame);
            sum += WalkLikeTheRenderer(vertices);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(float.IsFinite(sum));
        var systems = RenderRegistry.ParticleSystems;
        // The ranges show that the effects were really running, since an idle scene would also
        // allocate nothing. About 100 particles a second living 0.45 s on average make 45, and the
        // bursts add some. A 0.4 s trail at 10 ms a frame has at most 41 points.
        for (var s = 0; s < systems.Count; s++) Assert.InRange(systems[s].ParticleCount, 20, 120);
        Assert.All(RenderRegistry.Trails, trail => Assert.InRange(trail.PointCount, 20, 41));
    }
}
