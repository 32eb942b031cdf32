/*
 * Checks what a controller's Activate clears from a unit that has already lived once, and what a
 * hit does to the player. The generic helper Unit builds that worn state for either controller
 * type: low health, five effect signals and a turned body. Player and enemy resets both restore
 * health but remove different signals, so each test also checks signals that must survive. The
 * last test covers ReceiveDamage on an enabled and on a disabled controller.
 */
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;
using Salvage.Tests.Attributes;

namespace Salvage.Tests.Combat;

/// <summary>The controllers' resets on a (re)spawn, and the player's hits.</summary>
public class UnitResetTests
{
    /// <summary>A unit at 30 of 100 health carrying the leftovers of a previous life, with its controller on a child.</summary>
    private static (Unit Unit, T Controller, HealthAttribute Health, SceneObject Body) Unit<T>(HeadlessHost host) where T : UnitController, new()
    {
        var root = new SceneObject("Unit", null, active: false);
        var unit = root.AddComponent<Unit>();
        var health = new HealthAttribute(30f);
        health.SetMaxValue(100f);
        unit.AddAttribute<CharactersTag, HealthAttribute>(null, health);
        unit.AddAttribute<EffectsTag, UseEffectAttribute>();
        unit.AddAttribute<EffectsTag, MoveEffectAttribute>();
        unit.AddAttribute<EffectsTag, AngryEffectAttribute>();
        unit.AddAttribute<EffectsTag, HideAttribute>();
        var body = new SceneObject("Body", root.Transform);
        body.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 90, 0);
        // The controller's object is inactive while its unit and, for a player, its body are
        // assigned; it wakes with them once the root is switched on.
        var controller = Authored.Set(new SceneObject("Controller", root.Transform, active: false).AddComponent<T>(), "_attributable", unit);
        if (controller is PlayerController)
            Authored.Set(controller, "_playerBoby", body.Transform);
        controller.SceneObject.SetActive(true);
        root.SetActive(true);
        // The root faces 45 degrees and the body is turned 90 within it, so the body faces 135
        // until a reset lines it up with the root.
        root.Transform.EulerAngles = new System.Numerics.Vector3(0, 45, 0);
        // Death comes last, on a unit that is already active, unlike the other signals.
        unit.AddAttribute<EffectsTag, DeathAttribute>();
        return (unit, controller, health, body);
    }

    [Fact]
    public void The_player_comes_back_with_full_health_its_body_hidden_and_turned_its_way_and_no_signals_but_hide()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        var (unit, controller, health, body) = Unit<PlayerController>(host);
        Assert.Same(controller, unit.CharacterController);

        // Removes the use, move and death signals. The body must end at 45 degrees in world terms,
        // the root's own direction.
        controller.Activate();

        Assert.Equal(100f, health.Value);
        Assert.False(body.ActiveSelf);
        Assert.Equal(45f, body.Transform.EulerAngles.Y, 3);
        Assert.False(unit.ContainAttribute<EffectsTag, UseEffectAttribute>());
        Assert.False(unit.ContainAttribute<EffectsTag, MoveEffectAttribute>());
        Assert.False(unit.ContainAttribute<EffectsTag, DeathAttribute>());
        // what the player's reset does not own stays
        Assert.True(unit.ContainAttribute<EffectsTag, AngryEffectAttribute>());
        Assert.True(unit.ContainAttribute<EffectsTag, HideAttribute>());
    }

    [Fact]
    public void An_enemy_comes_back_with_full_health_and_no_movement_anger_or_death()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        var (unit, controller, health, _) = Unit<EnemyController>(host);
        var removed = new List<string>();
        // Listening starts after the setup, so the list holds the removals made by Activate alone.
        // The comparison fixes their order too, and since hide is not in the list, it stays as
        // well.
        unit.OnAttributeRemoved += (_, attribute) => removed.Add(attribute.GetType().Name);

        controller.Activate();

        Assert.Equal(100f, health.Value);
        Assert.Equal(new[] { "MoveEffectAttribute", "AngryEffectAttribute", "DeathAttribute" }, removed);
        Assert.True(unit.ContainAttribute<EffectsTag, UseEffectAttribute>());
    }

    /// <summary>
    /// The hit takes 30 down to 17.5, a value a float holds exactly, so no tolerance is needed.
    /// </summary>
    [Fact]
    public void A_hit_takes_the_whole_damage_tells_the_listeners_and_stops_the_shooting_but_not_on_a_disabled_controller()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        var (unit, controller, health, _) = Unit<PlayerController>(host);
        var hits = 0;
        controller.OnDamageReceived += () => hits++;

        controller.ReceiveDamage(12.5f);
        Assert.Equal(17.5f, health.Value);
        Assert.Equal(1, hits);
        Assert.False(unit.ContainAttribute<EffectsTag, UseEffectAttribute>());

        // The first hit removed the signal, so it is put back to show that a hit on the disabled
        // controller leaves it, the health and the listeners alone.
        unit.AddAttribute<EffectsTag, UseEffectAttribute>();
        controller.Enabled = false;
        controller.ReceiveDamage(5f);
        Assert.Equal(17.5f, health.Value);
        Assert.Equal(1, hits);
        Assert.True(unit.ContainAttribute<EffectsTag, UseEffectAttribute>());
    }
}
