/*
 * Between enable and disable, each health-decrease event from the handler runs the effect's
 * Execute, without waiting for its task.
 */
using Implementations.Gameplay;
using Salvage.Platform;

namespace Implementations.UI;

/// <summary>Plays a visual effect (a health bar's flinch) every time the unit's health drops.</summary>
public class HitEffectTrigger : Component
{
    // Authored.
    protected HealthAttributeHandler _healthHandler;
    protected IUiVisualEffect _effect;

    /// <summary>
    /// Holds the handler actually subscribed to, so disabling detaches from that one even if
    /// HealthHandler was reassigned meanwhile.
    /// </summary>
    private HealthAttributeHandler _subscribed;
    private readonly Action _healthDecreased;

    public HitEffectTrigger()
    {
        _healthDecreased = HealthDecreasedHandler;
    }

    public IUiVisualEffect Effect { get => _effect; set => _effect = value; }

    public HealthAttributeHandler HealthHandler { get => _healthHandler; set => _healthHandler = value; }

    protected override void OnEnable()
    {
        // Runs before the handler check, so HealthBarHitEffect regains its default look and clears
        // its executing flag, which would otherwise make Execute return early.
        _effect?.Initialize();
        if (!_healthHandler.Exists())
            return;
        _healthHandler.OnHealthDecreased += _healthDecreased;
        _subscribed = _healthHandler;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
            _subscribed.OnHealthDecreased -= _healthDecreased;
        _subscribed = null;
    }

    /// <summary>
    /// With no effect set, the null-conditional skips Forget as well.
    /// </summary>
    private void HealthDecreasedHandler() => _effect?.Execute().Forget();
}
