/*
 * Tests components that react to the events of an attribute set. ShineHandler notes additions and
 * removals of a signal in Heard, and RecordingIntHandler notes value changes of one attribute in
 * Values. The tests build an inactive holder, attach and wire the handler, and then activate the
 * holder, because enabling is what subscribes it. From there they toggle Enabled or the holder and
 * check which changes were heard, in what order and how often.
 */
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Salvage.Tests.Attributes;

public class AttributeHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });

    public void Dispose() => _host.Dispose();

    private static (HandledUnit Unit, SceneObject Holder) NewUnit()
    {
        // Starts inactive so that a handler can be added and given its unit before it is enabled
        // for the first time.
        var holder = new SceneObject("unit", null, active: false);
        var unit = holder.AddComponent<HandledUnit>();
        return (unit, holder);
    }

    [Fact]
    public void AnEffectPresentAtEnableIsNotReplayedButItsRemovalIsHeard()
    {
        var (unit, holder) = NewUnit();
        // Added before the holder is activated, so nobody is listening yet. Only "shine -" is
        // expected, which shows that enabling does not report effects already present.
        unit.AddAttribute<EffectsTag, GlowEffectAttribute>();
        var handler = Authored.AddHandler<ShineHandler>(holder, unit);

        holder.SetActive(true);
        unit.RemoveAttribute<EffectsTag, GlowEffectAttribute>();

        Assert.Equal(new[] { "shine -" }, handler.Heard);
    }

    [Fact]
    public void EventsWhileDisabledAreMissedAndReEnablingSubscribesOnce()
    {
        var (unit, holder) = NewUnit();
        var handler = Authored.AddHandler<ShineHandler>(holder, unit);
        holder.SetActive(true);

        handler.Enabled = false;
        unit.AddAttribute<EffectsTag, GlowEffectAttribute>();
        unit.RemoveAttribute<EffectsTag, GlowEffectAttribute>();
        handler.Enabled = true;
        // Another disable and enable cycle, this time through the holder. A leftover subscription
        // would make the next add appear twice in Heard.
        holder.SetActive(false);
        holder.SetActive(true);
        unit.AddAttribute<EffectsTag, GlowEffectAttribute>();

        Assert.Equal(new[] { "shine +" }, handler.Heard);
    }

    [Fact]
    public void ReactionsIgnoreOtherTagsAndOtherAttributeClasses()
    {
        var (unit, holder) = NewUnit();
        var handler = Authored.AddHandler<ShineHandler>(holder, unit);
        holder.SetActive(true);

        // Right attribute class under the wrong tag, then the right tag with the wrong class: a
        // reaction needs both to match.
        unit.AddAttribute<StaticsTag, GlowEffectAttribute>();
        unit.AddAttribute<EffectsTag, StaminaAttribute>();
        unit.RemoveAttribute<StaticsTag, GlowEffectAttribute>();

        Assert.Empty(handler.Heard);
    }

    [Fact]
    public void HandlersHearInEnableOrderAndNestedChangesBeforeTheOuterCallReturns()
    {
        var (unit, holder) = NewUnit();
        holder.SetActive(true);
        // The object named second is created first but activated last, so the result depends on
        // enable order and not on creation order.
        var second = new SceneObject("second", holder.Transform, active: false);
        var first = new SceneObject("first", holder.Transform, active: false);
        var late = Authored.AddHandler<ShineHandler>(second, unit);
        var early = Authored.AddHandler<ShineHandler>(first, unit);
        late.Label = "late";
        early.Label = "early";
        // The first to hear it clears the signal again, as a shoot handler clears its use signal.
        early.OnAddedDo = set => set.RemoveAttribute<EffectsTag, GlowEffectAttribute>();
        var order = new List<string>();
        // Subscribed before both handlers are enabled, so it runs ahead of them. It fires once, as
        // the nested change is a removal.
        unit.OnAttributeAdded += (_, _) => order.Add("outer add raised");

        first.SetActive(true);
        second.SetActive(true);
        unit.AddAttribute<EffectsTag, GlowEffectAttribute>();
        order.Add("returned");

        Assert.Equal(new[] { "early +", "early -" }, early.Heard);
        // The removal reached the late handler inside the early one's reaction, before its own add.
        Assert.Equal(new[] { "late -", "late +" }, late.Heard);
        Assert.False(unit.ContainAttribute<EffectsTag, GlowEffectAttribute>());
        Assert.Equal(new[] { "outer add raised", "returned" }, order);
    }

    [Fact]
    public void AnInactiveHandlerStillHearsAndTheFlagIsItsOwn()
    {
        var (unit, holder) = NewUnit();
        var handler = Authored.AddHandler<ShineHandler>(holder, unit);
        Assert.True(handler.IsActive);
        holder.SetActive(true);

        // Deactivate only clears IsActive; the subscription follows Enabled, so the add below is
        // still heard. Likewise, Activate later sets the flag without enabling the handler again.
        handler.Deactivate();
        unit.AddAttribute<EffectsTag, GlowEffectAttribute>();
        handler.Enabled = false;
        handler.Activate();

        Assert.Equal(new[] { "shine +" }, handler.Heard);
        Assert.True(handler.IsActive);
        Assert.False(handler.Enabled);
    }

    [Fact]
    public void AHandlerWithoutAnAttributableDoesNothing()
    {
        var holder = new SceneObject("loose", null, active: false);
        // The null unit must be tolerated both when the holder is activated and when the handler
        // is disabled, the two points where it would subscribe and unsubscribe.
        var handler = Authored.AddHandler<ShineHandler>(holder, null);

        holder.SetActive(true);
        handler.Enabled = false;

        Assert.Empty(handler.Heard);
    }

    [Fact]
    public void IntHandlerHearsLaterChangesOnlyAndRetriesALookupThatFoundNothing()
    {
        var (unit, holder) = NewUnit();
        var handler = Authored.AddHandler<RecordingIntHandler>(holder, unit, ("_tag", new DynamicsTag()));
        // Nothing is stored under DynamicsTag yet, so this first look-up fails. The attribute
        // added next is not picked up by itself, and the change to 4 goes unheard.
        holder.SetActive(true);

        var level = new IntAttribute(3);
        unit.AddAttribute<DynamicsTag, IntAttribute>(null, level);
        level.SetValue(4);
        Assert.Empty(handler.Values);

        // Enabling again repeats the look-up and finds level at 4. That value is not reported; 5
        // is, 6 falls while disabled, and 7 arrives once despite the extra toggling.
        handler.Enabled = false;
        handler.Enabled = true;
        level.SetValue(5);
        handler.Enabled = false;
        level.SetValue(6);
        handler.Enabled = true;
        handler.Enabled = false;
        handler.Enabled = true;
        level.SetValue(7);

        Assert.Equal(new[] { 5, 7 }, handler.Values);
    }

    [Fact]
    public void IntHandlerKeepsItsCachedAttributeAfterTheSetDropsIt()
    {
        var (unit, holder) = NewUnit();
        var cached = new IntAttribute(1);
        unit.AddAttribute<DynamicsTag, IntAttribute>(null, cached);
        var handler = Authored.AddHandler<RecordingIntHandler>(holder, unit, ("_tag", new DynamicsTag()));
        holder.SetActive(true);

        unit.RemoveAttribute<DynamicsTag, IntAttribute>();
        var replacement = new IntAttribute(1);
        unit.AddAttribute<DynamicsTag, IntAttribute>(null, replacement);
        // Enabling again does not look up anew once an attribute was found: the handler still
        // follows cached, so 10 is heard and the replacement's 20 is not.
        handler.Enabled = false;
        handler.Enabled = true;
        replacement.SetValue(20);
        cached.SetValue(10);

        Assert.Equal(new[] { 10 }, handler.Values);
    }

    [Fact]
    public void IntHandlerFindsSubclassesUnderItsTagOnly()
    {
        var (unit, holder) = NewUnit();
        var elsewhere = new IntAttribute(0);
        var level = new LevelAttribute(2);
        // An exact IntAttribute under another tag must lose to the LevelAttribute under
        // DynamicsTag, so only 3 is heard and 9 is not.
        unit.AddAttribute<StaticsTag, IntAttribute>(null, elsewhere);
        unit.AddAttribute<DynamicsTag, LevelAttribute>(null, level);
        var handler = Authored.AddHandler<RecordingIntHandler>(holder, unit, ("_tag", new DynamicsTag()));
        holder.SetActive(true);

        elsewhere.SetValue(9);
        level.SetValue(3);

        Assert.Equal(new[] { 3 }, handler.Values);
    }
}
