using Implementations.Fundamentals;
using Implementations.Items;
using Implementations.Tokens;

namespace Salvage.Tests.Economy;

/// <summary>
/// Token and item attributes are compared by identity, unlike the value attributes: two of them with the
/// same class are different things, so a removal through a stand-in reports the stored one.
/// </summary>
public class IdentityAttributeTests
{
    public static IEnumerable<object[]> Pairs()
    {
        yield return new object[] { new TokenAttribute("Coin", 1), new TokenAttribute("Coin", 1) };
        yield return new object[] { new ItemAttribute("Bolt"), new ItemAttribute("Bolt") };
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_attributes_of_the_class_are_not_equal_and_a_removal_reports_the_stored_one(IAttribute stored, IAttribute standIn)
    {
        Assert.False(stored.Equals(standIn));
        Assert.True(stored.Equals(stored));

        var holder = new AttributableContainer();
        var removed = new List<IAttribute>();
        holder.OnAttributeRemoved += (_, attribute) => removed.Add(attribute);
        holder.AddAttribute(new StaticsTag(), stored);

        holder.RemoveAttribute(new StaticsTag(), standIn);

        Assert.Single(removed);
        Assert.Same(stored, removed[0]);
        Assert.Empty(holder.Attributes[new StaticsTag()]);
    }
}
