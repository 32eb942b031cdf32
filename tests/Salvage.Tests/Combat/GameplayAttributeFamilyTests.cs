/*
 * Pins down the contract shared by the gameplay attributes: equality and hash by class, copying,
 * takeover through SetInstance and change events. Two tables of factories, Effects for signals
 * without a value and Values for attributes that carry one, feed the tests that run over the whole
 * family. Separate tests cover the classes that deviate, such as patrol points, which share their
 * array, and the formula holder, which is its own copy. The last test shows what class equality
 * means for a container: repeated signals collapse into one entry.
 */
using System.Numerics;
using Implementations.Characters;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;
using Salvage.Tests.Content;

namespace Salvage.Tests.Combat;

public class GameplayAttributeFamilyTests
{
    /// <summary>
    /// Factories and not instances, because attributes are mutable and the tests need fresh,
    /// separate objects of a class. An entry here is also expected to ignore SetInstance without
    /// raising OnChanged, so a class that carries a value belongs in Values.
    /// </summary>
    private static readonly Func<IAttribute>[] Effects =
    {
        () => new AdmittedEffectAttribute(), () => new AimEffectAttribute(), () => new AngryEffectAttribute(),
        () => new AttackEffectAttribute(), () => new DeathAttribute(), () => new ExtraSatisfactionEffectAttribute(),
        () => new ExtraUseEffectAttribute(), () => new HideAttribute(), () => new LeftHandedDeviceAttribute(),
        () => new MoveEffectAttribute(), () => new RageEffectAttribute(), () => new RefreshEffectAttribute(),
        () => new ReloadEffectAttribute(), () => new RightHandedDeviceAttribute(),
        () => new SatisfactionEffectAttribute(), () => new ShineEffectAttribute(), () => new ShootEffectAttribute(),
        () => new TwoHandedDeviceAttribute(), () => new UseEffectAttribute(),
    };

    /// <summary>
    /// These join Effects in the equality and copy tests. What a copy must carry is listed
    /// separately in ValueCopies, so a class added only here gets no check of its copied value.
    /// </summary>
    private static readonly Func<IAttribute>[] Values =
    {
        () => new BonusAttribute(), () => new CoinDropAmountAttribute(4), () => new MainDropAmountAttribute(2),
        () => new DropSizeAttribute(5), () => new MinDropAttribute(1), () => new MaxDropAttribute(3),
        () => new RotationSpeedAttribute(), () => new HideAnimationKeyAttribute(nameof(HideKey.IsWindow)),
        () => new MoveDirectionAttribute(), () => new MovePointAttribute(), () => new RotationOffsetAttribute(),
        () => new PatrolPointsAttribute(), () => new DamageAttribute(3f), () => new HealthAttribute(9f),
    };

    public static IEnumerable<object[]> AllClasses() =>
        Effects.Concat(Values).Select(make => new object[] { make });

    /// <summary>
    /// Each class is compared with the full list, so a new class added to either table is checked
    /// against the existing ones in both directions.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllClasses))]
    public void Attributes_are_equal_by_their_own_class_only_and_hash_their_class_name(Func<IAttribute> make)
    {
        var attribute = make();
        var type = attribute.GetType();

        // The expected hash is computed at run time because .NET randomizes string hashes per
        // process; a stored number would not hold in the next run.
        Assert.Equal(type.Name.GetHashCode(), attribute.GetHashCode());
        // Two separate objects from the same factory must be equal, which is what lets a container
        // recognize a second signal of a class it already holds.
        Assert.Equal(attribute, make());
        foreach (var other in Effects.Concat(Values))
        {
            var candidate = other();
            Assert.Equal(candidate.GetType() == type, attribute.Equals(candidate));
        }
        // the plain bases never stand for a gameplay class
        Assert.False(attribute.Equals(new IntAttribute()));
        Assert.False(attribute.Equals(new FloatAttribute()));
        // The text is the same as in the HideAnimationKeyAttribute built by Values, so for that
        // class only the type can make the two differ.
        Assert.False(attribute.Equals(new StringAttribute("IsWindow")));
        // GetInstance hands out the object itself, in contrast to CopyInstance, which must create
        // a new one for these classes.
        Assert.Same(attribute, attribute.GetInstance());
    }

    [Theory]
    [MemberData(nameof(AllClasses))]
    public void A_copy_is_a_new_object_of_the_same_class(Func<IAttribute> make)
    {
        var attribute = make();

        var copy = attribute.CopyInstance();

        Assert.NotSame(attribute, copy);
        Assert.IsType(attribute.GetType(), copy);
    }

    [Fact]
    public void Effect_signals_take_nothing_over_and_raise_nothing()
    {
        foreach (var make in Effects)
        {
            var effect = make();
            var raised = 0;
            effect.OnChanged += _ => raised++;

            effect.SetInstance(make());
            // An attribute of a foreign class has to be ignored quietly: an exception here would
            // fail the test just as a raised event would.
            effect.SetInstance(new IntAttribute(3));

            Assert.Equal(0, raised);
        }
    }

    [Fact]
    public void Handedness_markers_share_a_base_but_neither_side_stands_for_the_other()
    {
        // Both sides are held through the base type so that Equals and CopyInstance are called the
        // way shared code would call them; the copy must still come out as its own side and not as
        // the other.
        OneHandedDeviceAttribute left = new LeftHandedDeviceAttribute();
        OneHandedDeviceAttribute right = new RightHandedDeviceAttribute();

        Assert.NotEqual(left, right);
        Assert.IsType<LeftHandedDeviceAttribute>(left.CopyInstance());
        Assert.IsType<RightHandedDeviceAttribute>(right.CopyInstance());
    }

    public static IEnumerable<object[]> ValueCopies()
    {
        // source, what the copy must carry
        var bonus = new BonusAttribute();
        // The value is set afterwards because this attribute is built without one, unlike the drop
        // attributes below, which take theirs in the constructor.
        bonus.SetValue(7);
        yield return Row(bonus, a => ((IntAttribute)a).Value, 7);
        yield return Row(new CoinDropAmountAttribute(4), a => ((IntAttribute)a).Value, 4);
        yield return Row(new MainDropAmountAttribute(6), a => ((IntAttribute)a).Value, 6);
        yield return Row(new DropSizeAttribute(5), a => ((IntAttribute)a).Value, 5);
        yield return Row(new MinDropAttribute(1), a => ((IntAttribute)a).Value, 1);
        yield return Row(new MaxDropAttribute(3), a => ((IntAttribute)a).Value, 3);
        yield return Row(new HideAnimationKeyAttribute("IsDoor"), a => ((StringAttribute)a).Value, "IsDoor");
        // The reader returns value, minimum and maximum together, so a copy that lost its bounds
        // would fail even with the right value of 8.
        yield return Row(Float(new RotationSpeedAttribute(), 8f, 1f, 10f), a => Bounds((FloatAttribute)a), (8f, 1f, 10f));
        yield return Row(Vector(new MoveDirectionAttribute(), new Vector3(1, 0, -1)), a => ((MoveDirectionAttribute)a).Value, new Vector3(1, 0, -1));
        yield return Row(Vector(new MovePointAttribute(), new Vector3(4, 0, 2)), a => ((MovePointAttribute)a).Value, new Vector3(4, 0, 2));
        // Read through GetValue, while GetVector reads the Value property of the same class, so
        // both ways of reading are exercised.
        yield return Row(Vector(new RotationOffsetAttribute(), new Vector3(0, 45, 0)), a => ((RotationOffsetAttribute)a).GetValue(), new Vector3(0, 45, 0));
    }

    [Theory]
    [MemberData(nameof(ValueCopies))]
    public void A_copy_carries_what_its_class_copies(IAttribute source, Func<IAttribute, object> read, object expected)
    {
        var copy = source.CopyInstance();

        // Both sides are boxed, so the types must match as well as the numbers: an int expectation
        // needs an int from the reader, and a float tuple needs floats.
        Assert.Equal(expected, read(copy));
    }

    /// <summary>
    /// A class added here also needs a case in SetVector and in GetVector, or the theory stops with
    /// an ArgumentException.
    /// </summary>
    public static IEnumerable<object[]> Vectors()
    {
        yield return new object[] { (Func<IAttribute>)(() => new MoveDirectionAttribute()) };
        yield return new object[] { (Func<IAttribute>)(() => new MovePointAttribute()) };
        yield return new object[] { (Func<IAttribute>)(() => new RotationOffsetAttribute()) };
    }

    [Theory]
    [MemberData(nameof(Vectors))]
    public void A_vector_notifies_on_every_set_and_takes_over_only_its_own_class(Func<IAttribute> make)
    {
        var attribute = make();
        var raised = new List<IAttribute>();
        attribute.OnChanged += raised.Add;
        var value = new Vector3(1, 2, 3);

        SetVector(attribute, value);
        // Setting the same vector again must still notify, unlike health, which stays silent when
        // the stored value does not change.
        SetVector(attribute, value);
        Assert.Equal(2, raised.Count);
        Assert.All(raised, a => Assert.Same(attribute, a));

        // another vector class (or a plain value) is ignored
        foreach (var row in Vectors())
        {
            var other = ((Func<IAttribute>)row[0])();
            if (other.GetType() == attribute.GetType())
                continue;
            // The vector differs from the current (1, 2, 3), so a wrong takeover would show up in
            // the value as well as in the event count.
            SetVector(other, new Vector3(9, 9, 9));
            attribute.SetInstance(other);
        }
        attribute.SetInstance(new FloatAttribute(5f));
        Assert.Equal(2, raised.Count);
        Assert.Equal(value, GetVector(attribute));

        // its own class is taken over, and notifies even when the vector is the same
        var same = make();
        SetVector(same, value);
        attribute.SetInstance(same);
        var moved = make();
        SetVector(moved, -value);
        attribute.SetInstance(moved);
        // Two events from SetValue plus two takeovers of its own class, one with the same vector
        // and one with the negated one; the foreign attributes added none.
        Assert.Equal(4, raised.Count);
        Assert.Equal(-value, GetVector(attribute));
    }

    [Fact]
    public void Patrol_points_share_the_array_and_notify_on_every_set()
    {
        var points = new[] { new SceneObject("Look").Transform, new SceneObject("Zone").Transform };
        var patrol = new PatrolPointsAttribute();
        var raised = 0;
        patrol.OnChanged += _ => raised++;

        patrol.SetValue(points);
        patrol.SetValue(points);
        // Ignored because a move point is another class. The count of three below comes from two
        // SetValue calls and the later takeover of other.
        patrol.SetInstance(new MovePointAttribute());
        var copy = (PatrolPointsAttribute)patrol.CopyInstance();
        var other = new PatrolPointsAttribute();
        other.SetValue(new[] { points[1] });
        patrol.SetInstance(other);

        Assert.Equal(3, raised);
        // The copy was made before patrol took over the other array and still refers to the first
        // one. Since arrays are passed on by reference, changing an element in place is seen by
        // each attribute that holds the array, and no event tells of it.
        Assert.Same(points, copy.Value);
        Assert.Same(other.Value, patrol.GetValue());
    }

    [Fact]
    public void A_formula_holder_is_shared_not_copied_and_equal_only_to_itself()
    {
        using var content = new ContentFixture();
        content.Write("characters/Crawler", """
            { "$type": "CharacterData",
              "_attributes": { "StaticsTag": [
                { "$type": "FormulaAttribute", "_formula": { "$type": "ComplexFormula", "_formulas": [] } } ] } }
            """);
        // The holder is loaded from JSON because the test needs one with a formula inside, here an
        // empty ComplexFormula.
        var holder = content.Library.LoadAsset<CharacterData>("characters/Crawler")
            .GetAttribute<StaticsTag, FormulaAttribute>();
        var stranger = new FormulaAttribute();
        var raised = 0;
        stranger.OnChanged += _ => raised++;

        Assert.IsType<ComplexFormula>(holder.Formula);
        // CopyInstance returns the same object, unlike the other classes tested here, so whoever
        // copies this attribute shares the holder and its formula.
        Assert.Same(holder, holder.CopyInstance());
        Assert.Same(holder, holder.GetInstance());
        // Two holders differ although they have the same class, so the class equality that
        // collapses repeated signals does not apply to them.
        Assert.False(holder.Equals(stranger));
        Assert.False(holder.Equals(new FormulaAttribute()));

        stranger.SetInstance(holder);
        stranger.SetInstance(new UseEffectAttribute());
        Assert.Same(holder.Formula, stranger.Formula);
        // Only the takeover from another holder counts. It passes on the formula reference and
        // raises one event, while the effect attribute is ignored.
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_signal_raised_twice_is_added_once_and_cleared_by_one_removal()
    {
        var host = new AttributableContainer();
        var added = new List<IAttribute>();
        var removed = new List<IAttribute>();
        host.OnAttributeAdded += (_, a) => added.Add(a);
        host.OnAttributeRemoved += (_, a) => removed.Add(a);

        host.AddAttribute<EffectsTag, UseEffectAttribute>();
        // A different object but equal by class to the one already held, so the add must leave the
        // set alone and raise no event.
        host.AddAttribute<EffectsTag, UseEffectAttribute>(null, new UseEffectAttribute());
        host.AddAttribute<EffectsTag, ShootEffectAttribute>();
        host.RemoveAttribute<EffectsTag, UseEffectAttribute>();

        // The list also fixes the order of the events, and the single entry for the use effect
        // shows that the second add was silent.
        Assert.Equal(new[] { typeof(UseEffectAttribute), typeof(ShootEffectAttribute) }, added.Select(a => a.GetType()));
        Assert.Single(removed);
        Assert.False(host.ContainAttribute<EffectsTag, UseEffectAttribute>());
        Assert.True(host.ContainAttribute<EffectsTag, ShootEffectAttribute>());
    }

    /// <summary>
    /// The typed parameter gives the lambdas in ValueCopies their delegate type, so those rows need
    /// no casts.
    /// </summary>
    private static object[] Row(IAttribute source, Func<IAttribute, object> read, object expected) =>
        new object[] { source, read, expected };

    private static IAttribute Float(FloatAttribute target, float value, float min, float max)
    {
        target.SetInstance(new FloatAttribute(value, min, max));
        return target;
    }

    private static IAttribute Vector(IAttribute target, Vector3 value)
    {
        SetVector(target, value);
        return target;
    }

    /// <summary>
    /// Returned as a boxed tuple, which compares item by item with the expected one.
    /// </summary>
    private static object Bounds(FloatAttribute a) => (a.Value, a.MinValue, a.MaxValue);

    /// <summary>
    /// Callers hold vector attributes only as IAttribute, so the setter is chosen by class. An
    /// unlisted class throws instead of being skipped, which would leave a test running on an unset
    /// vector.
    /// </summary>
    private static void SetVector(IAttribute attribute, Vector3 value)
    {
        switch (attribute)
        {
            case MoveDirectionAttribute direction: direction.SetValue(value); break;
            case MovePointAttribute point: point.SetValue(value); break;
            case RotationOffsetAttribute offset: offset.SetValue(value); break;
            default: throw new ArgumentException(attribute.GetType().Name);
        }
    }

    private static Vector3 GetVector(IAttribute attribute) => attribute switch
    {
        MoveDirectionAttribute direction => direction.Value,
        MovePointAttribute point => point.Value,
        RotationOffsetAttribute offset => offset.Value,
        _ => throw new ArgumentException(attribute.GetType().Name),
    };
}
