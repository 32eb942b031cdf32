/*
 * Checks that rebuild requests made in the same frame are merged into one build, by counting the
 * surface's Version and probing points on it. The constructor registers a navigation system and
 * builds a 20 by 20 floor, on which Space sets up doors and hidden rooms. The test asks each space
 * for a build, steps the host so that the requests are carried out, and only then reads the
 * surface.
 */
using System.Numerics;
using Implementations.Interplay;
using Salvage.Platform;
using Salvage.Tests.Attributes;

namespace Salvage.Tests.World;

/// <summary>Spaces that change the layout build the navigation once per frame, with what is active in them.</summary>
public sealed class NavMeshSurfaceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly NavigationSystem _system = new();

    public NavMeshSurfaceTests()
    {
        _host.Engine.AddSystem(_system);
        _system.Builder.AddFloor(-10, -10, 10, 10);
        // Gives the surface a first build with the plain floor; the test compares versions
        // relative to what it finds, not to a fixed number.
        _system.Rebuild();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A space at x with a closed door (a blocker) and, inactive, a room floor beyond the level's floor.</summary>
    private (NavMeshSurface surface, SceneObject door, SceneObject room) Space(float x)
    {
        var root = new SceneObject("space " + x);
        var surface = root.AddComponent<NavMeshSurface>();
        var door = new SceneObject("door", root.Transform);
        Authored.Set(door.AddComponent<NavigationArea>(), "_isBlocker", true);
        door.Transform.Position = new Vector3(x, 1f, 0f);
        var room = new SceneObject("room", root.Transform);
        Authored.Set(room.AddComponent<NavigationArea>(), "_size", new Vector3(2f, 0f, 4f));
        // With a depth of 4 around Z 11.5 the room spans 9.5 to 13.5, so it overlaps the level's
        // floor, which ends at 10, by half a unit and the two join up.
        room.Transform.Position = new Vector3(x, 0f, 11.5f);
        room.SetActive(false);
        return (surface, door, room);
    }

    [Fact]
    public void Three_spaces_opening_in_one_frame_build_the_surface_once_and_it_takes_in_their_new_floors()
    {
        var spaces = new[] { Space(-5f), Space(0f), Space(5f) };
        var before = _system.Surface.Version;
        foreach (var (surface, _, _) in spaces)
            surface.BuildNavMesh();
        // Three requests may raise the version by only 1, and the second frame would show a build
        // that was repeated.
        _host.Step(2);
        var version = _system.Surface.Version;
        Assert.Equal(before + 1, version);
        Assert.False(_system.Surface.IsOnSurface(new Vector3(0f, 0f, 0f)), "the closed door does not block");
        // Z 12 lies past the level's floor and inside the room, which is still inactive and so
        // must not count.
        Assert.False(_system.Surface.IsOnSurface(new Vector3(0f, 0f, 12f)));

        foreach (var (surface, door, room) in spaces)
        {
            door.SetActive(false);
            room.SetActive(true);
            surface.BuildNavMesh();
        }
        _host.Step();

        Assert.Equal(version + 1, _system.Surface.Version);
        foreach (var x in new[] { -5f, 0f, 5f })
        {
            Assert.True(_system.Surface.IsOnSurface(new Vector3(x, 0f, 0f)), $"the door at {x} still blocks");
            Assert.True(_system.Surface.IsOnSurface(new Vector3(x, 0f, 12f)), $"the room floor at {x} is not walkable");
        }
        // Idle frames must not build again once the requests are served.
        _host.Step(3);
        Assert.Equal(version + 1, _system.Surface.Version);
    }
}
