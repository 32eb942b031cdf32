using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// A particle effect simulated in the engine (the back end only draws it): particles let out at a rate
/// and in bursts over an emission cycle of <see cref="Duration"/> seconds, repeated when
/// <see cref="Looping"/>. Each particle starts with a lifetime, speed, size and colour picked from their
/// ranges, falls with gravity times <see cref="GravityModifier"/>, and scales its size and tints its
/// colour over its life. Particles live in an array of <see cref="MaxParticles"/> made once, so a
/// running effect allocates nothing; past the limit new particles are dropped.
/// Simulated in LateUpdate, after the things it is attached to have moved.
/// </summary>
public sealed class ParticleSystem : Component, IRegistryMember
{
    private Particle[] _particles = new Particle[DefaultMaxParticles];
    private int _count;
    private bool _emitting;
    private bool _alive; // emitting or particles left: the stop action fires when this turns false
    private float _cycleTime;
    private float _rateCarry;
    private ParticleRandom _random = new(GameRandom.NextStreamSeed());

    public const int DefaultMaxParticles = 256;

    int IRegistryMember.RegistrySlot { get; set; } = -1;

    /// <summary>Length of one emission cycle, seconds.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Repeat the cycle until stopped; otherwise emission ends after one cycle.</summary>
    public bool Looping { get; set; }

    /// <summary>Start playing whenever the component becomes enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles per second while emitting (0: bursts only).</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles let out at given times of the cycle.</summary>
    public List<ParticleBurst> Bursts { get; } = new();

    public FloatRange StartLifetime { get; set; } = new(1f);

    /// <summary>Units per second along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = new(5f);

    /// <summary>Width of the quad or cube, units.</summary>
    public FloatRange StartSize { get; set; } = new(0.2f);

    public ColorRange StartColor { get; set; } = new(Color.White);

    /// <summary>Multiplies the world's gravity (9.81 units per second squared downwards).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Size factor over the particle's life (time 0..1); null keeps the start size.</summary>
    public AnimationCurve SizeOverLifetime { get; set; }

    /// <summary>Tint over the particle's life (time 0..1), multiplied with the start colour; null keeps it.</summary>
    public ColorGradient ColorOverLifetime { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    /// <summary>Radius of the sphere, or of the cone's base disc.</summary>
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone around the object's forward axis, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    public StopAction StopAction { get; set; }

    /// <summary>Most particles alive at once; changing it keeps the living ones that fit (the pool is resized on the next emission).</summary>
    public int MaxParticles { get; set; } = DefaultMaxParticles;

    /// <summary>Restarts the random sequence, so a test or a replay sees the same particles.</summary>
    public void SetRandomSeed(uint seed) => _random = new ParticleRandom(seed);

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Time within the current emission cycle, seconds.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>The live particles, in <see cref="SimulationSpace"/>.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>What particle positions are relative to: the object for local simulation, the world otherwise.</summary>
    public Matrix4x4 ParticleToWorld => SimulationSpace == ParticleSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    /// <summary>
    /// Starts an emission cycle from its beginning (again, when already emitting: a second hit bursts
    /// again). Living particles stay. With <paramref name="withChildren"/> (the default) every particle
    /// system on the objects below starts too, as one effect made of several emitters.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(Transform, play: true, clear: false);
    }

    /// <summary>
    /// Stops emitting; the particles out live on unless <paramref name="clear"/>. With
    /// <paramref name="withChildren"/> (the default) the systems on the objects below stop too.
    /// </summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren) ForChildren(Transform, play: false, clear);
    }

    private void PlaySelf()
    {
        _emitting = true;
        _alive = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
    }

    private void StopSelf(bool clear)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    // every descendant once, inactive ones included (they carry on from there when shown)
    private static void ForChildren(Transform parent, bool play, bool clear)
    {
        if (parent == null) return;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is not ParticleSystem system || system.IsDestroyed) continue;
                if (play) system.PlaySelf();
                else system.StopSelf(clear);
            }
            ForChildren(child, play, clear);
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Lets out particles now, outside the cycle.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        _alive = true;
        var size = Math.Max(1, MaxParticles);
        if (size != _particles.Length)
        {
            Array.Resize(ref _particles, size);
            _count = Math.Min(_count, size);
        }
        var toWorld = SimulationSpace == ParticleSpace.World;
        var transform = Transform;
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn(toWorld, transform);
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Add(this);
        if (PlayOnEnable) PlaySelf(); // each system of an effect starts by its own flag
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Remove(this);
        _emitting = false;
        _alive = false;
        _count = 0;
    }

    protected internal override void LateUpdate() => Simulate(Time.DeltaTime);

    private void Simulate(float deltaTime)
    {
        if (deltaTime < 0f) deltaTime = 0f;
        AgeParticles(deltaTime);
        if (_emitting) RunCycle(deltaTime);
        if (!_alive || _emitting || _count > 0) return;
        _alive = false;
        switch (StopAction)
        {
            case StopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case StopAction.Destroy:
                Destroy(SceneObject);
                break;
        }
    }

    private void AgeParticles(float deltaTime)
    {
        var fall = Physics.Gravity * (GravityModifier * deltaTime);
        var sizeCurve = SizeOverLifetime;
        var tint = ColorOverLifetime;
        for (var i = 0; i < _count; i++)
        {
            ref var particle = ref _particles[i];
            particle.Age += deltaTime;
            if (particle.Age >= particle.Lifetime)
            {
                // the last one takes its place and is aged in this same pass
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            particle.Velocity += fall;
            particle.Position += particle.Velocity * deltaTime;
            var t = particle.Age / particle.Lifetime;
            particle.Size = sizeCurve != null ? particle.StartSize * sizeCurve.Evaluate(t) : particle.StartSize;
            particle.Color = tint != null ? particle.StartColor * tint.Evaluate(t) : particle.StartColor;
        }
    }

    private void RunCycle(float deltaTime)
    {
        var duration = MathF.Max(Duration, 1e-3f);
        var from = _cycleTime;
        var to = from + deltaTime;
        while (true)
        {
            var end = MathF.Min(to, duration);
            EmitBetween(from, end, end >= duration);
            if (to < duration)
            {
                _cycleTime = to;
                return;
            }
            if (!Looping)
            {
                _cycleTime = duration;
                _emitting = false;
                return;
            }
            from = 0f;
            to -= duration;
        }
    }

    /// <summary>Bursts due in [from, to) (to included at the end of the cycle) and the rate's share of the span.</summary>
    private void EmitBetween(float from, float to, bool cycleEnds)
    {
        var bursts = Bursts;
        for (var b = 0; b < bursts.Count; b++)
        {
            var time = bursts[b].Time;
            if (time >= from && (time < to || (cycleEnds && time <= to))) Emit(bursts[b].Count);
        }
        if (EmissionRate <= 0f) return;
        _rateCarry += EmissionRate * (to - from);
        var whole = (int)_rateCarry;
        _rateCarry -= whole;
        Emit(whole);
    }

    private void Spawn(bool toWorld, Transform transform)
    {
        Vector3 position, direction;
        if (Shape == ParticleShape.Cone)
        {
            var angle = _random.Next() * MathF.Tau;
            var radius = ShapeRadius * MathF.Sqrt(_random.Next());
            position = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
            var cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * (MathF.PI / 180f));
            var cos = 1f - _random.Next() * (1f - cosMax);
            var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            var turn = _random.Next() * MathF.Tau;
            direction = new Vector3(sin * MathF.Cos(turn), sin * MathF.Sin(turn), cos);
        }
        else
        {
            direction = _random.OnUnitSphere();
            position = direction * (ShapeRadius * MathF.Cbrt(_random.Next()));
        }
        if (toWorld)
        {
            position = transform.TransformPoint(position);
            direction = transform.TransformDirection(direction);
        }

        ref var particle = ref _particles[_count++];
        particle.Position = position;
        particle.Velocity = direction * StartSpeed.Lerp(_random.Next());
        particle.StartSize = StartSize.Lerp(_random.Next());
        particle.StartColor = StartColor.Lerp(_random.Next());
        particle.Age = 0f;
        particle.Lifetime = MathF.Max(StartLifetime.Lerp(_random.Next()), 1e-4f);
        particle.Size = SizeOverLifetime != null ? particle.StartSize * SizeOverLifetime.Evaluate(0f) : particle.StartSize;
        particle.Color = ColorOverLifetime != null ? particle.StartColor * ColorOverLifetime.Evaluate(0f) : particle.StartColor;
    }
}
