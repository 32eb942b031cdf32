using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>
/// Base of the attributes that point at a component of the live object that holds them (its transform,
/// renderer, mesh holder). The reference is set in the object's authored data and belongs to that one
/// object: SetInstance takes nothing over and a copy is empty, so a copy never points into another object.
/// </summary>
public abstract class ComponentReferenceAttribute<T> : IAttribute where T : Component
{
    // Authored on the live object; not a save member.
    protected T _value;

    protected ComponentReferenceAttribute()
    {
    }

    protected ComponentReferenceAttribute(T value)
    {
        _value = value;
    }

    // The reference never changes after authoring, so there is nothing to subscribe to.
    public event Action<IAttribute> OnChanged
    {
        add { }
        remove { }
    }

    /// <summary>The component, or null once it has been destroyed.</summary>
    [JsonIgnore] public T Value => _value.Exists() ? _value : null;

    public virtual IAttribute GetInstance()
    {
        return this;
    }

    public virtual void SetInstance(IAttribute attribute)
    {
    }

    public virtual IAttribute CopyInstance()
    {
        return AttributeCopies.Of(this);
    }
}
