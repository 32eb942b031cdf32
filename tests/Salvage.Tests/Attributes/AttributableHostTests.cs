/*
 * Checks that the attribute rules hold alike for a plain container, a scene component and a data
 * asset, and that such hosts keep their state apart. The member data hands factories to one
 * theory, which runs the same add, update and remove sequence on whatever each factory makes. Two
 * further tests cover isolation: between two components, and between a definition and an attribute
 * copied from it.
 */
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Salvage.Tests.Attributes;

public class AttributableHostTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });

    public void Dispose() => _host.Dispose();

    public sealed class UnitComponent : AttributableComponent
    {
    }

    public sealed class ItemDefinition : AttributableScriptableData
    {
    }

    public static IEnumerable<object[]> Hosts()
    {
        // Factories rather than ready objects, so a host is built inside the test body, after the
        // _host field has been set up for that test.
        yield return new object[] { "plain", (Func<IAttributable>)(() => new AttributableContainer()) };
        yield return new object[] { "component", (Func<IAttributable>)(() => new SceneObject("unit").AddComponent<UnitComponent>()) };
        yield return new object[] { "asset", (Func<IAttributable>)(() => new ItemDefinition()) };
    }

    [Theory]
    [MemberData(nameof(Hosts))]
    public void EveryHostFollowsTheSameRules(string name, Func<IAttributable> make)
    {
        var host = make();
        var events = new List<string>();
        host.OnAttributeAdded += (_, a) => events.Add("+" + a.GetType().Name);
        host.OnAttributeRemoved += (_, a) => events.Add("-" + a.GetType().Name);
        var health = new StaminaAttribute(100f);

        host.AddAttribute<ParametersTag, StaminaAttribute>(null, health);
        // This second StaminaAttribute is merged into the stored one: health goes from 100 to 30
        // and no event is raised, which is why events holds a single "+StaminaAttribute".
        host.AddAttribute<ParametersTag, StaminaAttribute>(null, new StaminaAttribute(30f));
        host.AddAttribute<ParametersTag, PowerAttribute>();
        host.RemoveAttribute<ParametersTag, PowerAttribute>(null, new PowerAttribute());

        Assert.Equal(30f, health.Value);
        Assert.Same(health, host.GetAttribute<ParametersTag, FloatAttribute>());
        Assert.True(host.Attributes.ContainsKey(new ParametersTag()), name);
        Assert.Equal(new[] { "+StaminaAttribute", "+PowerAttribute", "-PowerAttribute" }, events);
    }

    [Fact]
    public void TwoComponentHostsOwnTheirOwnAttributes()
    {
        var first = new SceneObject("a").AddComponent<UnitComponent>();
        var second = new SceneObject("b").AddComponent<UnitComponent>();
        var secondEvents = 0;
        second.OnAttributeAdded += (_, _) => secondEvents++;

        first.AddAttribute<EffectsTag, GlowEffectAttribute>();

        Assert.Equal(0, secondEvents);
        Assert.False(second.ContainAttribute<EffectsTag, GlowEffectAttribute>());
    }

    [Fact]
    public void ADefinitionCopyLeavesTheDefinitionUnchanged()
    {
        var definition = new ItemDefinition();
        definition.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute("Coin"));
        var stack = new AttributableContainer();

        // CopyInstance gives the stack its own IdAttribute. Adding the definition's object itself
        // would let SetValue below turn the definition's "Coin" into "Bolt".
        stack.AddAttribute<StaticsTag, IAttribute>(null, definition.GetAttribute<StaticsTag, IdAttribute>().CopyInstance());
        stack.GetAttribute<StaticsTag, IdAttribute>().SetValue("Bolt");

        Assert.Equal("Coin", definition.GetAttribute<StaticsTag, IdAttribute>().Value);
    }
}
