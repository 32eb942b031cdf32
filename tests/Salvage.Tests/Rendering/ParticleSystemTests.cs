/*
 * Steps particle systems on a headless host in fixed frames and checks particle counts, the end of
 * emission and play, and how motion, size and colour develop. MakeSystem sets a system up while
 * its object is inactive, because activation starts it unless PlayOnEnable is off. Effect builds a
 * chain of three systems for the calls that reach children. IsEmitting and IsPlaying differ: a
 * stopped system goes on playing until its last particle has died.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Rendering;

public class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// At 10 ms a frame, step counts read as hundredths of a second: 25 steps are 0.25 s.
    /// </summary>
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(10);
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The seed is set before activation, so the random draws repeat from run to run. setUp must do
    /// all its work before SetActive, as a burst at time 0 comes out in the first step.
    /// </summary>
    private static ParticleSystem MakeSystem(Action<ParticleSystem> setUp, string name = "effect")
    {
        var obj = new SceneObject(name, null, active: false);
        var system = obj.AddComponent<ParticleSystem>();
        system.SetRandomSeed(7);
        setUp(system);
        obj.SetActive(true);
        return system;
    }

    [Fact]
    public void A_burst_lets_out_its_count_at_once_and_the_particles_die_at_the_end_of_their_lifetime()
    {
        var system = MakeSystem(s =>
        {
            s.EmissionRate = 0f;
            s.Bursts.Add(new ParticleBurst(0f, 12));
            s.Bursts.Add(new ParticleBurst(0.5f, 5));
            s.StartLifetime = new FloatRange(0.3f);
            s.Duration = 1f;
        });

        _host.Step(1, Frame);
        Assert.Equal(12, system.ParticleCount);
        _host.Step(25, Frame); // 0.26 s: the first burst is still alive
        Assert.Equal(12, system.ParticleCount);
        _host.Step(10, Frame); // 0.36 s: gone
        Assert.Equal(0, system.ParticleCount);
        // No particle is left, but the 1 s cycle still runs and the second burst is due, so the
        // system still counts as playing.
        Assert.True(system.IsPlaying);
        _host.Step(15, Frame); // 0.51 s: the second burst
        Assert.Equal(5, system.ParticleCount);

        // This makes 131 frames, or 1.31 s: past the 1 s duration and past the death of the second
        // burst at about 0.8 s.
        _host.Step(80, Frame);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsEmitting);
        Assert.False(system.IsPlaying);
    }

    [Theory]
    [InlineData(true, 3f, 60)]   // a loop goes on emitting: 20 per second for 3 s
    [InlineData(false, 3f, 20)]  // a one-shot emits for one cycle of 1 s
    public void The_emission_rate_lets_out_particles_per_second_while_the_cycle_runs(bool looping, float seconds, int expected)
    {
        var system = MakeSystem(s =>
        {
            s.Looping = looping;
            s.Duration = 1f;
            s.EmissionRate = 20f;
            s.StartLifetime = new FloatRange(100f); // nothing dies, so the count is the total let out
        });

        _host.Step((int)(seconds * 100), Frame);

        // The rate comes to 0.2 of a particle per frame, so the range tolerates a last particle
        // that falls just beyond the final frame.
        Assert.InRange(system.ParticleCount, expected - 1, expected);
        Assert.Equal(looping, system.IsEmitting);
    }

    [Fact]
    public void Bursts_of_a_loop_fire_again_every_cycle()
    {
        var system = MakeSystem(s =>
        {
            s.Looping = true;
            s.Duration = 0.25f;
            s.EmissionRate = 0f;
            s.Bursts.Add(new ParticleBurst(0f, 4));
            s.StartLifetime = new FloatRange(100f);
        });

        // The end lies between the cycle starts at 0.75 and 1 s, so exactly four bursts of 4 have
        // fired, and the long lifetime keeps all 16.
        _host.Step(95, Frame); // 0.95 s: cycles started at 0, 0.25, 0.5, 0.75

        Assert.Equal(16, system.ParticleCount);
    }

    [Fact]
    public void Stopping_ends_emission_but_lets_the_particles_out_live_and_a_full_pool_drops_new_ones()
    {
        var system = MakeSystem(s =>
        {
            s.Looping = true;
            s.EmissionRate = 1000f;
            s.MaxParticles = 50;
            s.StartLifetime = new FloatRange(0.2f);
        });

        // 1000 per second is 10 a frame, so the pool of 50 is full after five frames and the other
        // 50 are dropped. At 0.1 s none has reached its 0.2 s lifetime.
        _host.Step(10, Frame);
        Assert.Equal(50, system.ParticleCount);

        system.Stop();
        _host.Step(1, Frame);
        Assert.Equal(50, system.ParticleCount);
        Assert.True(system.IsPlaying);
        // With the step above, 0.26 s have passed since the stop, longer than even the youngest
        // particle can live.
        _host.Step(25, Frame);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);

        system.Play();
        _host.Step(1, Frame);
        // One frame after the restart, 10 new particles are out, counted from an empty pool.
        Assert.Equal(10, system.ParticleCount);
        // With clear the particles go at once, without a further step.
        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void A_one_shot_with_the_destroy_stop_action_removes_its_object_when_its_last_particle_dies()
    {
        var system = MakeSystem(s =>
        {
            s.EmissionRate = 0f;
            s.Duration = 0.1f;
            s.Bursts.Add(new ParticleBurst(0f, 8));
            // The spread of lifetimes lets some particles outlast the 0.3 s checked first, while
            // the 0.5 s checked last is beyond the longest possible life.
            s.StartLifetime = new FloatRange(0.2f, 0.4f);
            s.StopAction = StopAction.Destroy;
        });
        // Kept in a local, since the object is asked about after its own system has had it
        // destroyed.
        var obj = system.SceneObject;

        _host.Step(30, Frame); // emission over at 0.1 s, but particles still alive
        Assert.True(obj.Exists());
        Assert.Contains(system, RenderRegistry.ParticleSystems);

        _host.Step(20, Frame);
        Assert.False(obj.Exists());
        Assert.DoesNotContain(system, RenderRegistry.ParticleSystems);
    }

    [Fact]
    public void Particles_start_from_the_shape_and_fall_with_gravity_size_and_colour_follow_their_life()
    {
        var system = MakeSystem(s =>
        {
            s.EmissionRate = 0f;
            s.Bursts.Add(new ParticleBurst(0f, 30));
            s.Shape = ParticleShape.Cone;
            s.ConeAngle = 10f;
            // Without a radius all particles start at one point, so their positions later depend
            // on velocity alone.
            s.ShapeRadius = 0f;
            s.StartSpeed = new FloatRange(10f);
            s.StartLifetime = new FloatRange(1f);
            s.GravityModifier = 1f;
            s.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            s.StartSize = new FloatRange(0.4f);
            s.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
        });
        // Moved before the first step lets the burst out, so the particles start at height 10,
        // which the Y check below relies on.
        system.Transform.Position = new Vector3(0, 10, 0);

        _host.Step(1, Frame);
        _host.Step(50, Frame); // each particle has lived 0.5 s

        var particles = system.Particles;
        Assert.Equal(30, particles.Length);
        foreach (var particle in particles)
        {
            // the cone points along +Z (10 degrees wide): about 10 units per second ahead, no gravity on Z
            Assert.InRange(particle.Velocity.Z, 9.8f, 10f);
            // Nothing changes the speed along Z, so the distance is speed times 0.5 s: about 4.92
            // at 9.85 units per second.
            Assert.Equal(0.5f * particle.Velocity.Z, particle.Position.Z, 2);
            // gravity took 4.9 units per second off the start speed and pulled the particle down
            // by g t^2 / 2 (1.25 in fifty 10 ms steps)
            var startUp = particle.Velocity.Y + 9.81f * 0.5f;
            // A speed of 10 at the 10 degree edge of the cone has a sideways part of 10 sin 10,
            // about 1.74, hence the limit of 1.8.
            Assert.InRange(startUp, -1.8f, 1.8f);
            // The 1.25 is the stepped sum 9.81 * 0.01 * 0.01 * (1 + 2 + ... + 50), slightly more
            // than the 1.23 of the continuous formula.
            Assert.Equal(10f + 0.5f * startUp - 1.25f, particle.Position.Y, 1);
            // Halfway through life the size curve is at 0.5, so 0.4 becomes 0.2, and alpha has
            // likewise fallen from 1 to 0.5.
            Assert.Equal(0.2f, particle.Size, 2);
            Assert.Equal(0.5f, particle.Color.A, 2);
        }
    }

    /// <summary>A muzzle flash of three emitters: the root, a child and a grandchild on an inactive object.</summary>
    private static (ParticleSystem Root, ParticleSystem Child, ParticleSystem Grandchild) Effect()
    {
        var root = MakeSystem(s => { s.PlayOnEnable = false; s.Looping = true; });
        ParticleSystem Below(Transform parent, string name, bool active)
        {
            var obj = new SceneObject(name, parent, active: false);
            var system = obj.AddComponent<ParticleSystem>();
            system.PlayOnEnable = false;
            system.Looping = true;
            system.EmissionRate = 1000f;
            obj.SetActive(active);
            return system;
        }
        var child = Below(root.Transform, "sparks", true);
        var grandchild = Below(child.Transform, "smoke", false);
        return (root, child, grandchild);
    }

    public static TheoryData<bool> WithChildren => new() { true, false };

    [Theory]
    [MemberData(nameof(WithChildren))]
    public void Play_and_stop_reach_the_systems_below_unless_asked_not_to(bool withChildren)
    {
        var (root, child, grandchild) = Effect();
        _host.Step(1, Frame);
        Assert.False(root.IsEmitting || child.IsEmitting || grandchild.IsEmitting, "none plays on its own");

        root.Play(withChildren);
        // The grandchild must report emitting even though its object is inactive.
        Assert.Equal((true, withChildren, withChildren), (root.IsEmitting, child.IsEmitting, grandchild.IsEmitting));

        // Without children the first call started only the root, so these two are started by hand
        // to give the stop something to reach or to spare.
        child.Play(false);
        grandchild.Play(false);
        _host.Step(5, Frame);
        Assert.True(child.ParticleCount > 0);
        root.Stop(withChildren, clear: true);
        Assert.Equal((false, !withChildren, !withChildren), (root.IsEmitting, child.IsEmitting, grandchild.IsEmitting));
        // The child's particles are cleared exactly when the stop was passed down to it.
        Assert.Equal(withChildren, child.ParticleCount == 0);
    }

    [Fact]
    public void A_child_system_enabled_with_its_parent_starts_by_its_own_flag()
    {
        var obj = new SceneObject("effect", null, active: false);
        obj.AddComponent<ParticleSystem>().PlayOnEnable = true;
        // The parent is still inactive, so this system is not enabled yet and its flag can be set
        // in time.
        var quiet = new SceneObject("quiet", obj.Transform).AddComponent<ParticleSystem>();
        quiet.PlayOnEnable = false;
        obj.SetActive(true);
        Assert.False(quiet.IsEmitting);
    }
}
