using Implementations.Fundamentals;

// The signal has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>The unit is moving: added when movement starts, removed when it stops. Valueless: its presence under the effects tag is the signal.</summary>
public class MoveEffectAttribute : IAttribute
{
    private static readonly int ClassHash = "MoveEffectAttribute".GetHashCode();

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
        return new MoveEffectAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is MoveEffectAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
