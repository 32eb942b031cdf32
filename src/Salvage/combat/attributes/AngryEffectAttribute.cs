using Implementations.Fundamentals;

// The signal has no value, so it never raises its change event.
#pragma warning disable CS0067

namespace Implementations.Gameplay;

/// <summary>An enemy is angry and chases the player while this is present. Valueless: its presence under the effects tag is the signal.</summary>
public class AngryEffectAttribute : IAttribute
{
    private static readonly int ClassHash = "AngryEffectAttribute".GetHashCode();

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
        return new AngryEffectAttribute();
    }

    public override bool Equals(object obj)
    {
        return obj is AngryEffectAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
