/*
 * Drives character groups through whole spawn cycles on a headless game and checks what they
 * count, log and repeat. Apart from the roll table, which calls CharactersGroup.Choose directly,
 * the tests build an EnemyArena, give a group its weighted kinds and spawn points, and then step
 * frames. EnemyArena.Group starts the group at once, so death handlers, the random seed and the
 * boss token are set before it is called. Frame limits are often written as multiples of 60, which
 * is one second of game time.
 */
using System.Numerics;
using Implementations.Assets;
using Implementations.Audio;
using Implementations.Gameplay;
using Implementations.Spawning;
using Implementations.Tokens;
using Salvage.Platform;

namespace Salvage.Tests.Enemies;

/// <summary>Groups' cycles, their death counts, the weighted roll, failures that must not stop a group, and the boss group.</summary>
public class CharactersGroupTests
{
    private static readonly CatalogInstantiateContract<Unit> First = EnemyArena.Kind("Crawler");
    private static readonly CatalogInstantiateContract<Unit> Second = EnemyArena.Kind("Walker");

    /// <summary>
    /// A kind is chosen once the running total is at least the roll. With 30 and 30 the totals are
    /// 30 and 60, so a roll of 60 still lands on the second kind, while 61 passes both and gives
    /// null.
    /// </summary>
    public static TheoryData<int[], int, int> Rolls => new()
    {
        // weights in order, roll, index chosen (-1: none)
        { new[] { 50, 50 }, 0, 0 },
        { new[] { 50, 50 }, 50, 0 },
        { new[] { 50, 50 }, 51, 1 },
        { new[] { 50, 50 }, 99, 1 },
        { new[] { 30, 30 }, 60, 1 },
        { new[] { 30, 30 }, 61, -1 },
    };

    [Theory]
    [MemberData(nameof(Rolls))]
    public void A_roll_picks_the_first_kind_whose_running_total_reaches_it(int[] weights, int roll, int expected)
    {
        // A list of pairs keeps the weights in order and allows 50 twice, which a dictionary keyed
        // by weight would reject.
        var contracts = new List<KeyValuePair<int, CatalogInstantiateContract<Unit>>>();
        for (var i = 0; i < weights.Length; i++)
            contracts.Add(new(weights[i], i == 0 ? First : Second));
        var chosen = CharactersGroup.Choose(contracts, roll);
        Assert.Same(expected < 0 ? null : contracts[expected].Value, chosen);
    }

    [Fact]
    public void Two_spawn_points_and_three_passes_make_six_alive_and_the_next_cycle_waits_for_the_sixth_death()
    {
        using var arena = new EnemyArena();
        arena.CalmPlayer();
        var deaths = 0;
        arena.Game.Gameplay.OnUnitDead += () => deaths++;
        var points = new[]
        {
            arena.Spawnpoint(HideKey.IsCrawling, new Vector3(-4, 0, -7)),
            arena.Spawnpoint(HideKey.IsCrawling, new Vector3(4, 0, -7)),
        };
        var group = arena.Group<CharactersGroup>("Crawler", new() { [100] = First }, points, spawnCount: 3, interspawn: 1f, respawn: 1f);

        // Six units alone would not show that the passes are over, so the wait also needs
        // IsSpawned to drop.
        Assert.True(arena.Host.StepUntil(() => !group.IsSpawned && group.Characters.Count == 6, 900), $"{group.Characters.Count} out");
        Assert.Equal(6, group.LifeEnemies);
        // A copy, because the later comparison with group.Characters would prove nothing if both
        // sides were the same list.
        var firstCycle = group.Characters.ToList();
        for (var i = 0; i < 5; i++)
            EnemyArena.Kill(firstCycle[i]);
        Assert.Equal(1, group.LifeEnemies);
        // Five seconds outlast the 1 s pause plus the 2 s start, so a cycle begun too early, with
        // one unit still alive, would show up as a changed list.
        arena.Host.Step(60 * 5);
        Assert.Equal(firstCycle, group.Characters);

        EnemyArena.Kill(firstCycle[5]);
        Assert.Equal(6, deaths);
        Assert.Equal(0, group.LifeEnemies);
        // the pause of 1 s and the start's 2 s, then the next cycle's first pass
        Assert.True(arena.Host.StepUntil(() => group.IsSpawned, 60 * 4), "no next cycle");
        Assert.True(arena.Host.StepUntil(() => group.LifeEnemies == 2, 60 * 2));
    }

    [Fact]
    public void A_unit_the_pool_hands_out_again_within_a_cycle_counts_each_death_once()
    {
        using var arena = new EnemyArena();
        arena.CalmPlayer();
        var deaths = 0;
        arena.Game.Gameplay.OnUnitDead += () => deaths++;
        // five seconds between passes: long enough for the first unit's death to finish and put it back in the pool
        var group = arena.Group<CharactersGroup>("Crawler", new() { [100] = First },
            new[] { arena.Spawnpoint(HideKey.IsCrawling, new Vector3(-4, 0, -7)) }, spawnCount: 2, interspawn: 5f);

        arena.StepUntilSpawned(group, 1);
        var unit = group.Characters[0];
        EnemyArena.Kill(unit);
        // The same object must be back in play before the second kill: counted alive, active in
        // the scene and rid of its death attribute.
        Assert.True(arena.Host.StepUntil(() => group.LifeEnemies == 1 && unit.SceneObject.ActiveInHierarchy
            && !unit.ContainAttribute<Implementations.Fundamentals.EffectsTag, DeathAttribute>(), 60 * 8), "the unit was not handed out again");
        Assert.Single(group.Characters);

        // One death per life makes 2. A handler left over from the first life would count this
        // kill twice.
        EnemyArena.Kill(unit);
        Assert.Equal(2, deaths);
        Assert.Equal(0, group.LifeEnemies);
        Assert.True(arena.Host.StepUntil(() => !group.IsSpawned, 60 * 7));
        Assert.Equal(0, group.LifeEnemies);
    }

    [Fact]
    public void Rolls_no_kind_reaches_are_logged_once_and_skipped_and_the_cycles_go_on()
    {
        using var log = Log.Capture();
        using var arena = new EnemyArena();
        arena.CalmPlayer();
        // Seeding after the arena is up keeps random draws made during the boot from shifting the
        // group's rolls.
        SharedRandom.Seed(7);
        var points = new[]
        {
            arena.Spawnpoint(HideKey.IsCrawling, new Vector3(-4, 0, -7)),
            arena.Spawnpoint(HideKey.IsCrawling, new Vector3(4, 0, -7)),
        };
        var group = arena.Group<CharactersGroup>("Crawler", new() { [40] = First }, points, spawnCount: 3, interspawn: 0.5f);

        Assert.True(arena.Host.StepUntil(() => !group.IsSpawned && group.Characters.Count > 0, 600), "the cycle did not end");
        var brought = group.Characters.Count;
        // Two points and three passes make six rolls. A count from 1 to 5 means at least one roll
        // hit the 40 and at least one missed, so both outcomes are covered.
        Assert.InRange(brought, 1, 5);
        Assert.Equal(brought, group.LifeEnemies);
        Assert.Single(log.Entries, e => e.Text.Contains("no enemy kind for the roll"));

        foreach (var unit in group.Characters.ToList())
            EnemyArena.Kill(unit);
        Assert.True(arena.Host.StepUntil(() => group.IsSpawned, 60 * 4), "no next cycle after the skipped rolls");
        Assert.True(arena.Host.StepUntil(() => !group.IsSpawned, 600));
        Assert.Single(log.Entries, e => e.Text.Contains("no enemy kind for the roll"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_enemy_that_cannot_be_made_is_logged_once_and_the_group_keeps_cycling()
    {
        using var log = Log.Capture();
        using var arena = new EnemyArena();
        var group = arena.Group<CharactersGroup>("Crawler", new() { [100] = EnemyArena.Kind("Nobody") },
            new[] { arena.Spawnpoint(HideKey.IsCrawling, new Vector3(-4, 0, -7)) }, spawnCount: 2, interspawn: 0.5f);
        var cycles = 0;
        var wasSpawning = false;

        // Counts the moments IsSpawned turns true, so a cycle lasting many frames adds one. The
        // result of the wait is not checked here, because a timeout shows below as a count under
        // 3.
        arena.Host.StepUntil(() =>
        {
            if (group.IsSpawned && !wasSpawning) cycles++;
            wasSpawning = group.IsSpawned;
            return cycles >= 3;
        }, 60 * 20);

        Assert.Equal(3, cycles);
        Assert.Equal(0, group.LifeEnemies);
        Assert.Empty(group.Characters);
        // Failed attempts repeat over the cycles, yet a single error is expected; either wording
        // is accepted.
        Assert.Single(log.Errors, e => e.Contains("could not be made") || e.Contains("gave no unit"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void A_boss_group_spawns_once_in_its_lifetime_and_never_once_its_token_is_1(int token, int bosses)
    {
        using var arena = new EnemyArena();
        arena.CalmPlayer();
        arena.Game.Resolve<TokensManager>().RegisterToken("Boss Kill", token);
        var group = arena.Group<BossGroup>("Boss", new() { [100] = EnemyArena.Kind("Boss") },
            new[] { arena.Spawnpoint(HideKey.IsDoor, new Vector3(-4, 0, -7)) }, token: "Boss Kill");

        arena.Host.Step(60 * 5);
        Assert.Equal(bosses, group.Characters.Count);
        // Switching the object off and on gives the group a chance to start over; the count still
        // has to stay at 1 for token 0 and at 0 for token 1.
        group.SceneObject.SetActive(false);
        group.SceneObject.SetActive(true);
        arena.Host.Step(60 * 5);
        Assert.Equal(bosses, group.Characters.Count);
    }
}
