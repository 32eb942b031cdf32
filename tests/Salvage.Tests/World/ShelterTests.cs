/*
 * Walks the player into the shelter and out again in a running level, checking the hide attribute
 * and two named colliders at both ends. LevelObjectsGame supplies the level and the walking, and a
 * few host steps after each walk let the change take effect before it is read.
 */
using System.Numerics;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;

namespace Salvage.Tests.World;

/// <summary>The shipped shelter: inside it the player is hidden and its firing range and angry volume are off.</summary>
public sealed class ShelterTests : IDisposable
{
    private static readonly Vector3 Inside = new(4.3f, 0f, -2.2f);

    private readonly LevelObjectsGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Searches inactive children too, and Single throws unless exactly one collider has the name,
    /// so a renamed volume fails here rather than passing unnoticed.
    /// </summary>
    private Collider Volume(string name) => _game.Player.SceneObject.GetComponentsInChildren<Collider>(true).Single(c => c.SceneObject.Name == name);

    [Fact]
    public void Standing_in_the_shelter_hides_the_player_and_leaving_puts_its_volumes_back()
    {
        _game.Seconds(1f);
        Assert.False(_game.Player.ContainAttribute<EffectsTag, HideAttribute>(), "the player is hidden before the shelter");

        _game.WalkTo(Inside);
        _game.Host.Step(3);
        Assert.True(_game.Player.ContainAttribute<EffectsTag, HideAttribute>());
        foreach (var name in new[] { "Firing Range", "Angry Trigger" })
            Assert.False(Volume(name).Enabled, $"the {name} is on inside the shelter");

        // Three units towards negative x, to (1.3, 0, -2.2), is outside the shelter.
        _game.WalkTo(Inside + new Vector3(-3f, 0f, 0f));
        _game.Host.Step(3);
        Assert.False(_game.Player.ContainAttribute<EffectsTag, HideAttribute>());
        foreach (var name in new[] { "Firing Range", "Angry Trigger" })
        {
            Assert.True(Volume(name).Enabled, $"the {name} is off after the shelter");
            Assert.True(Volume(name).IsTrigger, $"the {name} is no trigger after the shelter");
        }
    }
}
