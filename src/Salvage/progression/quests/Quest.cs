using Implementations.Conditions;
using Implementations.Fundamentals;
using Newtonsoft.Json;
using Salvage.Platform.Container;

namespace Implementations.Quests;

/// <summary>
/// The live state of one quest: its id and its own copies of the conditions, and the two phase flags.
/// Waiting -> active (completion conditions started) -> completed. Stored as its attributes and flags.
/// </summary>
public class Quest : Attributable
{
    [JsonProperty] private bool _isActivated;
    [JsonProperty] private bool _isCompleted;

    private readonly List<Condition> _conditionsToActivate = new();
    private readonly List<Condition> _conditionsToComplete = new();

    [JsonConstructor]
    public Quest()
    {
    }

    /// <summary>
    /// Copies the id and a fresh copy of each condition attribute. Adding a second attribute of one kind
    /// replaces the held condition, so the last listed activation and completion conditions are the ones kept.
    /// </summary>
    public Quest(IData data)
    {
        if (data is not IAttributable attributable)
            return;
        var id = attributable.GetAttribute<StaticsTag, IdAttribute>();
        if (id != null)
            AddAttribute<StaticsTag, IdAttribute>(null, (IdAttribute)id.CopyInstance());
        foreach (var attribute in attributable.GetAttributes<StaticsTag, ActivateConditionAttribute>())
            AddAttribute<StaticsTag, ActivateConditionAttribute>(null, (ActivateConditionAttribute)attribute.CopyInstance());
        foreach (var attribute in attributable.GetAttributes<StaticsTag, CompleteConditionAttribute>())
            AddAttribute<StaticsTag, CompleteConditionAttribute>(null, (CompleteConditionAttribute)attribute.CopyInstance());
    }

    public event Action<Quest> OnActivated;

    public event Action<Quest> OnCompleted;

    [JsonIgnore] public bool IsActivated => _isActivated;

    [JsonIgnore] public bool IsCompleted => _isCompleted;

    /// <summary>The id, or null for a quest without one.</summary>
    [JsonIgnore] public string Id => GetAttribute<StaticsTag, IdAttribute>()?.Value;

    /// <summary>
    /// For a quest read from the save: its conditions take back the authored values that are not stored
    /// (token ids, containers, item ids, amounts) from the definition's conditions.
    /// </summary>
    public void TakeAuthoredValues(IData data)
    {
        if (data is not IAttributable attributable)
            return;
        Pair(GetAttribute<StaticsTag, ActivateConditionAttribute>(), Last(attributable.GetAttributes<StaticsTag, ActivateConditionAttribute>()));
        Pair(GetAttribute<StaticsTag, CompleteConditionAttribute>(), Last(attributable.GetAttributes<StaticsTag, CompleteConditionAttribute>()));
    }

    public void Construct(IObjectResolver objectResolver)
    {
        _conditionsToActivate.Clear();
        _conditionsToComplete.Clear();
        foreach (var attribute in GetAttributes<StaticsTag, ActivateConditionAttribute>())
            AddInjected(objectResolver, attribute.Value, _conditionsToActivate);
        foreach (var attribute in GetAttributes<StaticsTag, CompleteConditionAttribute>())
            AddInjected(objectResolver, attribute.Value, _conditionsToComplete);
    }

    public void Initialize()
    {
        if (_isCompleted)
            return;
        if (!_isActivated)
        {
            StartConditions(_conditionsToActivate, ActivateConditionSatisfiedHandler);
            return;
        }
        StartConditions(_conditionsToComplete, CompleteConditionSatisfiedHandler);
    }

    private static T Last<T>(List<T> list) where T : class
    {
        return list.Count > 0 ? list[list.Count - 1] : null;
    }

    private static void Pair(ConditionAttribute stored, ConditionAttribute authored)
    {
        var condition = stored?.Value;
        var definition = authored?.Value;
        if (condition != null && definition != null && condition.GetType() == definition.GetType())
            condition.TakeAuthoredValues(definition);
    }

    private static void AddInjected(IObjectResolver objectResolver, Condition condition, List<Condition> list)
    {
        if (condition == null)
            return;
        objectResolver?.Inject(condition);
        list.Add(condition);
    }

    private static void StartConditions(List<Condition> conditions, Action<Condition> handler)
    {
        // a condition satisfied during its Initialize leaves the list while it is walked
        var snapshot = conditions.ToArray();
        foreach (var condition in snapshot)
        {
            condition.OnSatisfied -= handler;
            condition.OnSatisfied += handler;
            condition.Initialize();
        }
    }

    private void ActivateConditionSatisfiedHandler(Condition condition)
    {
        if (_conditionsToActivate.Remove(condition))
            condition.OnSatisfied -= ActivateConditionSatisfiedHandler;
        if (_conditionsToActivate.Count > 0)
            return;
        // completion may come first, during this call, when its conditions hold already
        StartConditions(_conditionsToComplete, CompleteConditionSatisfiedHandler);
        _isActivated = true;
        OnActivated?.Invoke(this);
    }

    private void CompleteConditionSatisfiedHandler(Condition condition)
    {
        if (_conditionsToComplete.Remove(condition))
            condition.OnSatisfied -= CompleteConditionSatisfiedHandler;
        if (_conditionsToComplete.Count > 0)
            return;
        _isCompleted = true;
        OnCompleted?.Invoke(this);
    }
}
