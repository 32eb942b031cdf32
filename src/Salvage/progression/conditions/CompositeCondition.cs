using Newtonsoft.Json;
using Salvage.Platform.Container;

namespace Implementations.Conditions;

/// <summary>
/// A condition over child conditions. It does not check itself at Initialize: a child satisfied during
/// its own Initialize raises its event before the composite listens, so only later child satisfactions
/// count (holders that need the present state read IsSatisfying). It stops listening after its first
/// satisfaction, repeatable or not.
/// </summary>
public abstract class CompositeCondition : Condition
{
    [JsonProperty] protected List<Condition> _conditions = new();
    [JsonProperty] protected bool _initialized;

    protected CompositeCondition()
    {
    }

    protected CompositeCondition(Condition[] conditions)
    {
        if (conditions == null)
            return;
        foreach (var condition in conditions)
            AddCondition(condition);
    }

    [JsonIgnore] public IReadOnlyList<Condition> Conditions => _conditions;

    public void AddCondition(Condition condition)
    {
        _conditions.Add(condition);
    }

    public void RemoveCondition(Condition condition)
    {
        _conditions.Remove(condition);
    }

    /// <summary>The children's dependencies come from the holder's injection.</summary>
    public void Construct(IObjectResolver objectResolver)
    {
        for (var i = 0; i < _conditions.Count; i++)
            if (_conditions[i] != null)
                objectResolver.Inject(_conditions[i]);
    }

    public override void Initialize()
    {
        SetActive(!_wasSatisfied);
        _initialized = true;
        for (var i = 0; i < _conditions.Count; i++)
        {
            var child = _conditions[i];
            if (child == null)
                continue;
            child.Initialize();
            child.OnSatisfied -= ChildSatisfiedHandler;
            child.OnSatisfied += ChildSatisfiedHandler;
        }
    }

    public override void SetActive(bool value)
    {
        base.SetActive(value);
        for (var i = 0; i < _conditions.Count; i++)
            _conditions[i]?.SetActive(value);
    }

    protected override void Satisfy()
    {
        base.Satisfy();
        for (var i = 0; i < _conditions.Count; i++)
            if (_conditions[i] != null)
                _conditions[i].OnSatisfied -= ChildSatisfiedHandler;
    }

    /// <summary>Pairs the children by position; a child of another kind than the authored one is left alone.</summary>
    public override void TakeAuthoredValues(Condition authored)
    {
        if (authored is not CompositeCondition composite)
            return;
        var count = Math.Min(_conditions.Count, composite._conditions.Count);
        for (var i = 0; i < count; i++)
        {
            var child = _conditions[i];
            var authoredChild = composite._conditions[i];
            if (child != null && authoredChild != null && child.GetType() == authoredChild.GetType())
                child.TakeAuthoredValues(authoredChild);
        }
    }

    protected T CopyChildrenTo<T>(T copy) where T : CompositeCondition
    {
        CopyFlagsTo(copy);
        copy._initialized = _initialized;
        for (var i = 0; i < _conditions.Count; i++)
            copy._conditions.Add(_conditions[i]?.CopyInstance());
        return copy;
    }

    private void ChildSatisfiedHandler(Condition child)
    {
        CheckSatisfying();
    }
}
