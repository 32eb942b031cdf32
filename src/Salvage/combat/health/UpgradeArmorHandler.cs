using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Upgrades;

namespace Implementations.Gameplay;

/// <summary>
/// Dresses the player in the current armor step: its mesh and material become the unit's, and its health
/// becomes the unit's maximum and current health. Runs when injected and after every upgrade; nothing
/// happens before the upgrades have been saved once (the write begun, not its file there).
/// </summary>
public class UpgradeArmorHandler : AttributeHandler
{
    public const string Armor = "Armor";
    public const string Upgrades = "Upgrade";

    private UpgradeManager _upgradeManager;
    private DatabaseManager _databaseManager;
    private Action _upgraded;

    public void Construct(UpgradeManager upgradeManager, DatabaseManager databaseManager)
    {
        _upgradeManager = upgradeManager;
        _databaseManager = databaseManager;
        _upgraded ??= UpgradeArmor;
        _upgradeManager.OnUpgraded += _upgraded;
        UpgradeArmor();
    }

    protected override void OnDestroy()
    {
        if (_upgradeManager != null && _upgraded != null)
            _upgradeManager.OnUpgraded -= _upgraded;
    }

    private void UpgradeArmor()
    {
        if (_attributable == null || !_databaseManager.Holds(Upgrades))
            return;
        if (_upgradeManager.GetUpgradeData(Armor) is not IAttributable armor)
            return;
        _attributable.GetAttribute<CharactersTag, MeshAttribute>()?.SetInstance(armor.GetAttribute<StaticsTag, MeshAttribute>());
        _attributable.GetAttribute<CharactersTag, MaterialAttribute>()?.SetInstance(armor.GetAttribute<StaticsTag, MaterialAttribute>());
        var health = _attributable.GetAttribute<CharactersTag, HealthAttribute>();
        var armorHealth = armor.GetAttribute<StaticsTag, HealthAttribute>();
        if (health == null || armorHealth == null)
            return;
        health.SetMaxValue(armorHealth.Value);
        health.SetValue(armorHealth.Value);
    }
}
