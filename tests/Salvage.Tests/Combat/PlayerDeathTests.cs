/*
 * Follows the shipped player through death in a booted game, then checks how content validation
 * treats the handler's sinking step. The first test keeps references to the dying unit and its
 * controller, because the game's own properties later return the replacement. It then compares old
 * and new on joystick input, data registration and upgrade listeners. The physics test looks at
 * colliders and bones just before and just after the death attribute is added. The validation
 * tests need no running game, only a one-template content folder.
 */
using System.Numerics;
using Implementations.Frame;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Upgrades;
using Salvage.Platform;
using Salvage.Tests.Content;

namespace Salvage.Tests.Combat;

/// <summary>The shipped player's death from start to end, and the authored sinking step.</summary>
public class PlayerDeathTests
{
    [Fact]
    public void A_dead_player_sinks_is_hidden_and_handed_back_and_lets_go_of_the_joystick_the_registry_and_the_upgrades()
    {
        using var log = Log.Capture();
        using var game = new BootGame();
        var dead = game.Player;
        var deadController = game.Controller;
        var direction = dead.GetAttribute<ParametersTag, MoveDirectionAttribute>();
        var startY = dead.Transform.Position.Y;

        dead.GetAttribute<CharactersTag, HealthAttribute>().SetValue(0f);
        Assert.True(dead.ContainAttribute<EffectsTag, DeathAttribute>());

        // 1.5 s of delay and 30 steps of 50 ms: the unit leaves well within 5 s
        Assert.True(game.Host.StepUntil(() => !dead.SceneObject.ActiveSelf, 300), "the dead player's unit is never handed back");
        // The unit must be at least 3 below its start when it is switched off, which over 30 steps
        // means 0.1 a step. The extra 0.001 absorbs float rounding.
        Assert.True(dead.Transform.Position.Y <= startY - 3f + 0.001f, $"the unit stopped at {dead.Transform.Position.Y}");
        Assert.NotSame(dead, game.Player);
        // The replacement exists before it is sure to hold the joystick, so the drag below has to
        // wait for that link.
        Assert.True(game.Host.StepUntil(() => game.Controller.Joystick == game.Joystick, 120));
        Assert.Same(game.Controller, game.Resolve<DataManager>().GetData<PlayerController>(DeathAttributeHandler.PlayerDataId));

        // the stick drives only the live unit
        direction.SetValue(Vector3.Zero);
        var from = game.JoystickPoint;
        game.Pointer.Press(from).DragTo(from + new Vector2(80, 80), 4);
        game.Play();
        Assert.Equal(Vector3.Zero, direction.Value);
        Assert.NotEqual(Vector3.Zero, game.Player.GetAttribute<ParametersTag, MoveDirectionAttribute>().Value);

        // only the live player hears the upgrades (a dead one would rebuild its weapons on every one)
        var upgrades = game.Resolve<UpgradeManager>();
        // A field-like event keeps its delegate in a private field of the same name, which is what
        // this reads. Renaming the event or giving it custom accessors breaks the lookup. A
        // directly subscribed instance method has its object as Target, so controllers can be
        // compared by reference.
        var listeners = ((Action)typeof(UpgradeManager)
            .GetField("OnUpgraded", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(upgrades))
            .GetInvocationList().Select(d => d.Target).ToArray();
        Assert.DoesNotContain(deadController, listeners);
        Assert.Contains(game.Controller, listeners);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_live_player_meets_physics_as_one_capsule_and_its_bones_join_only_when_it_dies()
    {
        using var game = new BootGame();
        var player = game.Player.SceneObject;
        var solid = new List<Collider>();
        player.GetComponentsInChildren(solid);
        // Triggers and colliders outside the physics world do not block anything, so they are
        // dropped before the count.
        solid.RemoveAll(c => !c.IsInWorld || c.IsTrigger);
        var capsule = Assert.IsType<CapsuleCollider>(Assert.Single(solid));
        Assert.Equal(Layers.Player, capsule.SceneObject.Layer);
        var bones = new List<Rigidbody>();
        player.Transform.Find("Body").SceneObject.GetComponentsInChildren(bones, true);
        // The count also guards the checks that follow, since Assert.All passes on an empty list.
        Assert.Equal(12, bones.Count);
        Assert.All(bones, b => Assert.False(b.IsInWorld));

        // Adding the attribute is enough: bones and capsule swap within this call, with no frame
        // stepped and health untouched.
        game.Player.AddAttribute<EffectsTag, DeathAttribute>();
        Assert.All(bones, b => Assert.True(b.IsInWorld));
        Assert.False(capsule.IsInWorld, "the dead player's capsule still stands in the way");
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-0.5")]
    public void A_sinking_step_of_zero_or_less_is_a_content_error(string step)
    {
        using var content = new ContentFixture();
        // The step is pasted in as a bare JSON number, so a row must be valid JSON by itself.
        content.Write("templates/Dying", "{ \"components\": [ { \"$type\": \"DeathAttributeHandler\", \"_deltaDisappearingDistance\": " + step + " } ] }");

        var error = Assert.Single(ContentValidator.ValidateAll(content.Root));

        Assert.Equal("templates/Dying", error.Key);
        Assert.Equal("$.components[0]._deltaDisappearingDistance", error.Path);
        Assert.Contains("above 0", error.Message);
    }

    [Fact]
    public void An_unwritten_sinking_step_takes_the_default_and_loads()
    {
        using var content = new ContentFixture();
        content.Write("templates/Dying", "{ \"components\": [ { \"$type\": \"DeathAttributeHandler\" } ] }");

        // Leaving the field out is not the same as writing 0: the default passes the check that
        // rejects 0.
        Assert.Empty(ContentValidator.ValidateAll(content.Root));
    }
}
