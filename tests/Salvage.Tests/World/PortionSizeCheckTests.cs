/*
 * Checks the rule that a behaviour's `_moveCount` must be at least 1, and the arithmetic that uses
 * such a count. The theory writes a Player document into a temporary content fixture, runs
 * ContentValidator with PortionSizeCheck.Check and compares the errors; a second test runs the
 * same check on the shipped content. The last theory calls DiscoverySpaceBehaviour.Portions
 * directly and needs no content.
 */
using Implementations.Interplay;
using Salvage.Platform;
using Salvage.Tests.Content;

namespace Salvage.Tests.World;

/// <summary>Transfers split into portions refuse a portion count below 1 when the content is checked.</summary>
public sealed class PortionSizeCheckTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The moveCount text is spliced in raw right after the type, so it must bring its own leading
    /// comma; an empty text leaves the member out, which the check must also refuse.
    /// </summary>
    private static string Player(string behaviour, string moveCount) => $$"""
        { "name": "Player",
          "components": [
            { "$type": "InterplayController",
              "_interplayBehaviours": { "Room": { "$type": "{{behaviour}}"{{moveCount}} } } } ] }
        """;

    public static TheoryData<string, string, bool> Cases => new()
    {
        // behaviour, the _moveCount member as written, refused
        { "DiscoverySpaceBehaviour", ", \"_moveCount\": 0", true },
        { "DiscoverySpaceBehaviour", ", \"_moveCount\": -2", true },
        { "DiscoverySpaceBehaviour", "", true },
        { "DiscoverySpaceBehaviour", ", \"_moveCount\": 1", false },
        { "FactoryBehaviour", ", \"_moveCount\": 0", true },
        { "FactoryBehaviour", ", \"_moveCount\": 2", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_portion_count_below_1_is_an_error_naming_the_document_and_path(string behaviour, string moveCount, bool refused)
    {
        _content.Write("templates/Player", Player(behaviour, moveCount));

        var errors = ContentValidator.ValidateAll(_content.Root, PortionSizeCheck.Check);

        if (!refused)
        {
            Assert.Empty(errors);
            return;
        }
        var error = Assert.Single(errors);
        Assert.Equal(("templates/Player", "$.components[0]._interplayBehaviours.Room._moveCount"), (error.Key, error.Path));
        Assert.Contains(behaviour, error.Message);
    }

    [Fact]
    public void The_shipped_content_passes()
    {
        var errors = ContentValidator.ValidateAll(ContentLibrary.FindDefaultRoot(), PortionSizeCheck.Check);
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }

    /// <summary>
    /// Columns are amount, moveCount, step, portions, rest, with portions * step + rest == amount.
    /// 10 over 3 rounds the step up to 4, giving 2 portions and a rest of 2; a count of 0 moves the
    /// whole 7 at once.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 4, 2, 2)]
    [InlineData(3, 5, 1, 3, 0)]
    [InlineData(8, 4, 2, 4, 0)]
    [InlineData(7, 0, 7, 1, 0)]
    [InlineData(0, 3, 0, 0, 0)]
    public void An_amount_splits_into_whole_steps_and_a_rest(int amount, int moveCount, int step, int portions, int rest)
    {
        // Tuple elements are evaluated left to right, so Portions has filled s and r before they
        // are read.
        Assert.Equal((portions, step, rest), (DiscoverySpaceBehaviour.Portions(amount, moveCount, out var s, out var r), s, r));
    }
}
