namespace Implementations.Fundamentals;

/// <summary>One typed value (or reference, or bare signal) held by an attributable under a tag.</summary>
public interface IAttribute
{
    /// <summary>Raised with the attribute itself after its value has changed.</summary>
    event Action<IAttribute> OnChanged;

    /// <summary>The object an attributable stores when this one is added (the game's attributes return themselves).</summary>
    IAttribute GetInstance();

    /// <summary>Takes over the value of an attribute of this one's class (or a subclass); ignores anything else.</summary>
    void SetInstance(IAttribute attribute);

    /// <summary>A new attribute of the same class carrying this one's value.</summary>
    IAttribute CopyInstance();
}
