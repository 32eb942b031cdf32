using Implementations.Fundamentals;

// The signal has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>The player is out of the enemies' reach (just spawned, or inside a shelter). Valueless: its presence under the effects tag is the signal.</summary>
public class HideAttribute : IAttribute
{
    private static readonly int ClassHash = "HideAttribute".GetHashCode();

    public event Action<IAttribute> OnChanged;

    public IAttribute GetInstance()
    {
        return this;
    }

    public void SetInstance(IAttribute attribute)
    {
    }

    public IAttribute CopyInstance()
    {
        return new HideAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is HideAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
