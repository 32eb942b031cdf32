/*
 * Specifies the attributes that hold plain values: when they raise events, what a copy carries,
 * what SetInstance accepts, how levels alter a value, and how equality works. Event tests go
 * through EventCounter, which subscribes to both events of an attribute and asserts their order
 * and the value seen while counting them. Several theories take rows from static methods;
 * RepeatedSets wraps each case in a delegate that runs inside the test. No engine host is needed
 * here.
 */
using System.Numerics;
using Implementations.Fundamentals;

namespace Salvage.Tests.Attributes;

public class ValueAttributeTests
{
    /// <summary>Counts both events of an attribute and checks each subscriber already sees the new value.</summary>
    private sealed class EventCounter
    {
        public int Changed;
        public int ValueChanged;

        /// <summary>
        /// Events cannot be passed as values and IAttribute offers only OnChanged, so the caller
        /// hands in a delegate that attaches the typed handler and another that reads the current
        /// value.
        /// </summary>
        public static EventCounter On<T>(IAttribute attribute, Func<T> current, Action<Action<T>> subscribe)
        {
            var counter = new EventCounter();
            // Both handlers share this counter, which enforces strict alternation. The first
            // change takes 0 in OnChanged and 1 in the value event, the next takes 2 and 3. A
            // missing or swapped event breaks the parity and the assertion throws out of the
            // setter.
            var order = 0;
            attribute.OnChanged += a =>
            {
                Assert.Same(attribute, a);
                Assert.Equal(0, order++ % 2);
                counter.Changed++;
            };
            subscribe(value =>
            {
                Assert.Equal(current(), value);
                Assert.Equal(1, order++ % 2);
                counter.ValueChanged++;
            });
            return counter;
        }
    }

    /// <summary>
    /// The last number of a row is the total of events after the same call is made twice, so 0, 1
    /// and 2 tell apart a call that changes nothing, one that is silent when repeated, and one that
    /// notifies both times.
    /// </summary>
    public static IEnumerable<object[]> RepeatedSets()
    {
        // (case, make attribute and counter, set once, events after two sets)
        yield return Case<IntAttribute, int>("int 5 twice", () => new IntAttribute(), (a, h) => a.OnValueChanged += h, a => a.Value, a => a.SetValue(5), 1);
        yield return Case<IntAttribute, int>("int back to current", () => new IntAttribute(5), (a, h) => a.OnValueChanged += h, a => a.Value, a => a.SetValue(5), 0);
        // The value goes from 1 to 3 to 5, so both calls are real changes.
        yield return Case<IntAttribute, int>("int increase", () => new IntAttribute(1), (a, h) => a.OnValueChanged += h, a => a.Value, a => a.IncreaseValue(2), 2);
        yield return Case<IntAttribute, int>("int decrease by 0", () => new IntAttribute(1), (a, h) => a.OnValueChanged += h, a => a.Value, a => a.DecreaseValue(0), 0);
        // SetValue on a bool notifies even when true replaces true. SetInstance behaves
        // differently and compares first, as the bool test further down shows.
        yield return Case<BoolAttribute, bool>("bool true twice", () => new BoolAttribute(), (a, h) => a.OnValueChanged += h, a => a.Value, a => a.SetValue(true), 2);
        yield return Case<FloatAttribute, float>("float 0.5 twice", () => new FloatAttribute(), (a, h) => a.OnValueChanged += h, a => a.Value, a => a.SetValue(0.5f), 1);
        yield return Case<FloatAttribute, float>("float increase", () => new FloatAttribute(), (a, h) => a.OnValueChanged += h, a => a.Value, a => a.IncreaseValue(0.25f), 2);
        yield return Case<StringAttribute, string>("string empty over empty", () => new StringAttribute(""), (a, h) => a.OnValueChanged += h, a => a.Value, a => a.SetValue(""), 2);
        // Null over null notifies both times, while repeating the text Coin in the next row does
        // not. Subscribers must therefore cope with an event that brings no new text.
        yield return Case<StringAttribute, string>("string null over null", () => new StringAttribute(), (a, h) => a.OnValueChanged += h, a => a.Value, a => a.SetValue(null), 2);
        yield return Case<StringAttribute, string>("string same text", () => new StringAttribute("Coin"), (a, h) => a.OnValueChanged += h, a => a.Value, a => a.SetValue("Coin"), 0);
        // Bolt replaces Coin on the first call and meets itself on the second, which leaves one
        // event.
        yield return Case<StringAttribute, string>("string new text twice", () => new StringAttribute("Coin"), (a, h) => a.OnValueChanged += h, a => a.Value, a => a.SetValue("Bolt"), 1);
        yield return Case<LevelChangeValueAttribute, float>("levelled value twice", () => new LevelChangeValueAttribute(), (a, h) => a.OnValueChanged += h, a => a.Value, a => a.SetValue(3f), 1);
    }

    private static object[] Case<TAttribute, TValue>(string name, Func<TAttribute> make, Action<TAttribute, Action<TValue>> subscribe,
        Func<TAttribute, TValue> current, Action<TAttribute> set, int events)
        where TAttribute : IAttribute
    {
        // The work is deferred into a delegate so that the attribute is fresh for each run and a
        // failed assertion counts against the test, not against the reading of its rows.
        Func<int> run = () =>
        {
            var attribute = make();
            var counter = EventCounter.On<TValue>(attribute, () => current(attribute), h => subscribe(attribute, h));
            set(attribute);
            set(attribute);
            // The parity check cannot notice a final OnChanged without its value event, so the
            // totals are compared as well.
            Assert.Equal(counter.Changed, counter.ValueChanged);
            return counter.Changed;
        };
        return new object[] { name, run, events };
    }

    [Theory]
    [MemberData(nameof(RepeatedSets))]
    public void EachClassHasItsOwnChangeTest(string name, Func<int> setTwiceAndCount, int events)
    {
        // Assert.True is used because it takes a message, which names the failing case.
        Assert.True(events == setTwiceAndCount(), name);
    }

    [Fact]
    public void IntegersWrapWithoutAnOverflowCheck()
    {
        var attribute = new IntAttribute(int.MaxValue);

        attribute.IncreaseValue(1);

        // One above 2147483647 gives -2147483648, so the increase wraps and does not throw.
        Assert.Equal(int.MinValue, attribute.Value);
    }

    [Fact]
    public void SetValueDoesNotClamp()
    {
        var attribute = new FloatAttribute(5f, 0f, 10f);

        attribute.SetValue(12f);

        // The upper bound is 10 and 12 is stored as given. The bounds are data that SetValue does
        // not enforce.
        Assert.Equal(12f, attribute.Value);
    }

    [Fact]
    public void IntCopyCarriesTheValueButNotTheBounds()
    {
        var original = new IntAttribute(7, 0, 10);

        var copy = Assert.IsType<IntAttribute>(original.CopyInstance());

        Assert.NotSame(original, copy);
        // The bounds 0 and 10 come back as 0 and 0. The float copy in the next test keeps its
        // bounds, so the two classes must not be treated alike.
        Assert.Equal((7, 0, 0), (copy.Value, copy.MinValue, copy.MaxValue));
    }

    [Fact]
    public void FloatCopyCarriesTheValueAndTheBounds()
    {
        var original = new FloatAttribute(7f, 0f, 10f);

        var copy = Assert.IsType<FloatAttribute>(original.CopyInstance());

        Assert.NotSame(original, copy);
        Assert.Equal((7f, 0f, 10f), (copy.Value, copy.MinValue, copy.MaxValue));
    }

    /// <summary>
    /// The values are boxed and compared as objects, so their types must match too: an int
    /// attribute needs 3 and a float attribute 50f.
    /// </summary>
    public static IEnumerable<object[]> Copies()
    {
        // (original, value its copy must carry)
        yield return new object[] { new IdAttribute("Coin"), "Coin" };
        yield return new object[] { new NameAttribute("Pistol"), "Pistol" };
        yield return new object[] { new StringAttribute("text"), "text" };
        yield return new object[] { new LevelAttribute(3), 3 };
        yield return new object[] { new LevelUnlockAttribute(4), 4 };
        yield return new object[] { new BoolAttribute(true), true };
        yield return new object[] { new ColorAttribute(new Vector4(1f, 0f, 0f, 1f)), new Vector4(1f, 0f, 0f, 1f) };
        // StaminaAttribute does not override CopyInstance, so the inherited method has to produce
        // an object of the runtime class and not a plain FloatAttribute.
        yield return new object[] { new StaminaAttribute(50f), 50f };
    }

    [Theory]
    [MemberData(nameof(Copies))]
    public void CopiesAreNewObjectsOfTheSameClassWithTheValue(IAttribute original, object value)
    {
        var copy = original.CopyInstance();

        Assert.NotSame(original, copy);
        Assert.IsType(original.GetType(), copy);
        // IAttribute has no Value property and its type differs between classes, so it is read by
        // reflection.
        Assert.Equal(value, copy.GetType().GetProperty("Value").GetValue(copy));
    }

    [Fact]
    public void LevelChangeCopyCarriesTheValueOnly()
    {
        var original = new LevelChangeValueAttribute(10f, LevelOperation.Multiply, 0.5f);
        // Level 2 turns the base of 10 into 20, which fits 10 * (1 + 0.5 * 2).
        original.SetLevel(2);

        var copy = Assert.IsType<LevelChangeValueAttribute>(original.CopyInstance());

        // The copy keeps the computed 20 but none of the inputs behind it: base, change and level
        // are all 0.
        Assert.Equal((20f, 0f, 0f, 0f), (copy.Value, copy.BaseValue, copy.ChangeValue, copy.Level));
    }

    [Fact]
    public void FloatSetInstanceTakesNewBoundsSilentlyWhenTheValueIsTheSame()
    {
        var attribute = new FloatAttribute(5f, 0f, 10f);
        var counter = EventCounter.On<float>(attribute, () => attribute.Value, h => attribute.OnValueChanged += h);

        attribute.SetInstance(new FloatAttribute(5f, -3f, 30f));

        Assert.Equal((5f, -3f, 30f), (attribute.Value, attribute.MinValue, attribute.MaxValue));
        // Bounds change without any event when the value stays at 5, so code that shows the bounds
        // cannot rely on the events to refresh.
        Assert.Equal(0, counter.Changed);
    }

    [Fact]
    public void FloatSetInstanceStoresTheBoundsBeforeTheValueEvent()
    {
        var attribute = new FloatAttribute(5f, 0f, 10f);
        float boundSeen = 0f;
        // The bound is read while the event runs. Seeing 20 and not the old 10 proves that the
        // bounds are stored first, so a handler can use them together with the new value.
        attribute.OnValueChanged += _ => boundSeen = attribute.MaxValue;

        attribute.SetInstance(new FloatAttribute(6f, 0f, 20f));

        Assert.Equal(20f, boundSeen);
    }

    /// <summary>
    /// The row with true over true expects no event, in contrast to SetValue on the same class.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 0)]
    public void BoolSetInstanceRaisesOnlyWhenTheValueDiffers(bool current, bool incoming, int events)
    {
        var attribute = new BoolAttribute(current);
        var counter = EventCounter.On<bool>(attribute, () => attribute.Value, h => attribute.OnValueChanged += h);

        attribute.SetInstance(new BoolAttribute(incoming));

        Assert.Equal(incoming, attribute.Value);
        Assert.Equal(events, counter.Changed);
    }

    /// <summary>
    /// The rows place the threshold somewhere between 0.000001 and 0.0001 without fixing its exact
    /// value.
    /// </summary>
    [Theory]
    [InlineData(1e-6f, false)]
    [InlineData(1e-4f, true)]
    [InlineData(0.5f, true)]
    public void ColorChangesOnlyPastTheNearEqualityThreshold(float difference, bool changes)
    {
        var start = new Vector4(0.2f, 0.4f, 0.6f, 1f);
        // One component differs, which is enough to count as another colour when the difference is
        // large enough.
        var incoming = start + new Vector4(0f, difference, 0f, 0f);
        var attribute = new ColorAttribute(start);
        var counter = EventCounter.On<Vector4>(attribute, () => attribute.Value, h => attribute.OnValueChanged += h);

        attribute.SetInstance(new ColorAttribute(incoming));

        // Below the threshold the old value stays exactly as it was and the tiny difference is
        // dropped, not stored silently.
        Assert.Equal(changes ? incoming : start, attribute.Value);
        Assert.Equal(changes ? 1 : 0, counter.Changed);
        Assert.Equal(changes ? 1 : 0, counter.ValueChanged);
    }

    public static IEnumerable<object[]> ForeignSetInstance()
    {
        // (target, incoming of another class or null): nothing may change
        yield return new object[] { new IntAttribute(1), new FloatAttribute(2f) };
        yield return new object[] { new IntAttribute(1), null };
        yield return new object[] { new FloatAttribute(1f), new IntAttribute(2) };
        yield return new object[] { new StringAttribute("a"), new BoolAttribute(true) };
        yield return new object[] { new BoolAttribute(false), new StringAttribute("true") };
        yield return new object[] { new ColorAttribute(), new FloatAttribute(1f) };
        yield return new object[] { new LevelChangeValueAttribute(), new FloatAttribute(1f) };
        yield return new object[] { new IdAttribute("Coin"), null };
    }

    [Theory]
    [MemberData(nameof(ForeignSetInstance))]
    public void SetInstanceIgnoresOtherClassesAndNull(IAttribute target, IAttribute incoming)
    {
        // Comparing the serialized text before and after covers the bounds and other serialized
        // members as well as the value, without a separate check for each class.
        var before = Newtonsoft.Json.JsonConvert.SerializeObject(target);
        var changed = 0;
        target.OnChanged += _ => changed++;

        target.SetInstance(incoming);

        Assert.Equal(before, Newtonsoft.Json.JsonConvert.SerializeObject(target));
        Assert.Equal(0, changed);
    }

    [Fact]
    public void SetInstanceAcceptsSubclassesOfItsClass()
    {
        var id = new StringAttribute("old");

        // The class test runs one way: a StringAttribute takes the value of the derived
        // IdAttribute and remains a StringAttribute.
        id.SetInstance(new IdAttribute("Coin"));

        Assert.Equal("Coin", id.Value);
    }

    /// <summary>
    /// With base 10, change 0.5 and level 2, the rows fit 10 * (1 + 0.5 * 2) = 20 for Multiply and
    /// 10 + 0.5 * 2 = 11 for Add. The value 7 is neither operation and gives 0, yet the level is
    /// still stored and the event still raised.
    /// </summary>
    [Theory]
    [InlineData(LevelOperation.Multiply, 20f)]
    [InlineData(LevelOperation.Add, 11f)]
    [InlineData((LevelOperation)7, 0f)]
    public void SetLevelFollowsTheOperation(LevelOperation operation, float expected)
    {
        var attribute = new LevelChangeValueAttribute(10f, operation, 0.5f);
        var counter = EventCounter.On<float>(attribute, () => attribute.Value, h => attribute.OnValueChanged += h);

        attribute.SetLevel(2);
        // Setting the level it already has does nothing, so the count below stays at 1.
        attribute.SetLevel(2);

        Assert.Equal(expected, attribute.Value);
        Assert.Equal(2f, attribute.Level);
        Assert.Equal(1, counter.Changed);
        Assert.Equal(1, counter.ValueChanged);
    }

    [Fact]
    public void SetLevelNotifiesEvenWhenTheValueStaysTheSame()
    {
        // A change of 0 keeps the value at 10 on every level, which separates a change of level
        // from a change of value.
        var attribute = new LevelChangeValueAttribute(10f, LevelOperation.Add, 0f);
        var counter = EventCounter.On<float>(attribute, () => attribute.Value, h => attribute.OnValueChanged += h);

        attribute.SetLevel(1);
        attribute.SetLevel(2);
        attribute.SetLevel(0);

        Assert.Equal(10f, attribute.Value);
        // The levels 1, 2 and 0 each differ from the one before, so three events arrive although
        // the value did not move. SetLevel compares levels, not results.
        Assert.Equal(3, counter.Changed);
    }

    [Fact]
    public void IdentityAttributesStartAsSpecified()
    {
        // A new IdAttribute holds an empty string, while the name and plain string attributes
        // start as null, so code reading those two has to expect null.
        Assert.Equal(string.Empty, new IdAttribute().Value);
        Assert.Null(new NameAttribute().Value);
        Assert.Null(new StringAttribute().Value);
        var level = new LevelAttribute(3);
        Assert.Equal((3, 0, 0), (level.Value, level.MinValue, level.MaxValue));
    }

    /// <summary>
    /// Equality asks whether the other object is of the receiver's class, so it is one-way between
    /// base and derived: an IntAttribute equals a LevelAttribute but not the reverse. Sibling
    /// classes are unequal in the rows given.
    /// </summary>
    [Theory]
    [InlineData(typeof(IntAttribute), typeof(IntAttribute), true)]
    [InlineData(typeof(IntAttribute), typeof(LevelAttribute), true)]
    [InlineData(typeof(LevelAttribute), typeof(IntAttribute), false)]
    [InlineData(typeof(LevelAttribute), typeof(LevelUnlockAttribute), false)]
    [InlineData(typeof(StringAttribute), typeof(IdAttribute), true)]
    [InlineData(typeof(IdAttribute), typeof(NameAttribute), false)]
    [InlineData(typeof(FloatAttribute), typeof(IntAttribute), false)]
    [InlineData(typeof(BoolAttribute), typeof(BoolAttribute), true)]
    [InlineData(typeof(ColorAttribute), typeof(ColorAttribute), true)]
    [InlineData(typeof(LevelChangeValueAttribute), typeof(FloatAttribute), false)]
    public void AttributesAreEqualByClassWhateverTheirValues(Type left, Type right, bool equal)
    {
        // Creation by type needs a public constructor without parameters, so any class added to
        // the rows must have one.
        var a = Activator.CreateInstance(left);
        var b = Activator.CreateInstance(right);

        // The left object is the receiver. Swapping the two would reverse the result for base and
        // derived pairs.
        Assert.Equal(equal, a.Equals(b));
        // Hash codes are compared for identical classes alone. The one-way pairs are equal in one
        // direction, and nothing is asserted about their hashes.
        if (left == right)
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void GetInstanceIsTheAttributeItself()
    {
        IAttribute[] attributes =
        {
            new IntAttribute(), new FloatAttribute(), new BoolAttribute(), new StringAttribute(), new ColorAttribute(),
            new LevelChangeValueAttribute(), new IdAttribute(),
        };
        // GetInstance hands back the attribute itself, not a copy, so a change made through the
        // result reaches the source.
        foreach (var attribute in attributes)
            Assert.Same(attribute, attribute.GetInstance());
    }
}
