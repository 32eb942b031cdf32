using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// A gun: a magazine of <c>_ammoMaxAmount</c> shots holding <c>_ammoAmount</c>. A refresh asks for a
/// reload only when shots are missing. A magazine that runs dry reloads itself: <c>_reloadTime</c>
/// seconds later the device asks its owner for a refresh, and the owner's refresh handler and the
/// device's reload handler refill it as a refresh from any other control would.
/// </summary>
public abstract class RangedWeaponDevice : UsableDevice
{
    // Authored: magazine size, the starting load, and seconds an empty magazine takes to refill itself.
    protected int _ammoMaxAmount;
    protected int _ammoAmount;
    protected float _reloadTime;

    private bool _isReloading;
    // Bumped on deactivation so a reload wait that outlives the hands it started in comes to nothing.
    private int _reloadGeneration;
    // Reload waits under way, oldest first: every wait lasts the reload time, so they end in this order.
    private readonly Queue<(int Generation, IAttributable Owner)> _reloadWaits = new(2);
    private Action _reloadWaitedHandler;

    protected RangedWeaponDevice()
    {
        _reloadTime = 1.5f;
    }

    public int AmmoAmount => _ammoAmount;

    public int AmmoMaxAmount => _ammoMaxAmount;

    public float ReloadTime => _reloadTime;

    /// <summary>True from the moment an empty magazine starts its reload wait until the refresh is asked for.</summary>
    public bool IsReloading => _isReloading;

    public virtual void Reload()
    {
        _ammoAmount = _ammoMaxAmount;
    }

    public override void Refresh()
    {
        if (_ammoAmount < _ammoMaxAmount)
            RaiseOnBoth<ReloadEffectAttribute>();
    }

    public override void Deactivate()
    {
        _reloadGeneration++;
        _isReloading = false;
        base.Deactivate();
    }

    /// <summary>Starts the reload wait when the magazine is empty and the device is in someone's hands.</summary>
    protected void ReloadWhenEmpty()
    {
        if (_isReloading || _ammoAmount > 0 || _ammoMaxAmount <= 0 || _ownerAttributable == null)
            return;
        _isReloading = true;
        _reloadWaits.Enqueue((_reloadGeneration, _ownerAttributable));
        var wait = Routines.Delay((int)(_reloadTime * 1000f));
        if (wait.IsCompleted)
            ReloadWaitedHandler();
        else
            wait.UnsafeOnCompleted(_reloadWaitedHandler ??= ReloadWaitedHandler);
    }

    private void ReloadWaitedHandler()
    {
        var (generation, owner) = _reloadWaits.Dequeue();
        if (generation != _reloadGeneration)
            return;
        _isReloading = false;
        if (!this.Exists() || !ReferenceEquals(owner, _ownerAttributable) || _ammoAmount > 0)
            return;
        RaiseOnOwner<RefreshEffectAttribute>(owner);
    }
}
