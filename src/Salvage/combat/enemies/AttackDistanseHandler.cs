/*
 * Each LateUpdate measures from the navigation agent to the live player and picks InRange or
 * OutOfRange. InRange turns the body over several frames before it swaps walking for the attack
 * signal, and OutOfRange reverses that swap. What carries over between frames is _isRange and the
 * signal on the unit itself. The player link is bound by Construct or OnEnable, whichever comes
 * later, since Construct binds only when already enabled.
 */
using System.Numerics;
using Implementations.Frame;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// Decides when an enemy attacks: with the live player closer than the attack distance it stops, turns
/// to face the player and, once within 20 degrees, holds the attack signal; when the player gets away it
/// walks again.
/// </summary>
public class AttackDistanseHandler : AttributeHandler
{
    public const string PlayerDataId = PlayerLink.PlayerDataId;
    private const float TurnFromDegrees = 10f;
    private const float AttackWithinDegrees = 20f;
    private const float TurnRate = 20f;

    // Authored.
    protected NavigationAgentComponent _navMeshAgent;
    protected MovePointAttributeHandler _movePointAttributeHundler;
    protected float _attackDistance;

    private DataManager _dataManager;
    private readonly PlayerLink _playerData = new();
    private readonly AttackEffectAttribute _attackEffect = new();
    private bool _isRange;

    public AttackDistanseHandler()
    {
        _attackDistance = 0.4f;
    }

    public float AttackDistance => _attackDistance;

    public bool IsRange => _isRange;

    public void Construct(DataManager dataManager)
    {
        _dataManager = dataManager;
        if (IsActiveAndEnabled)
            _playerData.Bind(dataManager);
    }

    protected override void OnEnable()
    {
        _playerData.Bind(_dataManager);
    }

    protected override void OnDisable()
    {
        _playerData.Unbind();
        _isRange = false;
    }

    protected override void LateUpdate()
    {
        if (!_isActive || _attributable == null || !_navMeshAgent.Exists())
            return;
        var player = _playerData.Live;
        // Strictly closer: at the default 0.4, a distance of 0.39 attacks and exactly 0.4 does
        // not. Having no live player counts as out of range.
        if (player != null && Vector3.Distance(_navMeshAgent.Transform.Position, player.Transform.Position) < _attackDistance)
            InRange(player.Transform.Position);
        else
            OutOfRange();
    }

    private void InRange(Vector3 playerPosition)
    {
        _isRange = true;
        if (_attributable.ContainAttribute<EffectsTag, MoveEffectAttribute>())
            _navMeshAgent.Enabled = false;

        var body = _navMeshAgent.Transform;
        if (AngleTo(body, playerPosition) > TurnFromDegrees)
        {
            var offset = playerPosition - body.Position;
            offset.Y = 0f;
            if (offset.LengthSquared() > 0f)
            {
                var look = Rotations.LookRotation(Vector3.Normalize(offset), Vector3.UnitY);
                // A 60 fps frame covers about a third of the remaining turn, so 90 degrees shrinks
                // to 60, 40, 27, then 18; frames of 0.05 s or longer finish it at once.
                body.Rotation = Quaternion.Slerp(body.Rotation, look, MathF.Min(1f, Time.DeltaTime * TurnRate));
            }
        }
        // Holds back only the start: a signal already up stays up when the angle widens again,
        // until the range is left.
        if (AngleTo(body, playerPosition) >= AttackWithinDegrees)
            return;

        if (_movePointAttributeHundler.Exists())
            _movePointAttributeHundler.Deactivate();
        if (!_attributable.ContainAttribute<EffectsTag, AttackEffectAttribute>())
            _attributable.AddAttribute<EffectsTag, AttackEffectAttribute>(null, _attackEffect);
    }

    // Only on leaving the range: walking is handed back once, not every frame the player is away (which
    // would also cut short the stand of an angry enemy's roar).
    private void OutOfRange()
    {
        // Checked besides _isRange because OnDisable resets the flag but leaves the signal up; a
        // leftover signal is then still taken down here.
        var attacking = _attributable.ContainAttribute<EffectsTag, AttackEffectAttribute>();
        if (!_isRange && !attacking)
            return;
        _isRange = false;
        if (attacking || _attributable.ContainAttribute<EffectsTag, MoveEffectAttribute>())
            _navMeshAgent.Enabled = true;
        if (_movePointAttributeHundler.Exists())
            _movePointAttributeHundler.Activate();
        if (attacking)
            _attributable.RemoveAttribute<EffectsTag, AttackEffectAttribute>();
    }

    private static float AngleTo(Transform body, Vector3 target)
    {
        var forward = body.Forward;
        var direction = target - body.Position;
        // Normalizing a zero vector would give NaN, so a player at the body's exact position
        // counts as faced.
        if (forward.LengthSquared() == 0f || direction.LengthSquared() == 0f)
            return 0f;
        // Rounding can push the cosine just past 1, where Acos returns NaN, hence the clamp.
        var cosine = Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(direction));
        return MathF.Acos(Math.Clamp(cosine, -1f, 1f)) * (180f / MathF.PI);
    }
}
