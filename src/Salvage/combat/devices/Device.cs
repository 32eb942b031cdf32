using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>
/// Carried equipment (a gun, the flashlight, the map): a live asset instance with its own attribute set,
/// used on behalf of the unit that activated it.
/// </summary>
public abstract class Device : AttributableSceneInstance
{
    public abstract void Use();

    public abstract void Refresh();

    public abstract void AlternativeUse();

    /// <summary>Takes the device into the owner's hands; the owner's attribute set receives its signals.</summary>
    public abstract void Activate(IAttributable ownerAttributable);

    public abstract void Deactivate();
}
