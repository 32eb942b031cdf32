/*
 * Tests DataManager, a registry that stores engine objects under the class of the call plus a
 * string key and calls back those who subscribed to that pair. Tests build components with Make,
 * subscribe delegates from Recorder, publish with SetData and compare the entries in _calls, order
 * included. xUnit makes a new instance of the class for each test, so the registry and the call
 * list start empty. The last test goes through TransformProvider, whose fields SetAuthored fills
 * before Construct publishes.
 */
using System.Reflection;
using Implementations.Frame;
using Salvage.Platform;

namespace Salvage.Tests.Data;

public class DataManagerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly string _dataPath;
    private readonly DataManager _data = new();
    private readonly List<(string Who, EngineObject Value)> _calls = new();

    private class Controller : Component { }
    /// <summary>
    /// Derives from Controller so that a test can tell lookup by the exact type argument from
    /// lookup by a base class.
    /// </summary>
    private sealed class SpecialController : Controller { }

    public DataManagerTests() => _host = HeadlessHost.WithTemporaryData(out _dataPath);

    public void Dispose()
    {
        _host.Dispose();
    }

    private static T Make<T>(string name) where T : Component, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>
    /// Each call returns a new delegate over its own closure, so two recorders with the same name
    /// are not equal; a test that unsubscribes must keep the instance it subscribed.
    /// </summary>
    private Action<EngineObject> Recorder(string who) => value => _calls.Add((who, value));

    [Fact]
    public void A_request_before_publication_gets_null_and_its_callback_gets_every_later_publication()
    {
        var first = Make<Controller>("first");
        var second = Make<Controller>("second");

        Assert.Null(_data.GetData<Controller>("Player Data Id", Recorder("screen")));
        _data.SubscribeToDataUpdates<Controller>("Player Data Id", Recorder("button"));

        _data.SetData("Player Data Id", first);
        _data.SetData("Player Data Id", second);

        // Callbacks run in subscription order, and one publication finishes before the next: the
        // request made through GetData comes before the explicit subscription.
        Assert.Equal(new (string, EngineObject)[] { ("screen", first), ("button", first), ("screen", second), ("button", second) }, _calls);
        Assert.Same(second, _data.GetData<Controller>("Player Data Id"));
    }

    [Fact]
    public void A_value_stored_before_subscribing_is_returned_not_called_back()
    {
        var stored = Make<Controller>("stored");
        _data.SetData("Player Data Id", stored);

        Assert.Same(stored, _data.GetData<Controller>("Player Data Id", Recorder("late")));
        Assert.Empty(_calls);
    }

    [Fact]
    public void The_class_of_the_call_and_the_key_both_select_the_entry()
    {
        var special = Make<SpecialController>("special");
        _data.SubscribeToDataUpdates<Controller>("Player Data Id", Recorder("base"));

        // The type argument is inferred from the variable, so this publishes under
        // SpecialController and the subscriber to Controller stays silent.
        _data.SetData("Player Data Id", special);

        Assert.Null(_data.GetData<Controller>("Player Data Id"));
        Assert.Null(_data.GetData<SpecialController>("Other Id"));
        Assert.Same(special, _data.GetData<SpecialController>("Player Data Id"));
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_callback_subscribed_twice_is_called_twice_and_one_unsubscribe_removes_one()
    {
        var controller = Make<Controller>("c");
        var twice = Recorder("twice");
        _data.SubscribeToDataUpdates<Controller>("k", twice);
        _data.SubscribeToDataUpdates<Controller>("k", twice);
        _data.SetData("k", controller);
        Assert.Equal(2, _calls.Count);

        _data.UnsubscribeToDataUpdates<Controller>("k", twice);
        // A fresh recorder equals nothing in the list, and the next line names a pair that has no
        // list; both must pass without effect.
        _data.UnsubscribeToDataUpdates<Controller>("k", Recorder("never subscribed"));
        _data.UnsubscribeToDataUpdates<SpecialController>("no list", twice);
        _calls.Clear();
        _data.SetData("k", controller);
        Assert.Single(_calls);
    }

    [Fact]
    public void Callbacks_may_unsubscribe_and_subscribe_while_being_called()
    {
        var controller = Make<Controller>("c");
        // Assigned in two steps because the lambda refers to its own variable in order to
        // unsubscribe itself.
        Action<EngineObject> once = null;
        once = value =>
        {
            _calls.Add(("once", value));
            _data.UnsubscribeToDataUpdates<Controller>("k", once);
            _data.SubscribeToDataUpdates<Controller>("k", Recorder("added"));
        };
        _data.SubscribeToDataUpdates<Controller>("k", once);
        _data.SubscribeToDataUpdates<Controller>("k", Recorder("after"));

        _data.SetData("k", controller);
        // The publication under way keeps to the callbacks it began with: "after" is still called
        // though "once" has left the list, and "added" waits for the next one.
        Assert.Equal(new[] { "once", "after" }, _calls.Select(c => c.Who));

        _calls.Clear();
        _data.SetData("k", controller);
        Assert.Equal(new[] { "after", "added" }, _calls.Select(c => c.Who));
    }

    [Fact]
    public void A_callback_that_publishes_again_under_the_same_key_does_not_disturb_the_outer_call()
    {
        var first = Make<Controller>("first");
        var second = Make<Controller>("second");
        _data.SubscribeToDataUpdates<Controller>("k", value =>
        {
            _calls.Add(("relay", value));
            if (value == first) _data.SetData("k", second);
        });
        _data.SubscribeToDataUpdates<Controller>("k", Recorder("after"));

        _data.SetData("k", first);

        // The nested publication runs to its end inside the relay's first call, then the outer one
        // goes on, so "after" hears second before first. The stored value stays second because the
        // outer call does not store again once callbacks have run.
        Assert.Equal(new (string, EngineObject)[] { ("relay", first), ("relay", second), ("after", second), ("after", first) }, _calls);
        Assert.Same(second, _data.GetData<Controller>("k"));
    }

    [Fact]
    public void A_null_key_reads_as_absent_and_publishing_or_subscribing_under_it_is_refused()
    {
        var controller = Make<Controller>("c");
        _data.SubscribeToDataUpdates<Controller>("k", Recorder("other key"));

        Assert.Null(_data.GetData<Controller>(null));
        Assert.Null(_data.GetData<Controller>(null, Recorder("null key")));
        _data.SubscribeToDataUpdates<Controller>(null, Recorder("null key"));
        _data.SetData<Controller>(null, controller);
        _data.UnsubscribeToDataUpdates<Controller>(null, Recorder("null key"));

        Assert.Null(_data.GetData<Controller>(null));
        Assert.Empty(_calls);
        // the registry goes on working for real keys
        _data.SetData("k", controller);
        Assert.Equal(new (string, EngineObject)[] { ("other key", controller) }, _calls);
    }

    [Fact]
    public void A_transform_provider_publishes_its_authored_object_under_its_authored_key()
    {
        var target = new SceneObject("camera pivot").Transform;
        // Created inactive so that both authored fields are set before the object becomes active.
        var holder = new SceneObject("provider", null, active: false);
        var provider = holder.AddComponent<TransformProvider>();
        SetAuthored(provider, "_id", "Camera Pivot");
        SetAuthored(provider, "_object", target);
        holder.SetActive(true);
        _data.SubscribeToDataUpdates<Transform>("Camera Pivot", Recorder("follower"));

        provider.Construct(_data);

        Assert.Same(target, _data.GetData<Transform>("Camera Pivot"));
        Assert.Equal(new (string, EngineObject)[] { ("follower", target) }, _calls);
    }

    // authored fields are filled by the content loader through reflection, as here
    private static void SetAuthored(object component, string field, object value)
    {
        var type = component.GetType();
        FieldInfo info = null;
        while (info == null && type != null)
        {
            // GetField on a derived type does not return private fields of its base classes, so
            // each level is asked for its own fields, going up until one is found or the types run
            // out.
            info = type.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            type = type.BaseType;
        }
        Assert.NotNull(info);
        info.SetValue(component, value);
    }
}
