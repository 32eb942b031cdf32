using Implementations.Conditions;

namespace Salvage.Tests.Progression;

/// <summary>
/// A condition on a switch the test flips, which, like the token conditions, checks itself during
/// Initialize and whenever the watched state changes.
/// </summary>
internal sealed class SwitchCondition : Condition
{
    public bool On;

    public SwitchCondition(bool on = false) => On = on;

    public override bool IsSatisfying() => On;

    public override void Initialize()
    {
        base.Initialize();
        CheckSatisfying();
    }

    public void Turn(bool on = true)
    {
        On = on;
        CheckSatisfying();
    }

    public override Condition CopyInstance() => CopyFlagsTo(new SwitchCondition(On));
}

internal static class ConditionEvents
{
    /// <summary>Counts the condition's OnSatisfied events from now on.</summary>
    public static Func<int> Count(Condition condition)
    {
        var count = 0;
        condition.OnSatisfied += _ => count++;
        return () => count;
    }
}
