/*
 * Drives the tutorial manager of a headless game through two small step sequences, either by
 * completing steps directly or through anchors, the scene components tied to a step id. A sequence
 * advances only when its current step is completed, and an anchor acts while its step is current.
 * Anchors are injected from the running container, so a test starts the game before making them
 * and makes new ones after a restart. Tests that need other sequences change the shared config
 * before Start.
 */
using System.Numerics;
using Implementations.Frame;
using Implementations.Tutorials;
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Salvage.Tests.Progression;

public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// Names the database entry and, through FileOf, the file that the storage tests read or
    /// damage.
    /// </summary>
    private const string Key = "Tutorial";
    private readonly TutorialConfig _config = new() { TutorialDatabaseKey = Key };
    private readonly ProgressionGame _game;

    public TutorialTests()
    {
        _config.TutorialSequences.Add(new TutorialSequence("First Steps", "move", "shoot", "loot"));
        _config.TutorialSequences.Add(new TutorialSequence("Shop", "open shop", "buy"));
        // The installer gets the same config object on each start, so sequences replaced before
        // Start take effect.
        _game = new ProgressionGame(() => new IInstaller[] { new TutorialManagerInstaller(_config) });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use, since a restart builds a new manager.
    /// </summary>
    private TutorialManager Manager => _game.Resolve<TutorialManager>();

    /// <summary>An injected anchor of the step whose one behaviour switches a marker object on while the step is current.</summary>
    private (TutorialStepAnchor anchor, SceneObject marker) Anchor(string step)
    {
        // Starts switched off, so an active marker can only come from the anchor's behaviour.
        var marker = new SceneObject(step + " marker", null, active: false);
        var obj = new SceneObject(step + " anchor", null, active: false);
        var anchor = obj.AddComponent<TutorialStepAnchor>();
        anchor.Id = step;
        // AutoDeactive makes the behaviour switch the marker off again when the step is over; the
        // test that moves along the steps relies on it.
        anchor.TutorialStepBehaviors.Add(new TutorialStepEnableObjects { AutoDeactive = true, Objects = { marker } });
        // Injected while still inactive, then enabled and given one frame, so the anchor is
        // registered by the time the caller looks at its marker.
        _game.Container.InjectSceneObject(obj);
        obj.SetActive(true);
        _game.Host.Step();
        return (anchor, marker);
    }

    [Fact]
    public void A_passed_sequence_stays_passed_after_a_restart_and_one_in_progress_starts_again_at_its_first_step()
    {
        _game.Start();
        Manager.CompleteTutorialStep("move");
        Manager.CompleteTutorialStep("shoot");
        Manager.CompleteTutorialStep("loot");
        Manager.CompleteTutorialStep("open shop");
        // Shop now stands at its second step, the progress that the restart is expected to lose.
        Assert.Equal("buy", Manager.GetCurrentStep(_config.TutorialSequences[1]));

        _game.Restart();

        Assert.Equal(new[] { "First Steps" }, Manager.PassedTutorialSequences);
        // A passed sequence has no current step, so the result is null.
        Assert.Null(Manager.GetCurrentStep(_config.TutorialSequences[0]));
        // Only the ids of passed sequences are stored, so Shop falls back from "buy" to "open
        // shop".
        Assert.Equal("open shop", Manager.GetCurrentStep(_config.TutorialSequences[1]));
        var (_, moveMarker) = Anchor("move");
        var (_, shopMarker) = Anchor("open shop");
        Assert.False(moveMarker.ActiveSelf);
        Assert.True(shopMarker.ActiveSelf);
        // Read without a further save because the restart has already flushed it.
        Assert.Equal("{\"$type\":\"System.Collections.Generic.List`1[[System.String, System.Private.CoreLib]], System.Private.CoreLib\",\"$values\":[\"First Steps\"]}",
            _game.ReadFile(Key));
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void Completing_steps_moves_the_active_anchors_along_and_a_step_that_is_not_current_is_ignored()
    {
        _game.Start();
        var (_, move) = Anchor("move");
        var (_, shoot) = Anchor("shoot");
        var (_, loot) = Anchor("loot");
        Assert.Equal(new[] { true, false, false }, new[] { move.ActiveSelf, shoot.ActiveSelf, loot.ActiveSelf });

        Manager.CompleteTutorialStep("shoot"); // not current: nothing
        Assert.Equal(new[] { true, false, false }, new[] { move.ActiveSelf, shoot.ActiveSelf, loot.ActiveSelf });

        Manager.CompleteTutorialStep("move");
        Assert.Equal(new[] { false, true, false }, new[] { move.ActiveSelf, shoot.ActiveSelf, loot.ActiveSelf });
        Manager.CompleteTutorialStep("shoot");
        Manager.CompleteTutorialStep("loot");
        Assert.Equal(new[] { false, false, false }, new[] { move.ActiveSelf, shoot.ActiveSelf, loot.ActiveSelf });
        Assert.Equal(new[] { "First Steps" }, Manager.PassedTutorialSequences);

        // The sequence is over, so this neither lights the anchor again nor adds a second entry to
        // the passed list.
        Manager.CompleteTutorialStep("shoot");
        Assert.False(shoot.ActiveSelf);
        Assert.Equal(new[] { "First Steps" }, Manager.PassedTutorialSequences);
    }

    [Fact]
    public void An_anchor_enabled_before_its_injection_registers_once_injected_and_only_while_still_enabled()
    {
        // Both anchors belong to the current step and are enabled without injection; they differ
        // only in whether they are still enabled when the injection comes.
        _game.Start();
        var waitingObject = new SceneObject("waiting", null, active: false);
        var waiting = waitingObject.AddComponent<TutorialStepAnchor>();
        waiting.Id = "move";
        var waitingMarker = new SceneObject("waiting marker", null, active: false);
        waiting.TutorialStepBehaviors.Add(new TutorialStepEnableObjects { Objects = { waitingMarker } });
        waitingObject.SetActive(true);
        var lateObject = new SceneObject("disabled before injection", null, active: false);
        var late = lateObject.AddComponent<TutorialStepAnchor>();
        late.Id = "move";
        var lateMarker = new SceneObject("late marker", null, active: false);
        late.TutorialStepBehaviors.Add(new TutorialStepEnableObjects { Objects = { lateMarker } });
        lateObject.SetActive(true);
        // Several frames pass without injection, and the marker must stay off although "move" is
        // current.
        _game.Host.Step(3);
        Assert.False(waitingMarker.ActiveSelf);

        // Disabled before its injection, so this anchor must not register when the container
        // reaches it.
        lateObject.SetActive(false);
        _game.Container.InjectSceneObject(waitingObject);
        _game.Container.InjectSceneObject(lateObject);
        _game.Host.Step(2);

        Assert.True(waitingMarker.ActiveSelf);
        Assert.False(lateMarker.ActiveSelf);
    }

    [Fact]
    public void Two_sequences_at_the_same_step_id_advance_one_at_a_time_in_their_order()
    {
        _config.TutorialSequences.Clear();
        _config.TutorialSequences.Add(new TutorialSequence("A", "greet", "a2"));
        _config.TutorialSequences.Add(new TutorialSequence("B", "greet", "b2"));
        _game.Start();

        // Both sequences stand at "greet", but one call advances only the first in config order.
        // The lookup by step id then finds B, the one still waiting there.
        Manager.CompleteTutorialStep("greet");

        Assert.Equal("a2", Manager.GetCurrentStep(_config.TutorialSequences[0]));
        Assert.Equal("greet", Manager.GetCurrentStep(_config.TutorialSequences[1]));
        Assert.Same(_config.TutorialSequences[1], Manager.GetTutorialSequence("greet"));
    }

    [Fact]
    public void Auto_anchors_complete_their_step_at_once_or_after_their_delay_of_game_time()
    {
        _config.TutorialSequences.Clear();
        _config.TutorialSequences.Add(new TutorialSequence("Intro", "hello", "wait", "done"));
        _game.Start();
        var sequence = _config.TutorialSequences[0];

        // Enabled while "hello" is current, so its delay must not start yet.
        AutoAnchor("wait", 1.5f);
        AutoAnchor("hello", 0f);
        // "hello" completed while it was being activated; "wait" is now running its delay
        Assert.Equal("wait", Manager.GetCurrentStep(sequence));
        // 1400 ms is short of the 1.5 second delay; the next 200 ms bring the total to 1600 ms and
        // past it.
        _game.Host.StepMilliseconds(1400, 10);
        Assert.Equal("wait", Manager.GetCurrentStep(sequence));
        _game.Host.StepMilliseconds(200, 10);
        Assert.Equal("done", Manager.GetCurrentStep(sequence));
    }

    [Fact]
    public void A_condition_anchor_completes_its_step_when_its_condition_is_met_after_the_step_started()
    {
        _config.TutorialSequences.Clear();
        _config.TutorialSequences.Add(new TutorialSequence("Intro", "first", "second"));
        _game.Start();
        var condition = new SwitchCondition();
        var obj = new SceneObject("condition anchor", null, active: false);
        var anchor = obj.AddComponent<TutorialStepConditionAnchor>();
        anchor.Id = "first";
        anchor.Condition = condition;
        _game.Container.InjectSceneObject(obj);
        obj.SetActive(true);
        // Gives the anchor a frame to register and start its step, so the condition changes only
        // afterwards.
        _game.Host.Step();
        Assert.Equal("first", Manager.GetCurrentStep(_config.TutorialSequences[0]));

        // No frame runs between this and the check, so the step has to complete within the call.
        condition.Turn();

        Assert.Equal("second", Manager.GetCurrentStep(_config.TutorialSequences[0]));
    }

    [Fact]
    public void A_damaged_tutorial_file_is_moved_aside_and_every_sequence_runs()
    {
        // The closing bracket is missing. The readable id inside is not rescued: "First Steps"
        // runs again from "move".
        _game.WriteFile(Key, "[\"First Steps\"");
        _game.Start();

        Assert.Equal("move", Manager.GetCurrentStep(_config.TutorialSequences[0]));
        Assert.True(File.Exists(_game.FileOf(Key) + ".corrupt"));
        Assert.Single(_game.Log.Errors, e => e.Contains("'Tutorial' cannot be read"));
    }

    [Fact]
    public void A_trigger_anchor_completes_its_step_when_something_enters_its_volume_and_an_earlier_entry_changes_nothing()
    {
        _config.TutorialSequences.Clear();
        _config.TutorialSequences.Add(new TutorialSequence("Walk", "first", "enter zone", "after"));
        _game.Start();
        var zone = new SceneObject("zone", null, active: false);
        zone.Transform.Position = new Vector3(0, 3, 0);
        var box = zone.AddComponent<BoxCollider>();
        // Two units high around y = 3, so the volume reaches from y = 2 to y = 4, below the balls
        // that start at y = 7.
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        zone.AddComponent<TutorialStepTriggerAnchor>().Id = "enter zone";
        _game.Container.InjectSceneObject(zone);
        zone.SetActive(true);
        var sequence = _config.TutorialSequences[0];

        // falls through the zone while the step is not current yet
        Ball(new Vector3(0, 7, 0));
        // 100 frames of 20 ms are two seconds of game time, enough for the ball to fall through
        // the volume.
        _game.Host.Step(100, TimeSpan.FromMilliseconds(20));
        Assert.Equal("first", Manager.GetCurrentStep(sequence));

        Manager.CompleteTutorialStep("first");
        // The first ball's entry is not remembered, so a second one has to enter once the step is
        // current.
        Ball(new Vector3(0.3f, 7, 0));
        _game.Host.Step(100, TimeSpan.FromMilliseconds(20));
        Assert.Equal("after", Manager.GetCurrentStep(sequence));
    }

    private static void Ball(Vector3 position)
    {
        // Built inactive and enabled last, so the collider, body and position are in place when it
        // joins the physics.
        var ball = new SceneObject("ball", null, active: false);
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        ball.AddComponent<Rigidbody>().Mass = 1f;
        ball.SetActive(true);
    }

    private void AutoAnchor(string step, float delay)
    {
        var obj = new SceneObject(step, null, active: false);
        var anchor = obj.AddComponent<TutorialStepAutoAnchor>();
        anchor.Id = step;
        anchor.Delay = delay;
        _game.Container.InjectSceneObject(obj);
        // Unlike Anchor, this runs no frame: a step with zero delay completes inside this call,
        // and the caller decides when game time passes.
        obj.SetActive(true);
    }
}
