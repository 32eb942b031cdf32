/*
 * Covers attributes that refer to renderers, materials, meshes and sprites, using one theory for
 * each of two rules. Attributes over components copy as empty and ignore another component, while
 * attributes over materials, meshes and sprites take over another object and share it with copies.
 * The member data methods supply the rows, and the private Value helper reads the reference of the
 * second group. Two further tests cover foreign classes and the relation between the two sprite
 * attributes.
 */
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Salvage.Tests.Attributes;

public class RenderReferenceAttributeTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rows carry delegates because xUnit reads member data before it constructs the test
    /// class. The scene objects are thus created inside the test, when its host exists.
    /// </summary>
    public static IEnumerable<object[]> ComponentReferences()
    {
        // (component the attribute points at, attribute over it, its reference)
        yield return Reference(o => o.AddComponent<MeshRenderer>(), r => new MeshHolderAttribute((MeshRenderer)r), a => ((MeshHolderAttribute)a).Value);
        yield return Reference(o => o.AddComponent<MeshRenderer>(), r => new RendererAttribute((Renderer)r), a => ((RendererAttribute)a).Value);
        // RendererAttribute appears with both a plain and a skinned renderer, since it accepts
        // either through their common base.
        yield return Reference(o => o.AddComponent<SkinnedMeshRenderer>(), r => new RendererAttribute((Renderer)r), a => ((RendererAttribute)a).Value);
        yield return Reference(o => o.AddComponent<SkinnedMeshRenderer>(), r => new SkinnedRendererAttribute((SkinnedMeshRenderer)r), a => ((SkinnedRendererAttribute)a).Value);
    }

    /// <summary>
    /// The typed parameters give the lambdas their delegate types, which a bare object array could
    /// not do for lambdas with untyped parameters.
    /// </summary>
    private static object[] Reference(Func<SceneObject, Component> add, Func<Component, IAttribute> make, Func<IAttribute, Component> read)
        => new object[] { add, make, read };

    [Theory]
    [MemberData(nameof(ComponentReferences))]
    public void ComponentReferenceCopiesAreEmptyAndNothingIsTakenOver(Func<SceneObject, Component> add, Func<Component, IAttribute> make, Func<IAttribute, Component> read)
    {
        var renderer = add(new SceneObject("body"));
        var other = add(new SceneObject("other"));
        var attribute = make(renderer);

        var copy = attribute.CopyInstance();
        // The incoming attribute is of the same class and points at a live component on another
        // object, and it still must not replace the reference.
        attribute.SetInstance(make(other));

        Assert.IsType(attribute.GetType(), copy);
        Assert.Null(read(copy));
        Assert.Same(renderer, read(attribute));
        // Destroying the component alone, with its object left in place, is enough for the
        // attribute to read null.
        EngineObject.Destroy(renderer);
        Assert.Null(read(attribute));
    }

    /// <summary>
    /// Each row holds an empty target, an attribute over a first object, one over a second, and
    /// then the two objects themselves for comparison.
    /// </summary>
    public static IEnumerable<object[]> ObjectReferences()
    {
        var a = new Material(Color.White, "a");
        var b = new Material(Color.Black, "b");
        yield return new object[] { new MaterialAttribute(), new MaterialAttribute(a), new MaterialAttribute(b), a, b };
        var m = Mesh.Box(System.Numerics.Vector3.One);
        var n = Mesh.Sphere(1f);
        yield return new object[] { new MeshAttribute(), new MeshAttribute(m), new MeshAttribute(n), m, n };
        var s = new Sprite("icons/coin");
        var t = new Sprite("icons/sheet", new SpriteRect(0, 0, 64, 64));
        yield return new object[] { new SpriteAttribute(), new SpriteAttribute(s), new SpriteAttribute(t), s, t };
        yield return new object[] { new InactiveSpriteAttribute(), new InactiveSpriteAttribute(s), new InactiveSpriteAttribute(t), s, t };
    }

    [Theory]
    [MemberData(nameof(ObjectReferences))]
    public void ObjectReferencesChangeForAnotherObjectAndCopiesShareIt(IAttribute target, IAttribute first, IAttribute second, object firstValue, object secondValue)
    {
        var values = new List<object>();
        // The value is read while the event runs, so the list also proves that the new reference
        // is in place before subscribers are called.
        target.OnChanged += changed => values.Add(Value(changed));

        // Starting empty, first raises an event, first again is silent and second raises another,
        // which gives exactly the two entries expected below.
        target.SetInstance(first);
        target.SetInstance(first);
        target.SetInstance(second);
        var copy = target.CopyInstance();

        Assert.Equal(new[] { firstValue, secondValue }, values);
        Assert.IsType(target.GetType(), copy);
        Assert.Same(secondValue, Value(copy));
        Assert.Equal(target, copy);
        // The hash comes from the class name and not from the reference. String hashes differ
        // between processes but agree within one, so the comparison holds during a run.
        Assert.Equal(target.GetType().Name.GetHashCode(), copy.GetHashCode());
    }

    [Fact]
    public void AReferenceOfAnotherClassIsIgnored()
    {
        var sprite = new SpriteAttribute();
        var material = new MaterialAttribute();
        var changes = 0;
        sprite.OnChanged += _ => changes++;
        material.OnChanged += _ => changes++;

        // A material, a null and a mesh are offered to targets that cannot hold them. None may
        // raise an event or throw.
        sprite.SetInstance(new MaterialAttribute(new Material()));
        sprite.SetInstance(null);
        material.SetInstance(new MeshAttribute(Mesh.Sphere(1f)));

        Assert.Equal(0, changes);
        Assert.Null(sprite.Value);
        Assert.Null(material.Value);
    }

    [Fact]
    public void ALockedIconIsASpriteButKeptApartFromTheIcon()
    {
        var locked = new InactiveSpriteAttribute(new Sprite("icons/locked"));
        var set = new AttributableContainer();
        set.AddAttribute<StaticsTag, SpriteAttribute>(null, new SpriteAttribute(new Sprite("icons/coin")));
        set.AddAttribute<StaticsTag, InactiveSpriteAttribute>(null, locked);

        // The lookup of one attribute tells the two classes apart, although
        // InactiveSpriteAttribute derives from SpriteAttribute.
        Assert.Same(locked, set.GetAttribute<StaticsTag, InactiveSpriteAttribute>());
        Assert.Equal("icons/coin", set.GetAttribute<StaticsTag, SpriteAttribute>(null, new SpriteAttribute()).Value.TextureKey);
        // The list lookup goes by what an attribute can be treated as, so the locked icon is
        // counted among the sprites as well.
        Assert.Equal(2, set.GetAttributes<StaticsTag, SpriteAttribute>().Count);
    }

    /// <summary>
    /// InactiveSpriteAttribute is read through the SpriteAttribute arm. A new kind of row needs its
    /// own arm, or it reads as null and the comparisons fail.
    /// </summary>
    private static object Value(IAttribute attribute) => attribute switch
    {
        MaterialAttribute m => m.Value,
        MeshAttribute m => m.Value,
        SpriteAttribute s => s.Value,
        _ => null,
    };
}
