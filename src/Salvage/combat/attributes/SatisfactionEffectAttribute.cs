using Implementations.Fundamentals;

// The signal has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>Declared for authored data; nothing in the game adds or reads it. Valueless: its presence under the effects tag is the signal.</summary>
public class SatisfactionEffectAttribute : IAttribute
{
    private static readonly int ClassHash = "SatisfactionEffectAttribute".GetHashCode();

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
        return new SatisfactionEffectAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is SatisfactionEffectAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
