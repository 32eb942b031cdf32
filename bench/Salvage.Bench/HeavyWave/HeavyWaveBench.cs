using System.Diagnostics;
using System.Numerics;
using Implementations.Assets;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;

namespace Salvage.Bench.HeavyWave;

/// <summary>
/// `heavy-wave [FRAMES] [ENEMIES] [PROJECTILES] [bones-off]` (defaults 600, 150, 300): the shipped game on its first level, headless, with the floor grown to 40 x 40,
/// 150 enemies from the shipped templates chasing the standing player (who cannot die) and 300
/// projectile stand-ins (kinematic spheres on the projectile layer, moved every physics step) in flight.
/// Prints the median frame time and the bytes allocated per frame over the measured frames.
/// </summary>
public static class HeavyWaveBench
{
    public static int Run(int frames, int enemies = 150, int projectiles = 300, bool bonesOff = false)
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        Screen.SetSize(540, 960);
        AssetCatalog.Install(host.Engine, ContentLibrary.Open());
        ScriptedPointerInput.Install();
        host.Scenes.LoadScene("scenes/Boot");
        host.Step(2);
        if (!host.StepUntil(() => Gameplay(host)?.CharacterController?.Joystick != null, 900))
        {
            Console.Error.WriteLine("heavy wave: the first level did not start");
            return 1;
        }
        var gameplay = Gameplay(host);
        var level = gameplay.SceneObject.Scene;
        host.Scenes.SetActiveScene(level);
        EngineObject.Destroy(level.RootObjects.First(o => o.Name == "Enemies"));
        var floor = new SceneObject("Arena Floor", null, active: false);
        floor.AddComponent<NavigationFloor>().GetType().GetField("_size", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(floor.GetComponent<NavigationFloor>(), new Vector2(40f, 40f));
        floor.SetActive(true);

        var player = gameplay.Character;
        // the player stands and takes every hit without dying: a steady fight, no respawns
        typeof(HealthAttribute).GetField("_invincible", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(player.GetAttribute<CharactersTag, HealthAttribute>(), true);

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
        }
        host.Step(120); // out of their holes
        foreach (var unit in units)
            unit.AddAttribute<EffectsTag, AngryEffectAttribute>();

        for (var i = 0; i < projectiles; i++)
        {
            var projectile = new SceneObject("Projectile", null, active: false) { Layer = Layers.Projectile };
            var body = projectile.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            projectile.AddComponent<SphereCollider>().Radius = 0.1f;
            projectile.AddComponent<ProjectileStandIn>().Launch(i, random);
            projectile.SetActive(true);
        }

        // The body's bones are still in the physics world while a unit lives; with `bones-off` they are taken
        // out (colliders and bodies of the ragdoll layer, the head zone kept), as they will be once they
        // join physics only on death.
        if (bonesOff)
            foreach (var unit in units)
                foreach (var component in unit.SceneObject.GetComponentsInChildren<Component>(true))
                    if (component.SceneObject.Layer == Layers.Ragdoll && component.SceneObject.Name != "Head Zone"
                        && component is Collider or Rigidbody)
                        component.Enabled = false;
        // the crowd closes in and settles around the player; the pools grow to their size
        host.Step(60 * 15);

        var times = new double[frames];
        var clock = new Stopwatch();
        var before = GC.GetTotalAllocatedBytes(true);
        for (var i = 0; i < frames; i++)
        {
            clock.Restart();
            host.Step();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        var allocated = GC.GetTotalAllocatedBytes(true) - before;
        Array.Sort(times);
        var attacking = units.Count(u => u.ContainAttribute<EffectsTag, AttackEffectAttribute>());
        var chasing = units.Count(u => u.GetComponent<AngryAttributeHandler>().IsMove);
        Console.WriteLine($"enemies {units.Count} (chasing {chasing}, attacking {attacking}), projectiles {projectiles} (kinematic stand-ins), bones {(bonesOff ? "off" : "in physics")}, frames {frames}, errors {Log.ErrorCount}");
        Console.WriteLine($"heavy wave: {times[frames / 2]:F3} ms/frame median, {allocated / frames} B/frame");
        return 0;
    }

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

/// <summary>Stands in for a projectile in flight: a kinematic sphere flying back and forth across the arena each physics step.</summary>
public sealed class ProjectileStandIn : Component
{
    private Vector3 _from;
    private Vector3 _to;
    private float _speed;
    private float _travelled;

    public void Launch(int index, Random random)
    {
        var angle = (float)(random.NextDouble() * MathF.Tau);
        var height = 0.6f + 0.8f * (float)random.NextDouble();
        _from = new Vector3(MathF.Cos(angle) * 18f, height, MathF.Sin(angle) * 18f);
        _to = new Vector3(-_from.X, height, -_from.Z);
        _speed = 15f + 10f * (float)random.NextDouble();
        _travelled = (float)random.NextDouble() * Vector3.Distance(_from, _to);
    }

    protected override void FixedUpdate()
    {
        var length = Vector3.Distance(_from, _to);
        _travelled += _speed * Time.FixedDeltaTime;
        if (_travelled > length)
        {
            _travelled -= length;
            (_from, _to) = (_to, _from);
        }
        Transform.Position = Vector3.Lerp(_from, _to, _travelled / length);
    }
}
