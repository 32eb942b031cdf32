using Implementations.Fundamentals;

// The signal has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>Declared for authored data; nothing in the game adds or reads it. Valueless: its presence under the effects tag is the signal.</summary>
public class AdmittedEffectAttribute : IAttribute
{
    private static readonly int ClassHash = "AdmittedEffectAttribute".GetHashCode();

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
        return new AdmittedEffectAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is AdmittedEffectAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
