using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>
/// Base of the attributes that point at an engine object (a scene object, material, mesh, sprite) without
/// owning it. The reference changes only through SetInstance, when it is another object; a destroyed
/// object counts as absent, so swapping one absent reference for another raises nothing. References are
/// never saved: the attribute is written as its "$type" alone.
/// </summary>
public abstract class ObjectReferenceAttribute<T> : IAttribute where T : class
{
    // Authored on the object or its template; not a save member.
    protected T _value;

    protected ObjectReferenceAttribute()
    {
    }

    protected ObjectReferenceAttribute(T value)
    {
        _value = value;
    }

    public event Action<IAttribute> OnChanged;

    public event Action<T> OnValueChanged;

    [JsonIgnore] public T Value => _value;

    public virtual IAttribute GetInstance()
    {
        return this;
    }

    /// <summary>Each class takes over references from attributes of its own class (or derived) only.</summary>
    public abstract void SetInstance(IAttribute attribute);

    protected void TakeReference(ObjectReferenceAttribute<T> other)
    {
        if (IsSameObject(_value, other._value))
            return;
        _value = other._value;
        OnChanged?.Invoke(this);
        OnValueChanged?.Invoke(_value);
    }

    public virtual IAttribute CopyInstance()
    {
        return AttributeCopies.Of(this);
    }

    private static bool IsSameObject(T current, T incoming)
    {
        var currentPresent = IsPresent(current);
        var incomingPresent = IsPresent(incoming);
        if (!currentPresent || !incomingPresent)
            return currentPresent == incomingPresent;
        return ReferenceEquals(current, incoming);
    }

    private static bool IsPresent(T value)
    {
        return value is EngineObject engineObject ? engineObject.Exists() : value != null;
    }
}
