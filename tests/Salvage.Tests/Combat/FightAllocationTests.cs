using System.Numerics;
using System.Reflection;
using Implementations.Assets;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Inventories;
using Implementations.Items;
using Salvage.Platform;

namespace Salvage.Tests.Combat;

public class FightAllocationTests
{
    [Fact]
    public void A_fight_on_the_first_level_allocates_nothing_per_frame_once_warm()
    {
        using var game = new BootGame();
        // a steady fight: enemies of every kind chase and hit the player, who fires back; nobody dies,
        // so no kill, drop or save (events of their own) falls in the window
        game.RemoveLevelEnemies();
        var player = game.Player;
        Invincible(player);
        var assets = game.Resolve<AssetsManager>();
        var enemies = new List<Unit>();
        var kinds = new[] { "Crawler", "Walker", "Climber" };
        for (var i = 0; i < 6; i++)
        {
            var unit = Made(game.Host, assets.GetAsset<Unit>(new CatalogInstantiateContract<Unit>(new ComponentReference<Unit>("templates/units/" + kinds[i % kinds.Length]))));
            var angle = i * MathF.Tau / 6;
            var patrol = new SceneObject("Patrol", null).Transform;
            patrol.Position = player.Transform.Position + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 6f;
            unit.Transform.SetParent(null);
            unit.Transform.Position = patrol.Position;
            ((EnemyController)unit.CharacterController).Activate();
            unit.GetAttribute<DynamicsTag, PatrolPointsAttribute>().SetValue(new[] { patrol, patrol });
            Invincible(unit);
            enemies.Add(unit);
        }
        game.Host.Step(120); // out of their holes
        foreach (var unit in enemies)
            unit.AddAttribute<EffectsTag, AngryEffectAttribute>();

        var shots = 0;
        var hits = 0;
        player.OnAttributeRemoved += (_, attribute) => { if (attribute is UseEffectAttribute) shots++; };
        game.Controller.OnDamageReceived += () => hits++;
        // the pools (shots, sparks, the scheduler's lists, physics pairs) grow to the fight's size first
        game.Host.Step(60 * 20);

        shots = hits = 0;
        var pieces = new AllocatingPieces();
        game.Host.Engine.Profiler = pieces;
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(180);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        game.Host.Engine.Profiler = null;

        Assert.True(shots > 0, "the player did not fire while measured");
        Assert.True(hits > 0, "no enemy hit the player while measured");
        Assert.True(enemies.Any(u => u.GetComponent<AngryAttributeHandler>().IsMove), "no enemy was chasing");
        Assert.True(enemies.Any(u => u.ContainAttribute<EffectsTag, AttackEffectAttribute>()), "no enemy was attacking");
        Assert.True(allocated == 0, $"{allocated} B allocated over 180 frames; by piece of the frame:\n{pieces}");
    }

    [Fact]
    public void A_crowd_that_keeps_losing_and_finding_the_player_allocates_nothing_per_frame_once_warm()
    {
        using var game = new BootGame();
        // a heavy fight that keeps changing: a crowd of every kind chases and hits the player, who fires
        // back; every few seconds the player is somewhere else, so the crowd leaves the firing range and
        // comes into it again: angers start and end, patrols and attack rhythms start again, shots land on
        // new enemies and contacts reach new peaks. Nobody dies (kills, drops and saves are events of their own).
        game.RemoveLevelEnemies();
        var player = game.Player;
        Invincible(player);
        var assets = game.Resolve<AssetsManager>();
        var kinds = new[] { "Crawler", "Walker", "Climber" };
        var home = player.Transform.Position;
        var away = home + new Vector3(0, 0, 30f);
        var enemies = new List<Unit>();
        const int crowd = 24;
        for (var i = 0; i < crowd; i++)
        {
            var unit = Made(game.Host, assets.GetAsset<Unit>(new CatalogInstantiateContract<Unit>(new ComponentReference<Unit>("templates/units/" + kinds[i % kinds.Length]))));
            var angle = i * MathF.Tau / crowd;
            var patrol = new SceneObject("Patrol", null).Transform;
            patrol.Position = home + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (6f + i % 4);
            unit.Transform.SetParent(null);
            unit.Transform.Position = patrol.Position;
            ((EnemyController)unit.CharacterController).Activate();
            unit.GetAttribute<DynamicsTag, PatrolPointsAttribute>().SetValue(new[] { patrol, patrol });
            Invincible(unit);
            enemies.Add(unit);
        }
        game.Host.Step(120); // out of their holes

        var shots = 0;
        var hits = 0;
        var angers = 0;
        player.OnAttributeRemoved += (_, attribute) => { if (attribute is UseEffectAttribute) shots++; };
        game.Controller.OnDamageReceived += () => hits++;
        foreach (var unit in enemies)
            unit.OnAttributeAdded += (_, attribute) => { if (attribute is AngryEffectAttribute) angers++; };
        // the player stands at home for 5 s, then 30 units away for 2 s, while the crowd calms down
        void Fight(int rounds)
        {
            for (var round = 0; round < rounds; round++)
            {
                player.Transform.Position = home;
                game.Host.Step(300);
                player.Transform.Position = away;
                game.Host.Step(120);
            }
            player.Transform.Position = home;
        }
        // the pools (shots, sparks, tweens, the scheduler's lists, physics pairs) grow to the fight's size first
        Fight(4);

        shots = hits = angers = 0;
        var pieces = new AllocatingPieces();
        game.Host.Engine.Profiler = pieces;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Fight(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        game.Host.Engine.Profiler = null;

        Assert.True(shots > 0, "the player did not fire while measured");
        Assert.True(hits > 0, "no enemy hit the player while measured");
        Assert.True(angers >= crowd, $"only {angers} angers started while measured");
        Assert.True(allocated == 0, $"{allocated} B allocated over 840 frames; by piece of the frame:\n{pieces}");
    }

    [Fact]
    public void Enemies_dying_dropping_loot_and_coming_back_make_no_new_objects_or_library_bodies_once_warm()
    {
        using var game = new BootGame();
        // a fight with losses: enemies of every kind chase and hit the player, who fires back; each dead
        // enemy throws its ragdoll (its bones join the physics world), sinks, drops its loot and coins,
        // counts its kill (a save) and goes back to its pool, from which it comes straight out again at its
        // post. The player picks up what falls around it (another save).
        game.RemoveLevelEnemies();
        var player = game.Player;
        Invincible(player);
        var assets = game.Resolve<AssetsManager>();
        var catalog = (AssetCatalog)AssetCatalog.Current;
        var kinds = new[] { "Crawler", "Walker", "Climber" };
        var contracts = kinds.Select(k => new CatalogInstantiateContract<Unit>(new ComponentReference<Unit>("templates/units/" + k))).ToArray();
        var home = player.Transform.Position;
        const int crowd = 6;
        var units = new Unit[crowd];
        var posts = new Transform[crowd][];
        for (var i = 0; i < crowd; i++)
        {
            var post = new SceneObject("Patrol", null).Transform;
            var angle = i * MathF.Tau / crowd;
            post.Position = home + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 1.5f;
            posts[i] = new[] { post, post };
            units[i] = Made(game.Host, assets.GetAsset<Unit>(contracts[i % kinds.Length]));
            Post(units[i], posts[i]);
        }

        var deaths = 0;
        var comebacks = 0;
        var shots = 0;
        var pickedUp = 0;
        player.OnAttributeRemoved += (_, attribute) => { if (attribute is UseEffectAttribute) shots++; };
        game.Resolve<InventoriesManager>().OnItemAdded += (_, _, _) => pickedUp++;
        void Dead(ITag tag, IAttribute attribute)
        {
            if (attribute is DeathAttribute) deaths++;
        }
        Action<ITag, IAttribute> dead = Dead;
        for (var i = 0; i < crowd; i++)
            units[i].OnAttributeAdded += dead;
        // the gun alone kills too few of a crowd at its feet for a short stretch, so an enemy that has
        // lived its span takes one shot's worth of damage that its health cannot survive; a unit back in
        // its pool comes out again at once, from the pool only (no new unit, no task)
        var lived = new int[crowd];
        var walked = 0;
        var receivers = new Dictionary<Unit, DamageReceiver>();
        void Fight(int frames)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                game.Host.Step();
                // the player stands and fires for 2 s, then walks a ring through the posts for 2 s, over
                // the drops lying around them
                var turn = ++walked * MathF.Tau / 120f;
                player.Transform.Position = walked / 120 % 2 == 0 ? home : home + new Vector3(MathF.Cos(turn), 0, MathF.Sin(turn)) * 1.5f;
                for (var i = 0; i < crowd; i++)
                {
                    if (units[i].SceneObject.ActiveSelf)
                    {
                        if (++lived[i] != 120 + 25 * i)
                            continue;
                        if (!receivers.TryGetValue(units[i], out var receiver))
                            receivers[units[i]] = receiver = units[i].SceneObject.GetComponentInChildren<DamageReceiver>();
                        // counted as the shot it stands for
                        game.Host.Engine.Profiler?.Begin(receiver, FramePhase.Contact);
                        receiver.ReceiveDamage(10000f);
                        game.Host.Engine.Profiler?.End();
                        continue;
                    }
                    lived[i] = 0;
                    Assert.True(assets.TryGetPooled(contracts[i % kinds.Length], null, out Unit unit), "a dead enemy was not back in its pool");
                    if (unit != units[i])
                    {
                        units[i].OnAttributeAdded -= dead;
                        unit.OnAttributeAdded += dead;
                        units[i] = unit;
                    }
                    Post(unit, posts[i]);
                    comebacks++;
                }
            }
        }
        // the pools (units, drops, spare library bodies, shots, sparks, tweens, the scheduler's lists,
        // physics pairs, the saves' buffers) grow to the fight's size first
        Fight(60 * 40);
        Assert.True(comebacks >= crowd, $"only {comebacks} enemies came back while warming up");

        deaths = comebacks = shots = pickedUp = 0;
        var instances = catalog.InstanceCount;
        var drops = Drops(game);
        Assert.True(drops.Count > 0, "no drops were made while warming up");
        var pieces = new AllocatingPieces();
        game.Host.Engine.Profiler = pieces;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Fight(60 * 10);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        game.Host.Engine.Profiler = null;

        Assert.True(shots > 0, "the player did not fire while measured");
        Assert.True(deaths >= crowd, $"only {deaths} enemies died while measured");
        Assert.True(comebacks >= crowd, $"only {comebacks} enemies came back while measured");
        Assert.True(pickedUp > 0, "the player picked nothing up while measured");
        var figures = $"{allocated} B allocated over 600 frames with {deaths} deaths and {pickedUp} pickups; by piece of the frame:\n{pieces}";
        // units and their drops came from their pools, the ragdolls' bones from the spare library bodies
        Assert.True(catalog.InstanceCount == instances, $"{catalog.InstanceCount - instances} objects more than before; {figures}");
        var made = Drops(game).Except(drops).Count();
        Assert.True(made == 0, $"{made} drops were made anew; {figures}");
        Assert.True(pieces.Of(typeof(Rigidbody), FramePhase.Enable) == 0, $"bodies joining the world allocated; {figures}");
    }

    // Every dropped item in the level, lying, flying or pooled.
    private static HashSet<ItemInstance> Drops(BootGame game)
        => game.Host.Scenes.ActiveScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<ItemInstance>(includeInactive: true)).ToHashSet();

    // Out of the pool at a post near the player, alive and patrolling.
    private static void Post(Unit unit, Transform[] post)
    {
        unit.Transform.SetParent(null);
        unit.Transform.Position = post[0].Position;
        ((EnemyController)unit.CharacterController).Activate();
        unit.GetAttribute<DynamicsTag, PatrolPointsAttribute>().SetValue(post);
    }

    /// <summary>Which pieces of the frames allocated (a piece's own bytes, without those of pieces inside it), for the failure message.</summary>
    internal sealed class AllocatingPieces : IFrameProfiler
    {
        private readonly Dictionary<(Type, FramePhase), long> _bytes = new();
        private readonly (Type Type, FramePhase Phase, long Start, long Inner)[] _open = new (Type, FramePhase, long, long)[32];
        private int _depth;

        public void Begin(object piece, FramePhase phase)
            => _open[_depth++] = (piece.GetType(), phase, GC.GetAllocatedBytesForCurrentThread(), 0);

        public void End()
        {
            var open = _open[--_depth];
            var bytes = GC.GetAllocatedBytesForCurrentThread() - open.Start;
            if (_depth > 0) _open[_depth - 1].Inner += bytes;
            var own = bytes - open.Inner;
            if (own == 0) return;
            _bytes.TryGetValue((open.Type, open.Phase), out var sum);
            _bytes[(open.Type, open.Phase)] = sum + own;
        }

        /// <summary>The own bytes of one kind of piece.</summary>
        public long Of(Type type, FramePhase phase) => _bytes.TryGetValue((type, phase), out var bytes) ? bytes : 0;

        public override string ToString()
            => string.Join("\n", _bytes.OrderByDescending(e => e.Value).Select(e => $"  {e.Value} B  {e.Key.Item2} {e.Key.Item1}"));
    }

    private static Unit Made(HeadlessHost host, Task<Unit> task)
    {
        Assert.True(host.StepUntil(() => task.IsCompleted, 60), "an enemy was not made");
        return task.GetAwaiter().GetResult();
    }

    private static void Invincible(Unit unit)
        => typeof(HealthAttribute).GetField("_invincible", BindingFlags.Instance | BindingFlags.NonPublic)!
            .SetValue(unit.GetAttribute<CharactersTag, HealthAttribute>(), true);
}
