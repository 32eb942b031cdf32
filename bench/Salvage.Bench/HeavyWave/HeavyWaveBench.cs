using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Implementations.Assets;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;

namespace Salvage.Bench.HeavyWave;

/// <summary>
/// `heavy-wave [FRAMES] [ENEMIES] [PROJECTILES] [scaling] [profile]` (defaults 600, 150, 300): the shipped game
/// on its first level, headless, with the floor grown to 40 x 40, enemies from the shipped templates
/// chasing and hitting the standing player, who fires back, and shots of the shipped
/// `templates/projectiles/Bullet` crossing the arena (hitting enemies, the player and the walls, handed
/// back to their pool and fired again). Nobody dies, so every measured frame is the same fight. Prints the
/// median frame time and the bytes allocated per frame over the measured frames; `scaling` runs the
/// fight again at 25, 50, 100, 200 and 400 chasers and prints t(400)/t(100); `profile` prints where the
/// frames went (time and bytes per system, component class and routine).
/// </summary>
public static class HeavyWaveBench
{
    private const int WarmUpFrames = 60 * 15;

    public readonly record struct Result(int Enemies, int Chasing, int Attacking, int Projectiles, long Hits, double MedianMs, double BytesPerFrame, int AllocatingFrames, int Errors);

    public static int Run(int frames, int enemies, int projectiles, bool scaling, bool profile, bool allocationsOnly = false)
    {
        if (allocationsOnly)
        {
            var log = new FrameAllocations();
            var traced = Measure(frames, enemies, projectiles, null, log);
            if (traced == null) return 1;
            Print(traced.Value, frames);
            foreach (var line in log.Lines) Console.WriteLine("  " + line);
            return traced.Value.Errors == 0 ? 0 : 1;
        }
        if (profile)
        {
            // the profiler's own cost is in these figures: the plain run follows
            var profiler = new FrameProfile();
            var profiled = Measure(frames, enemies, projectiles, profiler);
            if (profiled == null) return 1;
            Console.WriteLine("with the profiler on:");
            Print(profiled.Value, frames);
            profiler.Print(frames, 30);
            Console.WriteLine("without it:");
        }
        var result = Measure(frames, enemies, projectiles, null);
        if (result == null) return 1;
        Print(result.Value, frames);
        // the lines the headline mode quotes
        Headline.Figure("heavy wave frame", result.Value.MedianMs, "ms");
        Headline.Figure("heavy wave allocation", result.Value.BytesPerFrame, "B per frame");
        if (!scaling) return result.Value.Errors == 0 ? 0 : 1;

        var medians = new Dictionary<int, double>();
        Console.WriteLine($"scaling ({projectiles} projectiles, {frames} frames each):");
        foreach (var count in new[] { 25, 50, 100, 200, 400 })
        {
            var run = Measure(frames, count, projectiles, null);
            if (run == null) return 1;
            medians[count] = run.Value.MedianMs;
            Console.WriteLine($"  {count,3} enemies (chasing {run.Value.Chasing,3}, attacking {run.Value.Attacking,3}): {run.Value.MedianMs:F3} ms/frame median, {run.Value.BytesPerFrame:F1} B/frame, {run.Value.AllocatingFrames} frames allocated, errors {run.Value.Errors}");
        }
        Console.WriteLine($"scaling: t(400)/t(100) = {medians[400] / medians[100]:F2}, t(200)/t(100) = {medians[200] / medians[100]:F2}, t(100)/t(25) = {medians[100] / medians[25]:F2}");
        Headline.Figure("heavy wave scaling ratio", medians[400] / medians[100], "x");
        return 0;
    }

    private static void Print(Result result, int frames)
    {
        Console.WriteLine($"enemies {result.Enemies} (chasing {result.Chasing}, attacking {result.Attacking}), projectiles {result.Projectiles} (templates/projectiles/Bullet, {result.Hits} landed while measured), frames {frames}, errors {result.Errors}");
        Console.WriteLine($"heavy wave: {result.MedianMs:F3} ms/frame median, {result.BytesPerFrame:F1} B/frame, {result.AllocatingFrames} of {frames} frames allocated");
    }

    public static Result? Measure(int frames, int enemies, int projectiles, IFrameProfiler profile, FrameAllocations allocations = null)
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        Screen.SetSize(540, 960);
        AssetCatalog.Install(host.Engine, ContentLibrary.Open());
        ScriptedPointerInput.Install();
        var errorsBefore = Log.ErrorCount;
        host.Scenes.LoadScene("scenes/Boot");
        host.Step(2);
        if (!host.StepUntil(() => Gameplay(host)?.CharacterController?.Joystick != null, 900))
        {
            Console.Error.WriteLine("heavy wave: the first level did not start");
            return null;
        }
        var gameplay = Gameplay(host);
        var level = gameplay.SceneObject.Scene;
        host.Scenes.SetActiveScene(level);
        EngineObject.Destroy(level.RootObjects.First(o => o.Name == "Enemies"));
        var floor = new SceneObject("Arena Floor", null, active: false);
        typeof(NavigationFloor).GetField("_size", BindingFlags.Instance | BindingFlags.NonPublic)!
            .SetValue(floor.AddComponent<NavigationFloor>(), new Vector2(40f, 40f));
        floor.SetActive(true);

        // the player stands and takes every hit without dying: a steady fight, no respawns
        MakeInvincible(gameplay.Character);

        var assets = (AssetsManager)Scope(host).Container.Resolve(typeof(AssetsManager));
        var kinds = new[] { "Crawler", "Walker", "Climber" };
        var units = new List<Unit>();
        for (var i = 0; i < enemies; i++)
        {
            var contract = new CatalogInstantiateContract<Unit>(new ComponentReference<Unit>($"templates/units/{kinds[i % kinds.Length]}"));
            var task = assets.GetAsset<Unit>(contract);
            while (!task.IsCompleted) host.Step();
            units.Add(task.Result);
        }
        var random = new Random(1);
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            var angle = i * (MathF.Tau / units.Count);
            var radius = 8f + 10f * (float)random.NextDouble();
            var point = new SceneObject("Patrol", null).Transform;
            point.Position = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            unit.Transform.SetParent(null);
            unit.Transform.Position = point.Position;
            ((EnemyController)unit.CharacterController).Activate();
            unit.GetAttribute<DynamicsTag, PatrolPointsAttribute>().SetValue(new[] { point, point });
            // hit by the player and the crossing shots, but never killed: the crowd stays the same
            MakeInvincible(unit);
        }
        host.Step(120); // out of their holes
        foreach (var unit in units)
            unit.AddAttribute<EffectsTag, AngryEffectAttribute>();

        // the pools are reserved at the fight's size, so no burst builds a shot or a spark during play
        var bullets = new CatalogInstantiateContract<Projectile>(new ComponentReference<Projectile>("templates/projectiles/Bullet"));
        if (!Wait(host, assets.Reserve(bullets, projectiles + projectiles / 4))) return null;
        if (assets.TryGetPooled<Projectile>(bullets, null, out var sample))
        {
            var sparks = (SceneObject)typeof(Projectile).GetField("_otherParticle", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(sample);
            sample.Release();
            // an impact lives half a second: room for two seconds of every shot landing on a wall
            if (!Wait(host, assets.Reserve(new ObjectInstantiateContract<ImpactEffect>(sparks.GetComponent<ImpactEffect>()), projectiles * 2))) return null;
        }
        var gunner = new SceneObject("Gunner", null, active: false).AddComponent<Gunner>();
        gunner.Setup(assets, bullets, projectiles, random);
        gunner.SceneObject.SetActive(true);

        // the crowd closes in and settles around the player; the pools grow to their size
        host.Step(WarmUpFrames);

        var times = new double[frames];
        var clock = new Stopwatch();
        var allocatingFrames = 0;
        var hitsBefore = gunner.Landed;
        host.Engine.Profiler = (IFrameProfiler)allocations ?? profile;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var frameBefore = GC.GetAllocatedBytesForCurrentThread();
            allocations?.BeginFrame();
            clock.Restart();
            host.Step();
            times[i] = clock.Elapsed.TotalMilliseconds;
            allocations?.EndFrame(i);
            if (GC.GetAllocatedBytesForCurrentThread() != frameBefore) allocatingFrames++;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Engine.Profiler = null;
        Array.Sort(times);
        var attacking = units.Count(u => u.ContainAttribute<EffectsTag, AttackEffectAttribute>());
        var chasing = units.Count(u => u.GetComponent<AngryAttributeHandler>().IsMove);
        return new Result(units.Count, chasing, attacking, projectiles, gunner.Landed - hitsBefore, times[frames / 2],
            allocated / (double)frames, allocatingFrames, Log.ErrorCount - errorsBefore);
    }

    private static bool Wait(HeadlessHost host, Task task)
    {
        if (host.StepUntil(() => task.IsCompleted, 600) && task.IsCompletedSuccessfully) return true;
        Console.Error.WriteLine($"heavy wave: reserving a pool failed: {task.Exception?.GetBaseException().Message ?? "not done in 600 frames"}");
        return false;
    }

    private static void MakeInvincible(Unit unit)
        => typeof(HealthAttribute).GetField("_invincible", BindingFlags.Instance | BindingFlags.NonPublic)!
            .SetValue(unit.GetAttribute<CharactersTag, HealthAttribute>(), true);

    private static GameplayController Gameplay(HeadlessHost host)
    {
        foreach (var scene in host.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                var gameplay = root.GetComponent<GameplayController>();
                if (gameplay != null)
                    return gameplay;
            }
        return null;
    }

    private static GameScope Scope(HeadlessHost host)
        => host.Scenes.DontDestroyOnLoadScene.RootObjects.Select(o => o.GetComponent<GameScope>()).First(s => s != null);
}

/// <summary>
/// Keeps so many shots in the air: each is taken from the projectile pool at a point on the arena's edge
/// and fired across it at chest height; when it lands (an enemy, the player, a wall) or arrives it goes
/// back to the pool and the next frame fires another in its place, as the guns do: from the pool when
/// one waits there, else a new one.
/// </summary>
public sealed class Gunner : Component
{
    private AssetsManager _assets;
    private CatalogInstantiateContract<Projectile> _contract;
    private Random _random;
    private int _wanted;
    private List<Projectile> _flying;
    private readonly List<Task<Projectile>> _pending = new(64);

    /// <summary>Shots that ended since the start (landed or arrived).</summary>
    public long Landed { get; private set; }

    public void Setup(AssetsManager assets, CatalogInstantiateContract<Projectile> contract, int wanted, Random random)
    {
        _assets = assets;
        _contract = contract;
        _wanted = wanted;
        _random = random;
        _flying = new List<Projectile>(wanted);
    }

    protected override void Update()
    {
        for (var i = _flying.Count - 1; i >= 0; i--)
        {
            var projectile = _flying[i];
            if (projectile.Exists() && projectile.IsMove) continue;
            _flying.RemoveAt(i);
            Landed++;
        }
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var task = _pending[i];
            if (!task.IsCompleted) continue;
            _pending.RemoveAt(i);
            if (task.IsCompletedSuccessfully && task.Result.Exists()) Fire(task.Result);
        }
        while (_flying.Count + _pending.Count < _wanted)
        {
            if (_assets.TryGetPooled<Projectile>(_contract, null, out var pooled))
            {
                if (!pooled.Exists()) break;
                Fire(pooled);
                continue;
            }
            var task = _assets.GetAsset<Projectile>(_contract);
            if (task.IsCompletedSuccessfully)
            {
                if (!task.Result.Exists()) break;
                Fire(task.Result);
            }
            else
                _pending.Add(task);
        }
    }

    private void Fire(Projectile projectile)
    {
        var angle = (float)(_random.NextDouble() * MathF.Tau);
        var height = 0.6f + 0.8f * (float)_random.NextDouble();
        var from = new Vector3(MathF.Cos(angle) * 19f, height, MathF.Sin(angle) * 19f);
        projectile.Transform.SetParent(null);
        projectile.Transform.SetPositionAndRotation(from, Quaternion.Identity);
        projectile.SetShooter(Transform);
        projectile.MoveTo(new Vector3(-from.X, height, -from.Z));
        _flying.Add(projectile);
    }
}
