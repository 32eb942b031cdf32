using Implementations.Conditions;

namespace Implementations.Interplay;

/// <summary>
/// A discovery space whose opening switches an activator (a car, an elevator, a train) that shows the
/// level exit. Its room and trigger objects are left to the activator; the closed or open state is
/// applied to the activator on every call.
/// </summary>
public class SpecialRoom : DiscoverySpace
{
    // Authored.
    protected ISpecialRoomActivator _roomActivator;

    public new event Action<DiscoverySpace> OnBecomeActive;

    public ISpecialRoomActivator RoomActivator => _roomActivator;

    protected override void OnWatchingStarted()
    {
        if (InitializeCondition())
        {
            SetActive(true);
            return;
        }
        Subscribe();
        SetActive(false);
    }

    public override void SetActive(bool active)
    {
        if (active)
            _roomActivator?.Activate();
        else
            _roomActivator?.Deactivate();
        if (active == _isActive)
            return;
        _isActive = active;
        if (active)
            OnBecomeActive?.Invoke(this);
    }

    protected override void OnActivateConditionSatisfiedHandler(Condition condition)
    {
        // built after this frame's updates, so what the activator takes away (rocks, doors) is gone by then
        Generate();
        SetActive(true);
    }
}
