/*
 * Measures the bytes allocated by single attribute calls over many rounds and expects exactly
 * zero. HotCalls names the calls, MakeHost builds the set they run on, and the theory runs each
 * call unmeasured first and then between two readings of the thread's allocation counter.
 */
using Implementations.Fundamentals;

namespace Salvage.Tests.Attributes;

// Handlers and units look attributes up and raise effect signals every frame: those calls must not
// allocate once the tags are in place.
public class AttributeAllocationTests
{
    private const int Rounds = 1000;

    private static AttributableContainer MakeHost()
    {
        var host = new AttributableContainer();
        host.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute("Coin"));
        host.AddAttribute<StaticsTag, NameAttribute>(null, new NameAttribute("Coin"));
        host.AddAttribute<ParametersTag, StaminaAttribute>(null, new StaminaAttribute(100f));
        host.AddAttribute<ParametersTag, PowerAttribute>(null, new PowerAttribute(5f));
        // Keeps EffectsTag in the map with an attribute that is not the signal, so adding the
        // signal does not have to create the tag's entry.
        host.AddAttribute<EffectsTag, BoolAttribute>();
        host.OnAttributeAdded += (_, _) => { };
        host.OnAttributeRemoved += (_, _) => { };
        return host;
    }

    public static IEnumerable<object[]> HotCalls()
    {
        // Created once and captured by the lambdas, so their own allocation stays out of the
        // measured rounds.
        var signal = new GlowEffectAttribute();
        var incoming = new StaminaAttribute(80f);
        yield return new object[] { "get hit", (Action<AttributableContainer>)(h => Assert.NotNull(h.GetAttribute<ParametersTag, PowerAttribute>())) };
        yield return new object[] { "get exact class", (Action<AttributableContainer>)(h => Assert.NotNull(h.GetAttribute<ParametersTag, StaminaAttribute>(null, incoming))) };
        yield return new object[] { "contain", (Action<AttributableContainer>)(h => Assert.True(h.ContainAttribute<StaticsTag, NameAttribute>())) };
        yield return new object[] { "add existing", (Action<AttributableContainer>)(h => h.AddAttribute<ParametersTag, StaminaAttribute>(null, incoming)) };
        yield return new object[]
        {
            "add then remove a signal", (Action<AttributableContainer>)(h =>
            {
                h.AddAttribute<EffectsTag, GlowEffectAttribute>(null, signal);
                // Undoes the add, so each round starts from the same set; without it later rounds
                // would only update a stored signal.
                h.RemoveAttribute<EffectsTag, GlowEffectAttribute>();
            }),
        };
    }

    [Theory]
    [MemberData(nameof(HotCalls))]
    public void HotCallsAllocateNothingAfterWarmUp(string name, Action<AttributableContainer> call)
    {
        var host = MakeHost();
        // Lets one-time costs, such as lists growing, happen before the first reading.
        for (var i = 0; i < 10; i++)
            call(host);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Rounds; i++)
            call(host);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{name}: {allocated} bytes over {Rounds} calls");
    }
}
