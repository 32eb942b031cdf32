/*
 * Pins down how an attribute set stores, finds and removes attributes: a map from tag to a list
 * holding at most one attribute of a given class, in insertion order. The tests drive a
 * RecordingAttributable, whose Events list logs additions and removals as text, and compare that
 * log with the Attributes map. Tags work as keys by class, so a newly made tag finds the list
 * stored under another instance. Look-ups and removals behave differently with and without an
 * attribute argument, and the theories cover both forms.
 */
using Implementations.Fundamentals;

namespace Salvage.Tests.Attributes;

public class AttributableTests
{
    [Fact]
    public void AddingTheSameClassTwiceUpdatesTheStoredOneWithoutAnEvent()
    {
        var unit = new RecordingAttributable();
        var first = new StaminaAttribute(100f);
        var firstChanges = 0;
        // Subscribed before either add, so the expected count of 1 shows that the first add leaves
        // the value alone and the second writes 40 through the change event.
        first.OnValueChanged += _ => firstChanges++;

        unit.AddAttribute<ParametersTag, StaminaAttribute>(null, first);
        unit.AddAttribute<ParametersTag, StaminaAttribute>(null, new StaminaAttribute(40f));

        // A new tag instance works as the key because tags compare by class, not by reference.
        var list = unit.Attributes[new ParametersTag()];
        Assert.Single(list);
        Assert.Same(first, list[0]);
        Assert.Equal(40f, first.Value);
        Assert.Equal(1, firstChanges);
        Assert.Equal(new[] { "added ParametersTag StaminaAttribute" }, unit.Events);
    }

    [Fact]
    public void AddKeepsDifferentClassesInInsertionOrderAndStoresTheObjectPassed()
    {
        var unit = new RecordingAttributable();
        var health = new StaminaAttribute(1f);
        var damage = new PowerAttribute(2f);

        // Both calls name FloatAttribute as the type argument, yet the two objects are not merged:
        // the runtime class decides, both for what counts as the same class and for the name in
        // the event.
        unit.AddAttribute<ParametersTag, FloatAttribute>(null, health);
        unit.AddAttribute<ParametersTag, FloatAttribute>(null, damage);

        var list = unit.Attributes[new ParametersTag()];
        Assert.Equal(2, list.Count);
        Assert.Same(health, list[0]);
        Assert.Same(damage, list[1]);
        Assert.Equal(new[] { "added ParametersTag StaminaAttribute", "added ParametersTag PowerAttribute" }, unit.Events);
    }

    [Fact]
    public void AddWithoutArgumentsStoresADefaultUnderTheDefaultTag()
    {
        var unit = new RecordingAttributable();

        unit.AddAttribute<EffectsTag, GlowEffectAttribute>();

        Assert.IsType<GlowEffectAttribute>(Assert.Single(unit.Attributes[new EffectsTag()]));
        Assert.Equal(new[] { "added EffectsTag GlowEffectAttribute" }, unit.Events);
    }

    [Fact]
    public void AddWithoutAttributeOfAnAbstractClassIsAProgrammingError()
    {
        var unit = new RecordingAttributable();

        // With no attribute passed, the set has to construct one itself, which an abstract class
        // does not allow. ThrowsAny also accepts exceptions derived from MissingMemberException,
        // such as MissingMethodException.
        Assert.ThrowsAny<MissingMemberException>(() => unit.AddAttribute<EffectsTag, AbstractMarkerAttribute>());
    }

    [Fact]
    public void LookUpOnAnAbsentTagFindsNothingAndAddsNothing()
    {
        var unit = new RecordingAttributable();

        Assert.Null(unit.GetAttribute<StaticsTag, IdAttribute>());
        Assert.Empty(unit.GetAttributes<StaticsTag, IdAttribute>());
        Assert.False(unit.ContainAttribute<StaticsTag, IdAttribute>());
        // The three look-ups above must not leave an empty list behind for StaticsTag, or the map
        // would no longer be empty.
        Assert.Empty(unit.Attributes);

        // Without a key to hand out, each call makes a fresh tag; all of them are equal.
        var a = unit.Tag<StaticsTag>();
        var b = unit.Tag<StaticsTag>();
        Assert.NotSame(a, b);
        Assert.Equal(a, b);
        Assert.False(unit.HasTag(a));
    }

    [Fact]
    public void GetTagHandsOutTheKeyInstanceOnceTheTagIsPresent()
    {
        var unit = new RecordingAttributable();
        var key = new StaticsTag();
        // The caller's tag object itself becomes the map key, so later Tag calls can return that
        // same reference instead of making a new one.
        unit.AddAttribute<StaticsTag, IdAttribute>(key, new IdAttribute("Coin"));

        Assert.Same(key, unit.Tag<StaticsTag>());
        Assert.Same(key, unit.Tag<StaticsTag>());
        Assert.True(unit.HasTag(new StaticsTag()));
        Assert.False(unit.HasTag(new DynamicsTag()));
    }

    [Fact]
    public void GetTagWantsTheExactTagClass()
    {
        var unit = new RecordingAttributable();
        unit.AddAttribute<SpecialStaticsTag, IdAttribute>(null, new IdAttribute("Coin"));

        // The subclass key is not a StaticsTag by class, but as a map key it finds the same list.
        Assert.IsNotType<SpecialStaticsTag>(unit.Tag<StaticsTag>());
        Assert.Equal("Coin", unit.GetAttribute<StaticsTag, IdAttribute>().Value);
    }

    public static IEnumerable<object[]> LookUpCases()
    {
        // (attribute argument, expected single look-up, expected many look-up)
        yield return new object[] { null, "Stamina", new[] { "Stamina", "Float", "Power" } };
        // The set under test holds Stamina, Float, Power and Level in that order. Without an
        // argument, the single look-up takes the first FloatAttribute of any subclass and the many
        // look-up takes all three. With a plain FloatAttribute given, Stamina is skipped although
        // it is stored first.
        yield return new object[] { new FloatAttribute(), "Float", new[] { "Float" } };
        // With an attribute given, the many look-up wants exactly T2, whatever the argument's class.
        yield return new object[] { new PowerAttribute(), "Power", new[] { "Float" } };
    }

    [Theory]
    [MemberData(nameof(LookUpCases))]
    public void LookUpsMatchInstancesWithoutArgumentAndExactClassWithOne(FloatAttribute argument, string single, string[] many)
    {
        var unit = new RecordingAttributable();
        unit.AddAttribute<ParametersTag, FloatAttribute>(null, new StaminaAttribute(1f));
        unit.AddAttribute<ParametersTag, FloatAttribute>(null, new FloatAttribute(2f));
        unit.AddAttribute<ParametersTag, FloatAttribute>(null, new PowerAttribute(3f));
        // LevelAttribute shares the tag's list but is not a FloatAttribute, so its absence from
        // the expected names shows that look-ups filter by type within a tag.
        unit.AddAttribute<ParametersTag, IntAttribute>(null, new LevelAttribute(4));
        // Drops the suffix so results compare as short names: StaminaAttribute becomes "Stamina".
        string Name(IAttribute attribute) => attribute.GetType().Name.Replace("Attribute", "");

        Assert.Equal(single, Name(unit.GetAttribute<ParametersTag, FloatAttribute>(null, argument)));
        Assert.Equal(many, unit.GetAttributes<ParametersTag, FloatAttribute>(null, argument).Select(Name));
    }

    [Fact]
    public void ExactClassLookUpIgnoresSubclassesOfTheArgument()
    {
        var unit = new RecordingAttributable();
        unit.AddAttribute<ParametersTag, StaminaAttribute>(null, new StaminaAttribute(1f));

        // Passing an attribute switches from "is a FloatAttribute" to "is exactly this class", so
        // the stored StaminaAttribute no longer counts. The last assertion, without an argument,
        // finds it again.
        Assert.Null(unit.GetAttribute<ParametersTag, FloatAttribute>(null, new FloatAttribute()));
        Assert.False(unit.ContainAttribute<ParametersTag, FloatAttribute>(null, new FloatAttribute()));
        Assert.True(unit.ContainAttribute<ParametersTag, FloatAttribute>());
    }

    [Fact]
    public void GetAttributesReturnsANewListEachTime()
    {
        var unit = new RecordingAttributable();
        unit.AddAttribute<ParametersTag, StaminaAttribute>();

        var first = unit.GetAttributes<ParametersTag, StaminaAttribute>();
        // Clearing the result must not reach the stored list; if the set returned its own list,
        // this would silently drop the attribute without a removal event.
        first.Clear();

        Assert.Single(unit.GetAttributes<ParametersTag, StaminaAttribute>());
    }

    [Fact]
    public void RemoveWithAnotherInstanceOfTheClassRemovesTheStoredOneAndReportsTheOnePassed()
    {
        var unit = new RecordingAttributable();
        unit.AddAttribute<ParametersTag, StaminaAttribute>(null, new StaminaAttribute(100f));
        var other = new StaminaAttribute(5f);
        IAttribute reported = null;
        unit.OnAttributeRemoved += (_, attribute) => reported = attribute;

        // The argument only selects by class: the stored 100 is removed although the argument
        // holds 5. Handlers receive the argument, so they cannot read the removed value from it.
        unit.RemoveAttribute<ParametersTag, StaminaAttribute>(null, other);

        // The list is empty but the key is still there, otherwise the indexer would throw.
        Assert.Empty(unit.Attributes[new ParametersTag()]);
        Assert.Same(other, reported);
        Assert.Equal(new[] { "added ParametersTag StaminaAttribute", "removed ParametersTag StaminaAttribute" }, unit.Events);
    }

    [Fact]
    public void RemoveOfAnIdentityClassReportsTheStoredOne()
    {
        var unit = new RecordingAttributable();
        var stored = new TicketAttribute();
        unit.AddAttribute<StaticsTag, TicketAttribute>(null, stored);
        IAttribute reported = null;
        unit.OnAttributeRemoved += (_, attribute) => reported = attribute;

        // A different ticket object still matches by class, but here the handler gets the stored
        // one, unlike the StaminaAttribute case above where it gets the argument.
        unit.RemoveAttribute<StaticsTag, TicketAttribute>(null, new TicketAttribute());

        Assert.Same(stored, reported);
        Assert.Empty(unit.Attributes[new StaticsTag()]);
    }

    [Fact]
    public void RemoveWithoutAttributeTakesTheFirstInstanceOfTheClass()
    {
        var unit = new RecordingAttributable();
        var health = new StaminaAttribute(1f);
        var damage = new PowerAttribute(2f);
        unit.AddAttribute<ParametersTag, FloatAttribute>(null, health);
        unit.AddAttribute<ParametersTag, FloatAttribute>(null, damage);

        // Without an argument the first stored FloatAttribute, subclasses included, is taken. That
        // is health, because it was added before damage.
        unit.RemoveAttribute<ParametersTag, FloatAttribute>();

        Assert.Same(damage, Assert.Single(unit.Attributes[new ParametersTag()]));
    }

    [Fact]
    public void RemoveTakesTheElementOfTheArgumentsOwnClass()
    {
        // A stored FloatAttribute says it equals any FloatAttribute, a StaminaAttribute included; removing
        // the health must still remove the health, not the plain value stored before it.
        var unit = new RecordingAttributable();
        var plain = new FloatAttribute(1f);
        var health = new StaminaAttribute(2f);
        unit.AddAttribute<ParametersTag, FloatAttribute>(null, plain);
        unit.AddAttribute<ParametersTag, FloatAttribute>(null, health);

        // The argument is another object with a default value, so only its class can point at
        // health. A search that stopped at the first element claiming equality would remove plain
        // instead.
        unit.RemoveAttribute<ParametersTag, FloatAttribute>(null, new StaminaAttribute());

        Assert.Same(plain, Assert.Single(unit.Attributes[new ParametersTag()]));
    }

    /// <summary>
    /// Each case runs against a set holding one StaminaAttribute under ParametersTag. The third one
    /// misses because an argument asks for the exact class FloatAttribute, which the stored
    /// subclass is not.
    /// </summary>
    public static IEnumerable<object[]> AbsentRemovals()
    {
        yield return new object[] { "tag absent", (Action<RecordingAttributable>)(u => u.RemoveAttribute<DynamicsTag, StaminaAttribute>()) };
        yield return new object[] { "class absent", (Action<RecordingAttributable>)(u => u.RemoveAttribute<ParametersTag, PowerAttribute>()) };
        yield return new object[] { "exact class absent", (Action<RecordingAttributable>)(u => u.RemoveAttribute<ParametersTag, FloatAttribute>(null, new FloatAttribute())) };
        yield return new object[] { "null sequence", (Action<RecordingAttributable>)(u => u.RemoveAttributes<ParametersTag, StaminaAttribute>(null)) };
    }

    [Theory]
    [MemberData(nameof(AbsentRemovals))]
    public void RemovingSomethingAbsentChangesNothing(string name, Action<RecordingAttributable> remove)
    {
        var unit = new RecordingAttributable();
        unit.AddAttribute<ParametersTag, StaminaAttribute>();
        // Drops the event of the setup add, so that a count of zero afterwards speaks for the
        // removal alone.
        unit.Events.Clear();

        remove(unit);

        Assert.True(unit.Events.Count == 0, name);
        Assert.Single(unit.Attributes[new ParametersTag()]);
    }

    [Fact]
    public void ATagStaysAfterItsLastAttributeIsRemoved()
    {
        var unit = new RecordingAttributable();
        unit.AddAttribute<EffectsTag, GlowEffectAttribute>();

        unit.RemoveAttribute<EffectsTag, GlowEffectAttribute>();

        // Removal empties the list but keeps the key, so ContainsKey on the map does not tell
        // whether a tag still has attributes. Code that needs to know that must look at the list.
        Assert.True(unit.Attributes.ContainsKey(new EffectsTag()));
        Assert.Empty(unit.GetAttributes<EffectsTag, GlowEffectAttribute>());
        Assert.Null(unit.GetAttribute<EffectsTag, GlowEffectAttribute>());
    }

    [Fact]
    public void SequenceOperationsWorkElementByElement()
    {
        var unit = new RecordingAttributable();
        var sequence = new IAttribute[] { new IdAttribute("Coin"), new NameAttribute("Coin"), new LevelUnlockAttribute(2) };

        // The type argument is only IAttribute here, so each element is stored and reported under
        // its own runtime class.
        unit.AddAttributes<StaticsTag, IAttribute>(sequence);
        Assert.True(unit.ContainAttributes<StaticsTag, IAttribute>(sequence));
        // An empty sequence is contained because no element is missing, while a null one is not.
        // One absent element is enough to fail: IdAttribute is present below, LevelAttribute is
        // not.
        Assert.True(unit.ContainAttributes<StaticsTag, IAttribute>(Array.Empty<IAttribute>()));
        Assert.False(unit.ContainAttributes<StaticsTag, IAttribute>(null));
        Assert.False(unit.ContainAttributes<StaticsTag, IAttribute>(new IAttribute[] { new IdAttribute(), new LevelAttribute() }));

        unit.AddAttributes<StaticsTag, IAttribute>(null);
        // The new, default-valued attributes match the stored ones by class, which leaves only
        // NameAttribute. The null add before it changes nothing and raises nothing.
        unit.RemoveAttributes<StaticsTag, IAttribute>(new IAttribute[] { new IdAttribute(), new LevelUnlockAttribute() });

        Assert.IsType<NameAttribute>(Assert.Single(unit.Attributes[new StaticsTag()]));
        Assert.Equal(new[]
        {
            "added StaticsTag IdAttribute", "added StaticsTag NameAttribute", "added StaticsTag LevelUnlockAttribute",
            "removed StaticsTag IdAttribute", "removed StaticsTag LevelUnlockAttribute",
        }, unit.Events);
    }

    [Fact]
    public void HandlersSeeTheNewStateFromInsideTheEvents()
    {
        var unit = new RecordingAttributable();
        var seen = new List<bool>();
        // The set is updated before the event is raised: the add handler already finds the
        // attribute and the remove handler no longer does, giving true, then false.
        unit.OnAttributeAdded += (_, _) => seen.Add(unit.ContainAttribute<EffectsTag, GlowEffectAttribute>());
        unit.OnAttributeRemoved += (_, _) => seen.Add(unit.ContainAttribute<EffectsTag, GlowEffectAttribute>());

        unit.AddAttribute<EffectsTag, GlowEffectAttribute>();
        unit.RemoveAttribute<EffectsTag, GlowEffectAttribute>();

        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void AHandlerMayChangeTheSetFromInsideAnEvent()
    {
        var unit = new RecordingAttributable();
        unit.OnAttributeAdded += (_, attribute) =>
        {
            // The nested add raises the same event again. This check ends the recursion, since the
            // second event carries a TicketAttribute.
            if (attribute is GlowEffectAttribute)
                unit.AddAttribute<EffectsTag, TicketAttribute>();
        };

        unit.AddAttribute<EffectsTag, GlowEffectAttribute>();

        Assert.Equal(new[] { "added EffectsTag GlowEffectAttribute", "added EffectsTag TicketAttribute" }, unit.Events);
        Assert.Equal(2, unit.Attributes[new EffectsTag()].Count);
    }

    /// <summary>
    /// The rows with StaticsTag and SpecialStaticsTag cover both directions, because equality has
    /// to be symmetric even between a class and its subclass.
    /// </summary>
    [Theory]
    [InlineData(typeof(StaticsTag), typeof(StaticsTag), true)]
    [InlineData(typeof(StaticsTag), typeof(SpecialStaticsTag), true)]
    [InlineData(typeof(SpecialStaticsTag), typeof(StaticsTag), true)]
    [InlineData(typeof(StaticsTag), typeof(DynamicsTag), false)]
    [InlineData(typeof(ParametersTag), typeof(EffectsTag), false)]
    [InlineData(typeof(CharactersTag), typeof(CharactersTag), true)]
    public void TagsAreEqualByClass(Type left, Type right, bool equal)
    {
        var a = (ITag)Activator.CreateInstance(left);
        var b = (ITag)Activator.CreateInstance(right);

        Assert.Equal(equal, a.Equals(b));
        // Equal tags must share a hash code, or a look-up in the Attributes map with a fresh tag
        // could miss its key. Unequal tags may collide, so nothing is asserted for them.
        if (equal)
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }
}
