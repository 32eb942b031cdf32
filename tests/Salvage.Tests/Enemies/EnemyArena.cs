using System.Numerics;
using Implementations.Assets;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Spawning;
using Salvage.Platform;
using Salvage.Tests.Attributes;
using Salvage.Tests.Combat;

namespace Salvage.Tests.Enemies;

/// <summary>
/// The shipped game on its first level with the level's own enemies switched off, where a test puts
/// character groups of its own (shipped enemy templates, spawn points where it wants them), injected and
/// wired to the level's gameplay controller like the level's groups.
/// </summary>
internal sealed class EnemyArena : IDisposable
{
    public readonly BootGame Game;

    public EnemyArena(int passedLevels = 0)
    {
        Game = new BootGame(passedLevels);
        Game.RemoveLevelEnemies();
        HoldFire();
    }

    public HeadlessHost Host => Game.Host;

    public Unit Player => Game.Player;

    public PlayerController Controller => Game.Controller;

    public static CatalogInstantiateContract<Unit> Kind(string name)
        => new(new ComponentReference<Unit>($"templates/units/{name}"));

    /// <summary>A spawn point of the key at the position facing +Z turned by the yaw, its patrol route 1 and 2.5 ahead.</summary>
    public CharactersSpawnPoint Spawnpoint(HideKey key, Vector3 position, float zoneAhead = 2.5f, float yaw = 0f)
    {
        Host.Scenes.SetActiveScene(Game.Level);
        var holder = new SceneObject($"{key} spawn point", null, active: false);
        holder.Transform.Position = position;
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var front = new SceneObject("Front", holder.Transform).Transform;
        front.LocalPosition = new Vector3(0, 0, 1f);
        var zone = new SceneObject("Patrol Zone", holder.Transform).Transform;
        zone.LocalPosition = new Vector3(0, 0, zoneAhead);
        var spawnpoint = holder.AddComponent<CharactersSpawnPoint>();
        Authored.Set(spawnpoint, "_enemyHideKey", key);
        Authored.Set(spawnpoint, "_enemyMovePoints", new[] { front, zone });
        holder.SetActive(true);
        return spawnpoint;
    }

    /// <summary>A group (a boss group when a token is given) over the spawn points, started at once.</summary>
    public T Group<T>(string enemyId, Dictionary<int, CatalogInstantiateContract<Unit>> kinds, IEnumerable<CharactersSpawnPoint> spawnpoints,
        int spawnCount = 1, float interspawn = 1f, float respawn = 0f, string token = null) where T : CharactersGroup, new()
    {
        Host.Scenes.SetActiveScene(Game.Level);
        var holder = new SceneObject($"{enemyId} group", null, active: false);
        var group = holder.AddComponent<T>();
        Authored.Set(group, "_enemyId", enemyId);
        Authored.Set(group, "_unitContracts", kinds);
        Authored.Set(group, "_enemySpawnpoints", spawnpoints.ToList());
        Authored.Set(group, "_spawnCount", spawnCount);
        Authored.Set(group, "_interspawnDeley", interspawn);
        Authored.Set(group, "_respawnDeley", respawn);
        if (token != null)
            Authored.Set(group, "_enemyToken", token);
        Game.Scope.Container.InjectSceneObject(holder);
        // the level's gameplay controller hears it as it hears the level's own groups
        var gameplay = Game.Gameplay;
        ((List<CharactersGroup>)Authored.Get(gameplay, "_charactersGroups")).Add(group);
        gameplay.Enabled = false;
        gameplay.Enabled = true;
        holder.SetActive(true);
        return group;
    }

    public CharactersGroup Group(string enemyId, string kind, params CharactersSpawnPoint[] spawnpoints)
        => Group<CharactersGroup>(enemyId, new() { [100] = Kind(kind) }, spawnpoints);

    /// <summary>Steps until the group has this many units out, at most the frames given.</summary>
    public void StepUntilSpawned(CharactersGroup group, int count, int frames = 600)
        => Assert.True(Host.StepUntil(() => group.Characters.Count >= count, frames), $"{group.Characters.Count} of {count} enemies came out");

    /// <summary>The player's angry trigger off, so only the test angers enemies.</summary>
    public void CalmPlayer() => Player.SceneObject.Transform.Find("Angry Trigger").SceneObject.SetActive(false);

    /// <summary>The player fires at nothing (and so angers nothing): these tests watch what enemies do on their own.</summary>
    public void HoldFire() => Player.SceneObject.Transform.Find("Firing Range").SceneObject.SetActive(false);

    public static void Kill(Unit unit) => unit.GetAttribute<CharactersTag, HealthAttribute>().SetValue(0f);

    public void Dispose() => Game.Dispose();
}
