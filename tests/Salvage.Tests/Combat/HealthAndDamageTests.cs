/*
 * Tests a small hand-built unit in which a hit on the head zone lowers a health attribute, and a
 * handler turns health changes into a bar, an icon and a death attribute. The constructor wires
 * these objects and hooks two recorders, the decrease counter and the death list, before it
 * activates the root. The tests then drive the chain from either end: through ReceiveDamage on the
 * zone, or by setting the health directly. Both recorders and the unit are built anew for a test,
 * because xUnit creates an instance per test case.
 */
using System.Numerics;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;
using Salvage.Tests.Attributes;

namespace Salvage.Tests.Combat;

/// <summary>A unit with health under the characters tag, a hit zone and a health handler with its bar.</summary>
public class HealthAndDamageTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);
    private readonly Unit _unit;
    private readonly HealthAttribute _health;
    private readonly DamageReceiver _receiver;
    private readonly HealthAttributeHandler _handler;
    private readonly SceneObject _canvas;
    private readonly SceneObject _icon;
    private readonly Image _fill;
    private readonly List<string> _deaths = new();
    private int _decreases;

    public HealthAndDamageTests()
    {
        // The root stays inactive until the end of the constructor, so the receiver and the
        // handler get their authored fields and the recorders are hooked before anything becomes
        // active in the hierarchy.
        var root = new SceneObject("Zombie", null, active: false);
        _unit = root.AddComponent<Unit>();
        _health = new HealthAttribute(100f);
        _health.SetMaxValue(100f);
        _unit.AddAttribute<CharactersTag, HealthAttribute>(null, _health);

        var head = new SceneObject("Head", root.Transform, active: false);
        // The raised head gives the zone a world position that differs from zero, so a reported
        // position can be told from a defaulted one.
        head.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        _receiver = Authored.AddHandler<DamageReceiver>(head, _unit, ("_damageMultiplier", 2f));
        head.SetActive(true);

        _canvas = new SceneObject("Bar", root.Transform);
        _icon = new SceneObject("Icon", root.Transform);
        _fill = new SceneObject("Fill", _canvas.Transform).AddComponent<Image>();
        _handler = Authored.AddHandler<HealthAttributeHandler>(root, _unit,
            ("_canvas", _canvas), ("_icon", _icon), ("_healthFillImage", _fill));
        _handler.OnHealthDecreased += () => _decreases++;
        _unit.OnAttributeAdded += (tag, attribute) =>
        {
            if (tag is EffectsTag && attribute is DeathAttribute) _deaths.Add("death");
        };
        root.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_hit_takes_the_scaled_damage_and_reports_the_damage_as_dealt()
    {
        var reports = new List<(float Damage, Vector3 Point, Vector3 Position)>();
        _receiver.OnDamageReceive += (d, p, q) => reports.Add((d, p, q));

        _receiver.ReceiveDamage(10f);
        _receiver.ReceiveDamage(5f, new Vector3(0.1f, 1.8f, 0f));
        _receiver.ReceiveDamage(1f, Vector3.UnitX, Vector3.UnitY, 99f);

        // The multiplier is 2, so hits of 10, 5 and 1 cost 20, 10 and 2 and leave 68. The reports
        // carry the unscaled 10, 5 and 1. Without a point the report has zero, and without a
        // position it has the head's own.
        Assert.Equal(100f - 20f - 10f - 2f, _health.Value);
        Assert.Equal(new[]
        {
            (10f, Vector3.Zero, new Vector3(0f, 1.7f, 0f)),
            (5f, new Vector3(0.1f, 1.8f, 0f), new Vector3(0f, 1.7f, 0f)),
            (1f, Vector3.UnitX, Vector3.UnitY),
        }, reports);
    }

    [Fact]
    public void A_receiver_that_is_off_ignores_hits()
    {
        var reports = 0;
        _receiver.OnDamageReceive += (_, _, _) => reports++;

        _receiver.Enabled = false;
        _receiver.ReceiveDamage(10f);
        _receiver.Enabled = true;
        // Being off has two forms: first the component is disabled on an active object, then it is
        // enabled again on an inactive one. The three overloads are spread over both.
        _receiver.SceneObject.SetActive(false);
        _receiver.ReceiveDamage(10f, Vector3.Zero);
        _receiver.ReceiveDamage(10f, Vector3.Zero, Vector3.Zero);

        Assert.Equal(100f, _health.Value);
        Assert.Equal(0, reports);
    }

    [Theory]
    [InlineData(10f, 1f, true)]
    [InlineData(0f, 1f, true)]
    [InlineData(10.5f, 1f, false)]
    [InlineData(20f, 2f, true)]
    [InlineData(20.5f, 2f, false)]
    public void A_hit_can_kill_when_the_scaled_damage_covers_the_health(float health, float multiplier, bool canKill)
    {
        // The hit is 10 in all rows, so the multiplier decides: 10 covers 10 but not 10.5, and 20
        // covers 20 but not 20.5. Equality counts as a kill.
        Authored.Set(_receiver, "_damageMultiplier", multiplier);
        _health.SetValue(health);
        Assert.Equal(canKill, _receiver.IsCanKill(10f));
    }

    [Theory]
    [InlineData(100f, false, true, 1f)]   // full: only the icon
    [InlineData(40f, true, true, 0.4f)]
    [InlineData(0.000001f, false, false, 1f)] // empty: nothing shown, the fill keeps its last amount
    public void The_bar_shows_between_empty_and_full(float value, bool barShown, bool iconShown, float fill)
    {
        _fill.FillAmount = 1f;
        // Health already starts at 100, so it is first moved to another value to make the next
        // call a real change. The fill is then put back to 1, which lets the last row show that an
        // almost empty bar leaves it alone, while 40 of 100 gives 0.4.
        _health.SetValue(value == 100f ? 50f : 100f);
        _fill.FillAmount = 1f;
        _health.SetValue(value);

        Assert.Equal(barShown, _canvas.ActiveSelf);
        Assert.Equal(iconShown, _icon.ActiveSelf);
        Assert.Equal(fill, _fill.FillAmount, 5);
    }

    [Fact]
    public void Decreases_are_told_from_the_second_change_on_and_zero_health_raises_death_once()
    {
        // the remembered health starts at 0, so the first change is never a decrease
        _health.SetValue(5f);
        Assert.Equal(0, _decreases);
        _health.SetValue(50f);
        Assert.Equal(0, _decreases);
        _health.SetValue(5f);
        Assert.Equal(1, _decreases);

        Authored.Set(_receiver, "_damageMultiplier", 1f);
        _receiver.ReceiveDamage(5f);
        // The first hit takes 5 to 0 and counts as the second decrease. The next finds health
        // already at 0, so it adds neither a decrease nor another death.
        _receiver.ReceiveDamage(5f);

        Assert.Equal(0f, _health.Value);
        Assert.Equal(2, _decreases);
        Assert.Equal(new[] { "death" }, _deaths);
        Assert.True(_unit.ContainAttribute<EffectsTag, DeathAttribute>());
        Assert.False(_canvas.ActiveSelf);
        Assert.False(_icon.ActiveSelf);
    }

    [Fact]
    public void Invincible_health_ignores_hits_and_the_handler_hears_nothing()
    {
        Authored.Set(_health, "_invincible", true);
        _receiver.ReceiveDamage(500f);

        Assert.Equal(100f, _health.Value);
        Assert.Equal(0, _decreases);
        Assert.Empty(_deaths);
    }

    [Fact]
    public void A_disabled_handler_stops_listening_to_the_health()
    {
        _handler.Enabled = false;
        _health.SetValue(0f);

        Assert.Empty(_deaths);
        _handler.Enabled = true;
        // Health reached 0 unheard, so it has to rise before it can fall to 0 again in the
        // handler's hearing.
        _health.SetValue(0.5f);
        _health.SetValue(0f);
        Assert.Equal(new[] { "death" }, _deaths);
    }
}
