using System.Numerics;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Items;
using Implementations.Spawning;
using Salvage.Platform;

namespace Implementations.Bot;

/// <summary>
/// A bot in the player's place. Each frame, in the input update after the host's own devices, it looks
/// at the world (the live player, the level's enemies, loot on the floor, the level's objects) and
/// answers only through the player's input: the joystick direction (<see cref="PointerDevice.JoystickAxes"/>)
/// and taps on screen buttons (<see cref="BotHands"/>). Auto-aim does the shooting; the bot keeps
/// enemies in range and out of reach, picks up loot, then goes about the level's errands
/// (<see cref="BotErrands"/>). It never writes game state.
/// </summary>
public sealed class AutoPlayer : IEngineSystem
{
    /// <summary>Closer than this an enemy can hit: step away.</summary>
    public const float DangerDistance = 3.2f;
    /// <summary>The boss reaches further.</summary>
    public const float BossDangerDistance = 4.5f;
    /// <summary>Within this the auto-aim engages (its acquisition range is 15): no need to walk closer.</summary>
    public const float EngageDistance = 10f;
    /// <summary>Loot this near is picked up in the middle of a fight (auto-aim shoots while walking).</summary>
    public const float LootReach = 6f;
    /// <summary>Once fleeing, the bot goes on until this much further than the danger distance.</summary>
    private const float FleeMargin = 1.5f;
    private const int LootScanFrames = 15;
    private const int FleeDirections = 16;
    private const float FleeStep = 2.5f;

    private readonly Engine _engine;
    private readonly PointerDevice _device;
    private readonly BotSteering _steering = new();
    private readonly List<Unit> _enemies = new();
    private readonly List<ItemInstance> _loot = new();
    private readonly List<ItemInstance> _scan = new();
    private GameplayController _gameplay;
    private Unit _player;
    private HealthAttribute _health;
    private int _frame;
    private bool _fleeing;

    private AutoPlayer(Engine engine, PointerDevice device)
    {
        _engine = engine;
        _device = device;
        Hands = new BotHands(device);
        Errands = new BotErrands(this);
        Shopping = new BotShopping();
    }

    /// <summary>Adds the bot to the engine; it must come after the host's pointer so its direction is the one used.</summary>
    public static AutoPlayer Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.AddSystem(new AutoPlayer(engine, engine.GetOrAddSystem<PointerDevice>()));
    }

    public SystemOrder Order => SystemOrder.Input;

    public BotHands Hands { get; }

    public BotErrands Errands { get; }

    public BotShopping Shopping { get; }

    /// <summary>What the bot is about this frame ("fight", "flee", "loot", an errand, "wait").</summary>
    public string Activity { get; private set; } = "wait";

    /// <summary>The joystick direction given this frame.</summary>
    public Vector2 Direction { get; private set; }

    internal Engine Engine => _engine;

    internal int Frame => _frame;

    internal GameplayController Gameplay => _gameplay;

    internal Unit Player => _player;

    /// <summary>The live player's health, 0 to 1 (0 with no live player).</summary>
    public float HealthFraction => _health == null || _health.MaxValue <= 0 ? 0f : _health.Value / _health.MaxValue;

    internal IReadOnlyList<Unit> Enemies => _enemies;

    void IEngineSystem.EarlyUpdate()
    {
        _frame++;
        Hands.Update();
        var direction = Vector2.Zero;
        Shopping.Update(_engine, Hands, _frame);
        if (Shopping.IsShopping) Activity = "shop";
        else if (Sense()) direction = Decide();
        Direction = direction;
        _device.JoystickAxes = direction;
    }

    private bool Sense()
    {
        if (!_gameplay.Exists() || !_gameplay.SceneObject.ActiveInHierarchy)
        {
            _gameplay = FindInScenes<GameplayController>(_engine);
            _steering.Reset();
            Errands.LevelChanged();
        }
        if (_gameplay == null) return false;
        var player = _gameplay.Character;
        if (!player.Exists() || player.ContainAttribute<EffectsTag, DeathAttribute>() || !player.SceneObject.ActiveInHierarchy)
        {
            Activity = "wait";
            return false;
        }
        if (player != _player)
        {
            _player = player;
            _health = player.GetAttribute<CharactersTag, HealthAttribute>();
            _steering.Reset();
        }

        _enemies.Clear();
        var groups = _gameplay.CharactersGroups;
        for (var g = 0; g < groups.Count; g++) AddLiveEnemies(groups[g]);
        // the boss group is wired by the controller too, but may sit outside its list
        if (_frame % LootScanFrames == 0) ScanLoot();
        return true;
    }

    private void AddLiveEnemies(CharactersGroup group)
    {
        if (!group.Exists()) return;
        var units = group.Characters;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.Exists() && unit.SceneObject.ActiveInHierarchy && !unit.ContainAttribute<EffectsTag, DeathAttribute>() && !_enemies.Contains(unit))
                _enemies.Add(unit);
        }
    }

    private Vector2 Decide()
    {
        var surface = _engine.GetSystem<NavigationSystem>()?.Surface;
        var position = _player.Transform.Position;
        var nearest = NearestEnemy(position, out var nearestDistance);

        // out of reach first: away from whoever is too close, until well clear
        var danger = nearest != null ? DangerOf(nearest) : 0f;
        _fleeing = nearest != null && nearestDistance < (_fleeing ? danger + FleeMargin : danger);
        if (_fleeing)
        {
            Activity = "flee";
            return Flee(surface, position);
        }

        // an errand that cannot wait (hiding when hurt) goes before loot and fights
        if (Errands.Urgent(surface, position, out var urgent))
        {
            Activity = Errands.Activity;
            return urgent;
        }

        // loot close by is worth a few steps even in a fight; the aim goes on while walking
        var loot = NearestLoot(position);
        var lootNear = loot != null && Vector3.Distance(loot.Transform.Position, position) <= LootReach;
        if (loot != null && (lootNear || nearest == null || nearestDistance > EngageDistance))
        {
            Activity = "loot";
            return _steering.Towards(surface, position, loot.Transform.Position, _frame, 0.05f);
        }

        // in range: the auto-aim shoots; stand and let it
        if (nearest != null && nearestDistance <= EngageDistance)
        {
            Activity = "fight";
            return Vector2.Zero;
        }

        if (Errands.Next(surface, position, out var errand))
        {
            Activity = Errands.Activity;
            return errand;
        }

        if (nearest != null)
        {
            Activity = "hunt";
            return _steering.Towards(surface, position, nearest.Transform.Position, _frame, EngageDistance * 0.8f);
        }

        Activity = "wait";
        return Vector2.Zero;
    }

    internal Vector2 Walk(NavigationSurface surface, Vector3 from, Vector3 goal, float arrived)
        => _steering.Towards(surface, from, goal, _frame, arrived);

    // read every frame: the template key's end, compared without making a text
    private static float DangerOf(Unit enemy)
        => enemy.AssetGUID?.EndsWith("/Boss", StringComparison.Ordinal) == true ? BossDangerDistance : DangerDistance;

    private Unit NearestEnemy(Vector3 position, out float distance)
    {
        Unit nearest = null;
        distance = float.MaxValue;
        for (var i = 0; i < _enemies.Count; i++)
        {
            var d = Vector2.Distance(BotSteering.Flat(_enemies[i].Transform.Position), BotSteering.Flat(position));
            if (d < distance)
            {
                distance = d;
                nearest = _enemies[i];
            }
        }
        return nearest;
    }

    // Of sixteen steps around the player that stay on the floor, the one farthest from the nearest enemy.
    private Vector2 Flee(NavigationSurface surface, Vector3 position)
    {
        var best = Vector2.Zero;
        var bestScore = float.MinValue;
        for (var i = 0; i < FleeDirections; i++)
        {
            var angle = i * MathF.Tau / FleeDirections;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var point = position + new Vector3(direction.X, 0f, direction.Y) * FleeStep;
            if (surface != null && (!surface.IsOnSurface(point) || !surface.HasLineOfSight(position, point))) continue;
            var score = float.MaxValue;
            for (var e = 0; e < _enemies.Count; e++)
                score = MathF.Min(score, Vector2.Distance(BotSteering.Flat(_enemies[e].Transform.Position), BotSteering.Flat(point)));
            // keep going the way it went: no dithering between two equal steps
            score += 0.3f * Vector2.Dot(direction, Direction);
            if (score > bestScore)
            {
                bestScore = score;
                best = direction;
            }
        }
        return best;
    }

    private void ScanLoot()
    {
        _loot.Clear();
        var scenes = _engine.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                _scan.Clear();
                roots[r].GetComponentsInChildren(_scan);
                for (var i = 0; i < _scan.Count; i++)
                    if (!_scan[i].IsTrading) _loot.Add(_scan[i]);
            }
        }
        _scan.Clear();
    }

    private ItemInstance NearestLoot(Vector3 position)
    {
        ItemInstance nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < _loot.Count; i++)
        {
            var item = _loot[i];
            if (!item.Exists() || !item.SceneObject.ActiveInHierarchy || item.IsTrading) continue;
            var d = Vector3.DistanceSquared(item.Transform.Position, position);
            if (d < best)
            {
                best = d;
                nearest = item;
            }
        }
        return nearest;
    }

    internal static T FindInScenes<T>(Engine engine) where T : Component
    {
        var scenes = engine.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = roots[r].GetComponentInChildren<T>();
                if (found != null) return found;
            }
        }
        return null;
    }
}
