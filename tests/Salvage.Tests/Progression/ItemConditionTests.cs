/*
 * Checks a condition that is met once a scene container holds enough of an item, and the progress
 * label it writes. The container must be given its items manager through Construct before the
 * condition reports anything, and frames are stepped after Initialize before the label or events
 * are read. ConditionEvents.Count returns a function that gives the number of events so far.
 */
using Implementations.Conditions;
using Implementations.Frame;
using Implementations.Items;
using Newtonsoft.Json;
using Salvage.Platform;

namespace Salvage.Tests.Progression;

public sealed class ItemConditionTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);
    private readonly ItemsManager _items = new(new ItemsConfig());
    private readonly SceneItemsContainer _container;
    private readonly Text _label;

    public ItemConditionTests()
    {
        _container = new SceneObject("Delivery Point").AddComponent<SceneItemsContainer>();
        _container.Id = "Delivery Point";
        _label = new SceneObject("Progress").AddComponent<Text>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_label_shows_two_blanks_when_the_item_first_shows_and_one_blank_on_later_changes()
    {
        // Constructed before the condition is initialized, the opposite order to the next test.
        _container.Construct(_items);
        var condition = new ContainItemCondition(_container, "Blue Pipe Item", 3, _label);
        var events = ConditionEvents.Count(condition);
        condition.Initialize();
        // The label is read only after a frame has run, which gives the starting text "0/3".
        _host.Step();
        var seen = new List<string> { _label.Content };

        _container.AddItem("Blue Pipe Item", 1, false);
        seen.Add(_label.Content);
        _container.AddItem("Blue Pipe Item", 1, false);
        seen.Add(_label.Content);
        Assert.Equal(0, events());
        _container.AddItem("Blue Pipe Item", 1, false);
        seen.Add(_label.Content);

        // The count goes from 0 to 3 in single steps. The blanks before the size tag change
        // between 1/3 and 2/3, so the texts are compared in full.
        Assert.Equal(new[]
        {
            "0/3  <size=180%><sprite=1>",
            "1/3  <size=180%><sprite=1>",
            "2/3 <size=180%><sprite=1>",
            "3/3 <size=180%><sprite=1>",
        }, seen);
        // The event comes with the third item only; the check before it proved that 2 of 3 raises
        // none.
        Assert.Equal(1, events());
        Assert.True(condition.IsSatisfying());
    }

    [Fact]
    public void Items_already_held_satisfy_the_condition_only_once_the_container_is_constructed()
    {
        // Written straight into the collection, because the container has no items manager yet.
        _container.Items["Key Item"] = new Item("Key Item", 2);
        var condition = new ContainItemCondition(_container, "Key Item", 2, _label);
        var events = ConditionEvents.Count(condition);

        condition.Initialize();
        _host.Step(3);
        Assert.Equal("2/2  <size=180%><sprite=7>", _label.Content);
        // The label already reads 2/2, but an unconstructed container must not satisfy the
        // condition, even after three frames.
        Assert.Equal(0, events());

        _container.Construct(_items);
        _host.Step(2);
        Assert.Equal(1, events());
    }

    [Fact]
    public void A_condition_read_back_from_its_stored_form_takes_its_container_and_item_from_the_definition()
    {
        _container.Construct(_items);
        var definition = new ContainItemCondition(_container, "TNT Item", 2, _label);
        var settings = JsonSettings.AllTypes();
        var text = JsonConvert.SerializeObject(definition.CopyInstance(), settings);
        // Only the three state flags are stored. The container, item, amount and label are absent,
        // so a restored condition cannot work on its own.
        Assert.Equal("{\"$type\":\"Implementations.Conditions.ContainItemCondition, Salvage\",\"_isRepeatable\":false,\"_wasSatisfied\":false,\"_isActive\":false}", text);
        var restored = JsonConvert.DeserializeObject<Condition>(text, settings);
        // Must run before Initialize, as it supplies the container and the item the stored text
        // lacks.
        restored.TakeAuthoredValues(definition);
        var events = ConditionEvents.Count(restored);
        restored.Initialize();
        _host.Step();

        _container.AddItem("TNT Item", 2, false);

        Assert.Equal(1, events());
    }
}
