using Salvage.Platform;

namespace Salvage.Tests.Content;

public class ShortNameClashTests
{
    // Content names classes by their short names, and tests that load shipped content also register
    // this assembly: a fixture class named like a game class makes those documents ambiguous.
    [Fact]
    public void No_test_class_shares_its_short_name_with_a_game_class()
    {
        var game = typeof(Engine).Assembly.GetTypes().Where(t => !t.IsNested && !t.Name.Contains('<')).Select(t => t.Name).ToHashSet();
        var clashes = typeof(ShortNameClashTests).Assembly.GetTypes()
            .Where(t => !t.IsNested && game.Contains(t.Name))
            .Select(t => t.FullName)
            .ToArray();
        Assert.Empty(clashes);
    }
}
