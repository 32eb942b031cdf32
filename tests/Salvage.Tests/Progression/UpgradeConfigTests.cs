/*
 * Checks how UpgradeConfig finds a track's current and next step from a track key and a step id.
 * Each row builds a fresh config and compares both answers by id. An id the track does not hold
 * gives its first step as current but no next step, and an empty or unknown track gives neither.
 */
using Implementations.Fundamentals;
using Implementations.Upgrades;

namespace Salvage.Tests.Progression;

public class UpgradeConfigTests
{
    internal static UpgradeData Step(string id)
    {
        var data = new UpgradeData();
        data.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute(id));
        return data;
    }

    private static UpgradeConfig Config()
    {
        var config = new UpgradeConfig();
        config.UpgradeDatas["Pistol"] = new List<IData> { Step("Pistol 1"), Step("Pistol 2"), Step("Pistol 3") };
        config.UpgradeDatas["Empty"] = new List<IData>();
        return config;
    }

    /// <summary>
    /// Gives null for a missing step and for one without an id attribute, so a row can expect null
    /// for "no step".
    /// </summary>
    private static string IdOf(IData data) => (data as IAttributable)?.GetAttribute<StaticsTag, IdAttribute>()?.Value;

    [Theory]
    [InlineData("Pistol", "Pistol 2", "Pistol 2", "Pistol 3")]
    [InlineData("Pistol", "Pistol 3", "Pistol 3", null)]
    [InlineData("Pistol", "Pistol 9", "Pistol 1", null)] // a step the track no longer has
    [InlineData("Pistol", "", "Pistol 1", null)]
    [InlineData("Empty", "", null, null)]
    [InlineData("Rocket", "Rocket 1", null, null)]
    public void A_track_answers_its_current_and_next_step(string key, string id, string current, string next)
    {
        var config = Config();

        Assert.Equal(current, IdOf(config.GetUpgradeDatas(key, id)));
        Assert.Equal(next, IdOf(config.GetNextUpgradeDatas(key, id)));
    }
}
