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
        AddAttribute<EffectsTag, T>();
        _ownerAttributable?.AddAttribute<EffectsTag, T>();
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
