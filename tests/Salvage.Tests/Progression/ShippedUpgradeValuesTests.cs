using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Upgrades;
using Salvage.Platform;

namespace Salvage.Tests.Progression;

/// <summary>The upgrade steps the game ships: every step of a track makes its weapon or armor better.</summary>
public class ShippedUpgradeValuesTests
{
    private static readonly string[] Weapons = { "Pistol", "SMG", "Auto Rifle", "Shotgun" };

    private static UpgradeConfig Shipped()
    {
        // the test assembly's own classes are nameable in content too; the shipped names must stay unique
        ContentTypes.RegisterAssembly(typeof(ShippedUpgradeValuesTests).Assembly);
        var errors = new ContentErrors();
        var config = ContentLibrary.Open().LoadAsset("configs/progression/UpgradeConfig", typeof(UpgradeConfig), errors) as UpgradeConfig;
        Assert.True(errors.Count == 0, errors.ToString());
        Assert.NotNull(config);
        return config;
    }

    private static List<(string Id, T Value)> Along<T>(UpgradeConfig config, string track) where T : FloatAttribute
    {
        Assert.True(config.UpgradeDatas.TryGetValue(track, out var steps), $"no track {track}");
        Assert.NotEmpty(steps);
        var values = new List<(string, T)>();
        foreach (var step in steps)
        {
            var data = Assert.IsType<UpgradeData>(step);
            var id = data.GetAttribute<StaticsTag, IdAttribute>().Value;
            var value = data.GetAttribute<StaticsTag, T>();
            Assert.True(value != null, $"{id} has no {typeof(T).Name}");
            Assert.True(value.Value > 0f, $"{id}: {typeof(T).Name} {value.Value}");
            // the maximum is the base that rage scales from, so it starts as the value itself
            Assert.True(value.MaxValue == value.Value, $"{id}: {typeof(T).Name} maximum {value.MaxValue}, value {value.Value}");
            values.Add((id, value));
        }
        return values;
    }

    private static void AssertEachStep(List<(string Id, FloatAttribute Value)> steps, bool rising, string what)
    {
        for (var i = 1; i < steps.Count; i++)
        {
            var (before, after) = (steps[i - 1].Value.Value, steps[i].Value.Value);
            Assert.True(rising ? after > before : after < before,
                $"{what}: {steps[i].Id} has {after} after {steps[i - 1].Id} with {before}");
        }
    }

    [Fact]
    public void Every_weapon_step_hits_harder_and_shoots_sooner()
    {
        var config = Shipped();

        foreach (var weapon in Weapons)
        {
            AssertEachStep(Along<DamageAttribute>(config, weapon).ConvertAll(s => (s.Id, (FloatAttribute)s.Value)), true, $"{weapon} damage");
            // the fire rate is the time between two shots: a better weapon waits less
            AssertEachStep(Along<FireRateAttribute>(config, weapon).ConvertAll(s => (s.Id, (FloatAttribute)s.Value)), false, $"{weapon} seconds between shots");
        }
    }

    [Fact]
    public void Every_armor_step_gives_more_health()
    {
        var config = Shipped();

        AssertEachStep(Along<HealthAttribute>(config, "Armor").ConvertAll(s => (s.Id, (FloatAttribute)s.Value)), true, "Armor health");
    }
}
