using Newtonsoft.Json;

namespace Implementations.Conditions;

/// <summary>
/// An observable predicate authored in data: it watches some game state and raises OnSatisfied when
/// that state meets it. Inactive from construction; Initialize activates it unless it was satisfied
/// before (the flags are stored with the quests that hold it). A non-repeatable condition raises its
/// event once and then goes inactive.
/// </summary>
public abstract class Condition
{
    [JsonProperty] protected bool _isRepeatable;
    [JsonProperty] protected bool _wasSatisfied;
    [JsonProperty] protected bool _isActive;

    public event Action<Condition> OnSatisfied;

    [JsonIgnore] public bool WasSatisfied => _wasSatisfied;

    [JsonIgnore] public bool IsActive => _isActive;

    [JsonIgnore] public bool IsRepeatable
    {
        get => _isRepeatable;
        set => _isRepeatable = value;
    }

    /// <summary>Whether the watched state meets the condition now.</summary>
    public abstract bool IsSatisfying();

    public virtual void Initialize()
    {
        SetActive(!_wasSatisfied);
    }

    public virtual void SetActive(bool value)
    {
        _isActive = value;
    }

    /// <summary>
    /// Takes back the authored values that are not stored (ids, containers, labels) from the condition
    /// it was copied from; a condition read from a save lacks them otherwise. The stored flags stay.
    /// </summary>
    public virtual void TakeAuthoredValues(Condition authored)
    {
    }

    /// <summary>A new, uninitialized condition of the same kind and authored values, without subscribers.</summary>
    public abstract Condition CopyInstance();

    protected virtual void Satisfy()
    {
        if (!_isActive)
            return;
        if (!_wasSatisfied)
        {
            _wasSatisfied = true;
            if (!_isRepeatable)
                SetActive(false);
        }
        else if (!_isRepeatable)
        {
            return;
        }
        OnSatisfied?.Invoke(this);
    }

    protected virtual void CheckSatisfying()
    {
        if (IsSatisfying() && _isActive)
            Satisfy();
    }

    /// <summary>Copies the three stored flags into a copy made by a subclass.</summary>
    protected T CopyFlagsTo<T>(T copy) where T : Condition
    {
        copy._isRepeatable = _isRepeatable;
        copy._wasSatisfied = _wasSatisfied;
        copy._isActive = _isActive;
        return copy;
    }
}
