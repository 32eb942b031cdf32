using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// Refills the player's health after a quiet spell: <c>_regenDelay</c> seconds after the last hit it
/// starts, and over <c>_regenDuration</c> seconds it brings health from where it stood up to the
/// maximum. A hit stops a refill under way (without writing) and starts the quiet spell over; there is
/// no refill before the first hit.
/// </summary>
public class AutoRegeneration : Component
{
    // Authored.
    protected IAttributable _attributable;
    protected PlayerController _playerController;
    protected float _regenDelay;
    protected float _regenDuration;

    private float _currentDelay;
    private float _time;
    private bool _startedRegenerating;
    private bool _stoppedRegenerating;
    private HealthAttribute _healthAttribute;
    private PlayerController _subscribed;
    private readonly Action _damageReceived;
    private readonly Action _quietSpellHandler;
    private readonly Action _regenerateNext;
    private float _regenStart, _regenEnd;
    // The quiet spell starts over two frames after the latest hit, looked at once a frame by one kept
    // callback while a hit is that recent (hits come every second or so in a fight).
    private int _quietFromFrame;
    private bool _quietSpellQueued;

    public AutoRegeneration()
    {
        _damageReceived = DamageReceivedHandler;
        _quietSpellHandler = QuietSpellHandler;
        _regenerateNext = RegenerateNextHandler;
    }

    public bool IsRegenerating => _startedRegenerating && !_stoppedRegenerating;

    protected override void OnEnable()
    {
        _healthAttribute ??= _attributable?.GetAttribute<CharactersTag, HealthAttribute>();
        _startedRegenerating = false;
        _currentDelay = _regenDelay + 1f;
        if (!_playerController.Exists())
            return;
        _subscribed = _playerController;
        _subscribed.OnDamageReceived -= _damageReceived;
        _subscribed.OnDamageReceived += _damageReceived;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
            _subscribed.OnDamageReceived -= _damageReceived;
        _subscribed = null;
        // a refill under way ends with the component
        _stoppedRegenerating = true;
    }

    protected override void Update()
    {
        if (_startedRegenerating || _currentDelay >= _regenDelay || IsDead())
            return;
        _currentDelay += Time.DeltaTime;
        if (_currentDelay >= _regenDelay)
            Regenerate();
    }

    private bool IsDead() => _attributable != null && _attributable.ContainAttribute<EffectsTag, DeathAttribute>();

    private void DamageReceivedHandler()
    {
        _stoppedRegenerating = true;
        _quietFromFrame = Time.FrameCount + 2;
        if (_quietSpellQueued)
            return;
        _quietSpellQueued = true;
        Routines.NextFrame().UnsafeOnCompleted(_quietSpellHandler);
    }

    private void QuietSpellHandler()
    {
        if (Time.FrameCount < _quietFromFrame)
        {
            Routines.NextFrame().UnsafeOnCompleted(_quietSpellHandler);
            return;
        }
        _quietSpellQueued = false;
        _currentDelay = 0f;
        _startedRegenerating = false;
    }

    // The refill runs on a kept callback a frame: it starts after every quiet spell of a fight.
    private void Regenerate()
    {
        _startedRegenerating = true;
        _stoppedRegenerating = false;
        if (_healthAttribute == null)
            return;
        _regenStart = _healthAttribute.Value;
        _regenEnd = _healthAttribute.MaxValue;
        _time = 0f;
        RegenerateStep();
    }

    private void RegenerateStep()
    {
        if (_time >= _regenDuration)
        {
            _healthAttribute.SetValue(_healthAttribute.MaxValue);
            return;
        }
        // a death meanwhile ends it too: a dead unit is not refilled
        if (_stoppedRegenerating || IsDead())
            return;
        _healthAttribute.SetValue(_regenStart + Math.Clamp(_time / _regenDuration, 0f, 1f) * (_regenEnd - _regenStart));
        Routines.NextFrame().UnsafeOnCompleted(_regenerateNext);
    }

    private void RegenerateNextHandler()
    {
        _time += Time.DeltaTime;
        RegenerateStep();
    }
}
