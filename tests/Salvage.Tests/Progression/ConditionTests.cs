/*
 * Tests conditions that raise an event when they are met: value comparisons, and/or composites and
 * token conditions, along with their activation, repetition and copying. A condition has to be
 * initialized or activated before it takes values or reports to its listeners, so most tests
 * subscribe a counter, initialize, change something and read the counter. SwitchCondition stands
 * in as a child whose state the test flips directly. The last test covers the icon codes of items
 * on its own.
 */
using Implementations.Conditions;

namespace Salvage.Tests.Progression;

public class ConditionTests
{
    /// <summary>
    /// The rows sit at the threshold of 5 and next to it, where a strict comparison and its
    /// or-equal form differ.
    /// </summary>
    [Theory]
    [InlineData("bigger", 4, false)]
    [InlineData("bigger", 5, false)]
    [InlineData("bigger", 6, true)]
    [InlineData("bigger-or-equal", 4, false)]
    [InlineData("bigger-or-equal", 5, true)]
    [InlineData("equal", 5, true)]
    [InlineData("equal", 6, false)]
    [InlineData("not-equal", 5, false)]
    [InlineData("not-equal", 4, true)]
    [InlineData("smaller", 4, true)]
    [InlineData("smaller", 5, false)]
    [InlineData("smaller-or-equal", 5, true)]
    [InlineData("smaller-or-equal", 6, false)]
    public void A_comparison_holds_by_the_ordering_of_current_and_threshold_and_is_raised_when_fed(string kind, int current, bool holds)
    {
        ValueCondition<int> condition = kind switch
        {
            "bigger" => new BiggerCondition<int>(),
            "bigger-or-equal" => new BiggerOrEqualCondition<int>(),
            "equal" => new EqualCondition<int>(),
            "not-equal" => new NotEqualCondition<int>(),
            "smaller" => new SmallerCondition<int>(),
            _ => new SmallerOrEqualCondition<int>(),
        };
        // The default arm above stands for smaller-or-equal, so a misspelt kind in a row would end
        // up there too.
        condition.SatisfyingValue = 5;
        var events = ConditionEvents.Count(condition);
        // Must come before the value is fed, because an inactive condition ignores it.
        condition.Initialize();

        condition.SetCurrentValue(current);

        Assert.Equal(holds, condition.IsSatisfying());
        Assert.Equal(holds ? 1 : 0, events());
        Assert.Equal(holds, condition.WasSatisfied);
    }

    [Theory]
    [InlineData(false, 1, false)]
    [InlineData(true, 2, true)]
    public void Only_a_repeatable_condition_is_raised_again_and_stays_active(bool repeatable, int expectedEvents, bool activeAfter)
    {
        var condition = new BiggerOrEqualCondition<int> { SatisfyingValue = 3, IsRepeatable = repeatable };
        var events = ConditionEvents.Count(condition);
        condition.Initialize();

        condition.SetCurrentValue(3);
        // Both 3 and 7 reach the threshold of 3. The one-time condition goes inactive at 3 and
        // drops the 7; the repeatable one takes it and raises a second event.
        condition.SetCurrentValue(7);

        Assert.Equal(expectedEvents, events());
        Assert.Equal(activeAfter, condition.IsActive);
        // an inactive condition does not even take the value
        Assert.Equal(activeAfter ? 7 : 3, condition.GetCurrentValue());
    }

    [Fact]
    public void A_value_fed_before_Initialize_is_ignored_and_a_condition_stored_as_satisfied_stays_silent()
    {
        var condition = new BiggerOrEqualCondition<int> { SatisfyingValue = 1 };
        // 9 would satisfy the threshold of 1, but the value stays at its default of 0 because the
        // condition is not active yet.
        condition.SetCurrentValue(9);
        Assert.Equal(0, condition.GetCurrentValue());

        condition.Initialize();
        // 1 meets the threshold exactly and sets WasSatisfied, the flag that the copy below
        // carries over.
        condition.SetCurrentValue(1);
        Assert.True(condition.WasSatisfied);

        // the copy carries the flags: Initialize leaves a satisfied condition inactive
        var copy = (BiggerOrEqualCondition<int>)condition.CopyInstance();
        var events = ConditionEvents.Count(copy);
        copy.Initialize();
        // 5 would meet the threshold as well, so the silence comes from the copy being inactive.
        copy.SetCurrentValue(5);
        Assert.False(copy.IsActive);
        Assert.Equal(0, events());
    }

    /// <summary>
    /// Each row holds a factory, so a test run builds its own composite and children. Without
    /// children, an and holds because nothing is unmet, and an or fails because nothing is met.
    /// </summary>
    public static TheoryData<string, Func<CompositeCondition>, bool, int> CompositesAtInitialize => new()
    {
        // name, composite, IsSatisfying after Initialize, events raised by Initialize
        { "and of two met children", () => new AndCondition(new SwitchCondition(true), new SwitchCondition(true)), true, 0 },
        { "and of one met child", () => new AndCondition(new SwitchCondition(true), new SwitchCondition()), false, 0 },
        { "and without children", () => new AndCondition(), true, 0 },
        { "or of one met child", () => new OrCondition(new SwitchCondition(true), new SwitchCondition()), true, 0 },
        { "or without children", () => new OrCondition(), false, 0 },
    };

    [Theory]
    [MemberData(nameof(CompositesAtInitialize))]
    public void A_composite_reports_its_children_after_Initialize_but_raises_nothing_there(string name, Func<CompositeCondition> make, bool satisfying, int events)
    {
        var composite = make();
        // Holds even for the and without children, which turns true once it is initialized.
        Assert.False(composite.IsSatisfying()); // not before Initialize
        // Subscribed ahead of Initialize, so an event raised inside that call would be counted.
        var raised = ConditionEvents.Count(composite);

        composite.Initialize();

        // Written as a comparison inside True so that the row's name appears when it fails.
        Assert.True(satisfying == composite.IsSatisfying(), name);
        Assert.Equal(events, raised());
    }

    [Fact]
    public void An_and_is_raised_once_when_its_last_child_is_met_and_then_stops_listening()
    {
        var first = new SwitchCondition();
        var second = new SwitchCondition();
        var and = new AndCondition(first, second);
        var events = ConditionEvents.Count(and);
        and.Initialize();

        first.Turn();
        Assert.Equal(0, events());
        second.Turn();
        Assert.Equal(1, events());
        // The and is not repeatable, so being raised once also makes it inactive.
        Assert.False(and.IsActive);
    }

    [Fact]
    public void A_repeatable_or_still_stops_listening_after_its_first_satisfaction()
    {
        var first = new SwitchCondition { IsRepeatable = true };
        var second = new SwitchCondition { IsRepeatable = true };
        // Parent and children are repeatable, so none of them falls silent just because it was
        // satisfied once.
        var or = new OrCondition(first, second) { IsRepeatable = true };
        var events = ConditionEvents.Count(or);
        or.Initialize();

        first.Turn();
        second.Turn();
        first.Turn();

        Assert.Equal(1, events());
        // Three turns gave one event although the or is still active. The silence comes from it no
        // longer listening to its children, not from its own state.
        Assert.True(or.IsActive);
    }

    [Fact]
    public void A_met_first_child_counts_when_the_second_is_met_later()
    {
        var second = new SwitchCondition();
        // The first child is on from the start and is not turned later, so its state has to be
        // picked up during Initialize. If the and waited for an event from each child, it would
        // not be raised.
        var and = new AndCondition(new SwitchCondition(true), second);
        var events = ConditionEvents.Count(and);
        and.Initialize();

        second.Turn();

        Assert.Equal(1, events());
    }

    [Fact]
    public void A_composite_copy_owns_copies_of_its_children_and_shares_no_subscription()
    {
        var child = new SwitchCondition();
        var and = new AndCondition(child);
        var originalEvents = ConditionEvents.Count(and);
        // The original is initialized before it is copied, so it already listens to its child when
        // the copy is made. A shared child or subscription would then show in originalEvents.
        and.Initialize();

        var copy = (AndCondition)and.CopyInstance();
        Assert.NotSame(child, copy.Conditions[0]);
        // The active flag came with the copy; Initialize has not been called on it yet.
        Assert.True(copy.IsActive);
        var copyEvents = ConditionEvents.Count(copy);
        copy.Initialize();
        ((SwitchCondition)copy.Conditions[0]).Turn();

        Assert.Equal(1, copyEvents());
        Assert.Equal(0, originalEvents());
        // Turning the copy's child satisfied the copy alone; the original's child has not been
        // touched.
        Assert.False(child.WasSatisfied);
    }

    [Fact]
    public void A_token_condition_copy_keeps_its_flags_id_and_threshold_but_not_the_balance_it_was_fed()
    {
        var condition = new ContainTokenCondition("Kills", 10) { IsRepeatable = true };
        // Activates the condition directly instead of through Initialize, so that it can take a
        // value.
        condition.SetActive(true);
        condition.SetCurrentValue(4);

        var copy = (ContainTokenCondition)condition.CopyInstance();

        Assert.True(copy.IsActive);
        Assert.True(copy.IsRepeatable);
        Assert.Equal("Kills", copy.TokenId);
        Assert.Equal(10, copy.SatisfyingValue);
        // The original was fed 4; the copy starts again from 0 and has to be fed its own balance.
        Assert.Equal(0, copy.GetCurrentValue());
    }

    [Fact]
    public void SetActive_on_a_composite_reaches_every_child()
    {
        var first = new SwitchCondition();
        var second = new SwitchCondition();
        // The second switch sits two levels down, so the call has to pass through the inner and to
        // reach it.
        var or = new OrCondition(first, new AndCondition(second));

        or.SetActive(true);

        Assert.True(first.IsActive);
        Assert.True(second.IsActive);
    }

    /// <summary>
    /// The match is on the full id: Wrench without the Item suffix gets the fallback text, and so
    /// does null, which must not throw.
    /// </summary>
    [Theory]
    [InlineData("Wrench Item", "<sprite=0>")]
    [InlineData("Canister Item", "<sprite=3>")]
    [InlineData("Yellow Gear Item", "<sprite=5>")]
    [InlineData("Gas Cutter Item", "<sprite=10>")]
    [InlineData("Coin Item", "<sprite=8>")]
    [InlineData("Wrench", "UNKNOWN ITEM ID")]
    [InlineData(null, "UNKNOWN ITEM ID")]
    public void Icon_codes_map_the_known_items_and_nothing_else(string itemId, string code)
    {
        Assert.Equal(code, IconsCodes.OfItem(itemId));
    }
}
