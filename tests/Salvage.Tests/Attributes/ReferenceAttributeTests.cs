/*
 * Pins down how attributes that refer to scene objects and components behave when set, copied,
 * destroyed and saved. A SceneObjectAttribute takes over and shares its reference, while a
 * TransformAttribute keeps the one it was built with and copies as empty. Each test runs against
 * its own HeadlessHost, which Dispose ends.
 */
using Implementations.Frame;
using Implementations.Fundamentals;
using Newtonsoft.Json;
using Salvage.Platform;

namespace Salvage.Tests.Attributes;

public class ReferenceAttributeTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SceneObjectReferenceChangesOnlyForAnotherObject()
    {
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        var attribute = new SceneObjectAttribute(first);
        var changes = new List<SceneObject>();
        attribute.OnValueChanged += changes.Add;

        // Setting first over first is silent, second raises one event, and second again is silent,
        // so the list holds one entry.
        attribute.SetInstance(new SceneObjectAttribute(first));
        attribute.SetInstance(new SceneObjectAttribute(second));
        attribute.SetInstance(new SceneObjectAttribute(second));

        Assert.Same(second, attribute.Value);
        Assert.Equal(new[] { second }, changes);
    }

    [Fact]
    public void ADestroyedObjectCountsAsAbsent()
    {
        var gone = new SceneObject("gone");
        EngineObject.Destroy(gone);
        var attribute = new SceneObjectAttribute(gone);
        var changes = 0;
        attribute.OnChanged += _ => changes++;

        // The target holds a destroyed object and the incoming attribute holds none. Both count as
        // absent, so no change is reported, although the stored reference was not null when it was
        // given.
        attribute.SetInstance(new SceneObjectAttribute());
        Assert.Equal(0, changes);

        var live = new SceneObject("live");
        // Going from absent to a live object is a change, which brings the count from 0 to 1.
        attribute.SetInstance(new SceneObjectAttribute(live));
        Assert.Equal(1, changes);
        Assert.Same(live, attribute.Value);
    }

    [Fact]
    public void SceneObjectCopySharesTheReference()
    {
        var target = new SceneObject("target");

        var copy = Assert.IsType<SceneObjectAttribute>(new SceneObjectAttribute(target).CopyInstance());

        Assert.Same(target, copy.Value);
    }

    [Fact]
    public void ComponentReferencesStayWithTheirObject()
    {
        var holder = new SceneObject("holder");
        var attribute = new TransformAttribute(holder.Transform);
        var changes = 0;
        attribute.OnChanged += _ => changes++;

        var copy = Assert.IsType<TransformAttribute>(attribute.CopyInstance());
        // The incoming attribute is of the same class with a live transform, so the refusal comes
        // from the class's own rule and not from a type mismatch.
        attribute.SetInstance(new TransformAttribute(new SceneObject("other").Transform));

        Assert.Null(copy.Value);
        Assert.Same(holder.Transform, attribute.Value);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void AComponentReferenceReadsNullOnceDestroyed()
    {
        var holder = new SceneObject("holder");
        var attribute = new TransformAttribute(holder.Transform);

        // The holder is destroyed, not the transform itself, so this also shows that a component
        // goes with its object.
        EngineObject.Destroy(holder);

        Assert.Null(attribute.Value);
    }

    [Fact]
    public void ReferencesAreNotSaved()
    {
        var attribute = new SceneObjectAttribute(new SceneObject("target"));

        // The exact text holds the type name and no value. Renaming the class, its namespace or
        // the assembly changes this string, and with it the type name written to JSON.
        Assert.Equal("{\"$type\":\"Implementations.Fundamentals.SceneObjectAttribute, Salvage\"}",
            JsonConvert.SerializeObject(attribute, JsonSettings.AllTypes()));
        Assert.Equal("{\"$type\":\"Implementations.Fundamentals.TransformAttribute, Salvage\"}",
            JsonConvert.SerializeObject(new TransformAttribute(new SceneObject("t").Transform), JsonSettings.AllTypes()));
    }
}
