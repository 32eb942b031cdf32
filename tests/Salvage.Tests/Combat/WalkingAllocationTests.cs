using System.Numerics;

namespace Salvage.Tests.Combat;

public class WalkingAllocationTests
{
    [Fact]
    public void Walking_the_player_with_a_held_joystick_allocates_nothing_per_frame_in_steady_state()
    {
        using var game = new BootGame();
        // the player's walk alone: the level's enemies (their spawning and fights are events of their own) stay out
        game.RemoveLevelEnemies();
        var from = game.JoystickPoint;
        game.Pointer.Press(from).DragTo(from + new Vector2(80, 80), 4);
        game.Play();
        var spawn = game.Player.Transform.Position;
        // the first few walks grow the engine's pools to their size (measured: about 200 B a frame on the
        // first two or three walks, nothing after), so walk the route a few times first
        for (var walk = 0; walk < 4; walk++)
        {
            game.Host.Step(60);
            game.Player.Transform.Position = spawn;
            game.Host.Step(2);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(Vector3.Distance(spawn, game.Player.Transform.Position) > 1f, "the player kept walking while measured");
        Assert.Equal(0, allocated);
    }
}
