namespace Implementations.Fundamentals;

/// <summary>An authored definition asset kept by a manager in its id-keyed map (items, levels, quests, audio).</summary>
public abstract class AttributableScriptableData : AttributableAsset, IAttributableData
{
}
