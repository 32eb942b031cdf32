using Implementations.Fundamentals;

namespace Implementations.Quests;

/// <summary>
/// An authored quest: its IdAttribute, activation and completion conditions (the last of each kind is the
/// one used; several are combined with And/Or conditions) and an optional RewardAttribute, all under StaticsTag.
/// </summary>
public class QuestData : AttributableScriptableData
{
    private static readonly int ClassHash = "QuestData".GetHashCode();

    public override bool Equals(object obj)
    {
        return obj is QuestData;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
