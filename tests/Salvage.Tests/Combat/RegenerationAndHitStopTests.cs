/*
 * Checks two timed reactions to damage on one hand-built player: AutoRegeneration filling the
 * health back up, and HealthAttributeHandler switching a walking handler off after a hit. The
 * constructor wires unit, health, controller and regeneration together, and each test then
 * alternates damage with Step, which moves the headless host's clock. The refill tests hit through
 * ReceiveDamage, while the hit-stop test lowers the health value directly.
 */
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;
using Salvage.Tests.Attributes;

namespace Salvage.Tests.Combat;

/// <summary>The player's refill after a quiet spell, and a hit holding a unit still for a second.</summary>
public sealed class RegenerationAndHitStopTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);
    private readonly Unit _unit;
    private readonly HealthAttribute _health;
    private readonly PlayerController _controller;
    private readonly AutoRegeneration _regeneration;

    public RegenerationAndHitStopTests()
    {
        // The object stays inactive until the private fields are set, so no component wakes up
        // without its unit, controller or timings.
        var root = new SceneObject("Player", null, active: false);
        _unit = root.AddComponent<Unit>();
        _health = new HealthAttribute(100f);
        _health.SetMaxValue(100f);
        _unit.AddAttribute<CharactersTag, HealthAttribute>(null, _health);
        _controller = Authored.Set(root.AddComponent<PlayerController>(), "_attributable", _unit);
        _regeneration = root.AddComponent<AutoRegeneration>();
        Authored.Set(_regeneration, "_attributable", _unit);
        Authored.Set(_regeneration, "_playerController", _controller);
        Authored.Set(_regeneration, "_regenDelay", 2f);
        Authored.Set(_regeneration, "_regenDuration", 1f);
        root.SetActive(true);
        Step(0.1f);
    }

    public void Dispose() => _host.Dispose();

    // frames of 20 ms
    private void Step(float seconds) => _host.Step((int)MathF.Round(seconds * 50f), TimeSpan.FromMilliseconds(20));

    /// <summary>
    /// The delay runs from ReceiveDamage, so the bare SetValue(50) brings no refill. After the hit
    /// leaves 40, 1.9 s is still inside the 2 s delay, 2.5 s is halfway through the 1 s refill (70
    /// if it is even), and 3.1 s is past its end.
    /// </summary>
    [Fact]
    public void Health_refills_over_the_duration_once_the_delay_has_passed_since_the_last_hit()
    {
        Step(5f);
        _health.SetValue(50f); // no refill before the first hit
        Step(3f);
        Assert.Equal(50f, _health.Value);

        _controller.ReceiveDamage(10f);
        Step(1.9f);
        Assert.Equal(40f, _health.Value);
        Step(0.6f); // 0.5 s into the refill
        Assert.InRange(_health.Value, 60f, 80f);
        Step(0.6f);
        Assert.Equal(100f, _health.Value);
    }

    [Fact]
    public void A_hit_during_the_refill_stops_it_and_the_next_one_starts_from_the_health_left()
    {
        _controller.ReceiveDamage(60f);
        Step(2.5f);
        var during = _health.Value;
        Assert.InRange(during, 41f, 99f);

        _controller.ReceiveDamage(10f);
        // 1.5 s lies within the new 2 s delay, so the health must still be what the second hit
        // left.
        Step(1.5f);
        Assert.Equal(during - 10f, _health.Value, 3);
        Step(1.6f);
        Assert.Equal(100f, _health.Value);
    }

    [Fact]
    public void A_dead_player_is_not_refilled()
    {
        _controller.ReceiveDamage(100f);
        _unit.AddAttribute<EffectsTag, DeathAttribute>();
        // Delay and refill together take 3 s, so 4 s would show a refill if death did not block
        // it.
        Step(4f);
        Assert.Equal(0f, _health.Value);
    }

    [Fact]
    public void A_hit_holds_the_walking_handler_for_a_second_after_the_last_hit()
    {
        var walking = new SceneObject("Walking", _unit.Transform).AddComponent<ProbeHandler>();
        var handlers = new SceneObject("Handlers", _unit.Transform, active: false);
        Authored.AddHandler<HealthAttributeHandler>(handlers, _unit, ("_isStopMovement", true), ("_movePointAttributeHundler", walking));
        handlers.SetActive(true);

        _health.SetValue(90f);
        Assert.False(walking.IsActive);
        Step(0.6f);
        _health.SetValue(80f);
        // Without a restart by the second hit, the handler would be back on 0.2 s before the next
        // check.
        Step(0.6f);
        Assert.False(walking.IsActive); // 1.2 s after the first hit, 0.6 s after the second
        Step(0.5f);
        Assert.True(walking.IsActive);

        // a hit that kills leaves it off
        _health.SetValue(0f);
        Step(1.5f);
        Assert.False(walking.IsActive);
    }
}
