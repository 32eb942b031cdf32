using Implementations.Fundamentals;

// Fixture attributes that never change need the event only to satisfy the contract.
#pragma warning disable CS0067

namespace Salvage.Tests.Attributes;

// Gameplay-style attributes as other subsystems derive them: equality by their own class.
public class StaminaAttribute : FloatAttribute
{
    public StaminaAttribute()
    {
    }

    public StaminaAttribute(float value) : base(value)
    {
    }

    public override bool Equals(object obj) => obj is StaminaAttribute;

    public override int GetHashCode() => "StaminaAttribute".GetHashCode();
}

public class PowerAttribute : FloatAttribute
{
    public PowerAttribute()
    {
    }

    public PowerAttribute(float value) : base(value)
    {
    }

    public override bool Equals(object obj) => obj is PowerAttribute;

    public override int GetHashCode() => "PowerAttribute".GetHashCode();
}

// An attribute that keeps identity equality, like the price and reward attributes.
public class TicketAttribute : IAttribute
{
    public event Action<IAttribute> OnChanged;

    public IAttribute GetInstance() => this;

    public void SetInstance(IAttribute attribute)
    {
        OnChanged?.Invoke(this);
    }

    public IAttribute CopyInstance() => new TicketAttribute();
}

// A signal attribute without a value, like the effect attributes.
public class GlowEffectAttribute : IAttribute
{
    public event Action<IAttribute> OnChanged;

    public IAttribute GetInstance() => this;

    public void SetInstance(IAttribute attribute)
    {
    }

    public IAttribute CopyInstance() => new GlowEffectAttribute();

    public override bool Equals(object obj) => obj is GlowEffectAttribute;

    public override int GetHashCode() => "GlowEffectAttribute".GetHashCode();
}

public abstract class AbstractMarkerAttribute : IAttribute
{
    public event Action<IAttribute> OnChanged;

    public IAttribute GetInstance() => this;

    public void SetInstance(IAttribute attribute) => OnChanged?.Invoke(this);

    public IAttribute CopyInstance() => this;
}

public class SpecialStaticsTag : StaticsTag
{
}

/// <summary>An attributable that exposes the protected tag helpers and records its events in order.</summary>
public sealed class RecordingAttributable : Attributable
{
    public readonly List<string> Events = new List<string>();

    public RecordingAttributable()
    {
        OnAttributeAdded += (tag, attribute) => Events.Add($"added {tag.GetType().Name} {attribute.GetType().Name}");
        OnAttributeRemoved += (tag, attribute) => Events.Add($"removed {tag.GetType().Name} {attribute.GetType().Name}");
    }

    public T Tag<T>() where T : class, ITag => GetTag<T>();

    public bool HasTag(ITag tag) => ContainTag(tag);
}
