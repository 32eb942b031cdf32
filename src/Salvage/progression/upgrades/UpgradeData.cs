using Implementations.Fundamentals;

namespace Implementations.Upgrades;

/// <summary>
/// One step of an upgrade track: its IdAttribute, a PriceAttribute, an optional LevelUnlockAttribute and
/// the values its users read (damage, health, models...), all under StaticsTag.
/// </summary>
public class UpgradeData : AttributableAsset, IData
{
    private static readonly int ClassHash = "UpgradeData".GetHashCode();

    public override bool Equals(object obj)
    {
        return obj is UpgradeData;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
