using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// A device in someone's hands: it remembers the owner while active and shows its object only then.
/// Its signals go up on the device first and then on the owner, so the device's own handlers act before
/// anything that watches the owner.
/// </summary>
public class UsableDevice : Device
{
    // Set while the device is the active one.
    protected IAttributable _ownerAttributable;

    // One kept signal of each kind for the device and one for its owner: a gun raises its signals every
    // shot, and a new attribute each time would be garbage each time.
    private readonly Dictionary<Type, (IAttribute Own, IAttribute Owner)> _signals = new();

    public IAttributable OwnerAttributable => _ownerAttributable;

    public override void Use()
    {
    }

    public override void Refresh()
    {
    }

    public override void AlternativeUse()
    {
    }

    public override void Activate(IAttributable ownerAttributable)
    {
        _ownerAttributable = ownerAttributable;
        if (SceneObject.Exists())
            SceneObject.SetActive(true);
    }

    public override void Deactivate()
    {
        _ownerAttributable = null;
        if (SceneObject.Exists())
            SceneObject.SetActive(false);
    }

    protected void RaiseOnBoth<T>() where T : class, IAttribute
    {
        var signals = SignalsOf<T>();
        AddAttribute<EffectsTag, T>(null, (T)signals.Own);
        _ownerAttributable?.AddAttribute<EffectsTag, T>(null, (T)signals.Owner);
    }

    /// <summary>Raises the signal on the owner alone (the given one, whoever holds the device now).</summary>
    protected void RaiseOnOwner<T>(IAttributable owner) where T : class, IAttribute
    {
        owner?.AddAttribute<EffectsTag, T>(null, (T)SignalsOf<T>().Owner);
    }

    private (IAttribute Own, IAttribute Owner) SignalsOf<T>() where T : class, IAttribute
    {
        if (!_signals.TryGetValue(typeof(T), out var signals))
        {
            signals = (Activator.CreateInstance<T>(), Activator.CreateInstance<T>());
            _signals.Add(typeof(T), signals);
        }
        return signals;
    }

    protected void ClearOnBoth<T>() where T : class, IAttribute
    {
        RemoveAttribute<EffectsTag, T>();
        _ownerAttributable?.RemoveAttribute<EffectsTag, T>();
    }

    protected void ClearOnOwner<T>() where T : class, IAttribute
    {
        _ownerAttributable?.RemoveAttribute<EffectsTag, T>();
    }
}
