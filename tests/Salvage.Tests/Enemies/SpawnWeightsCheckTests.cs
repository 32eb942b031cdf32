/*
 * Checks that SpawnWeightsCheck reports groups whose weights sum to less than 99, first on a scene
 * written through a content fixture and then on the shipped content.
 */
using Implementations.Spawning;
using Salvage.Platform;
using Salvage.Tests.Content;

namespace Salvage.Tests.Enemies;

public sealed class SpawnWeightsCheckTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Groups_whose_weights_add_up_to_less_than_99_are_named_with_their_path_and_full_tables_pass()
    {
        // 60 and 39 make exactly 99, the lowest sum that passes; 50 and 30 make 80. The short
        // group sits in a child object, so the reported path has to follow the nesting.
        _content.Write("scenes/Arena", """
            { "objects": [
              { "name": "Full", "components": [ { "$type": "CharactersGroup", "_unitContracts": { "60": {}, "39": {} } } ] },
              { "name": "Rooms", "children": [
                { "name": "Short", "components": [ { "$type": "BossGroup", "_unitContracts": { "50": {}, "30": {} } } ] } ] } ] }
            """);

        var warnings = SpawnWeightsCheck.Check(_content.Root);

        var warning = Assert.Single(warnings);
        Assert.StartsWith("scenes/Arena: $.objects[1].children[0].components[0]._unitContracts:", warning);
        Assert.Contains("add up to 80", warning);
    }

    [Fact]
    public void The_shipped_content_has_no_short_weights()
    {
        Assert.Empty(SpawnWeightsCheck.Check(ContentLibrary.FindDefaultRoot()));
    }
}
