using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Rendering;

/// <summary>
/// Walls and units between the camera and the followed player fade while they hide it and come back
/// after: a room like the shipped levels (walls 3 high) seen by the game's camera (55 degrees down,
/// following at a fixed offset).
/// </summary>
public class OcclusionFaderTests : IDisposable
{
    private static readonly Vector3 CameraOffset = new(0, 16.383f, -11.472f);

    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);
    private readonly SceneObject _player;
    private readonly MeshRenderer _playerBody, _floor, _cameraSideWall, _farWall, _enemy;

    public OcclusionFaderTests()
    {
        OcclusionFader.Install(_host.Engine);
        _floor = Box("Floor", new Vector3(0, -0.25f, 0), new Vector3(12, 0.5f, 18));
        _cameraSideWall = Box("South Wall", new Vector3(0, 1.5f, -9.25f), new Vector3(13, 3, 0.5f));
        _farWall = Box("North Wall", new Vector3(0, 1.5f, 9.25f), new Vector3(13, 3, 0.5f));
        _enemy = Box("Enemy", new Vector3(4, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.6f));
        _player = new SceneObject("Player");
        _playerBody = Box("Body", new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.6f), _player.Transform);

        var cameraObject = new SceneObject("Main Camera", null, active: false);
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();
        cameraObject.SetActive(true);
        var virtualObject = new SceneObject("Player Camera", null, active: false);
        virtualObject.Transform.EulerAngles = new Vector3(55, 0, 0);
        var follow = virtualObject.AddComponent<VirtualCamera>();
        follow.Follow = _player.Transform;
        follow.FollowOffset = CameraOffset;
        virtualObject.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    private static MeshRenderer Box(string name, Vector3 position, Vector3 size, Transform parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(size);
        renderer.Materials = new List<Material> { new() };
        return renderer;
    }

    private void StandAt(Vector3 position)
    {
        _player.Transform.Position = position;
        _host.Step(30); // half a second: longer than a whole fade
    }

    [Theory]
    [InlineData(-8.5f, true)]  // against the wall
    [InlineData(-8.0f, true)]  // a metre off: the wall covers the whole body
    [InlineData(-7.5f, false)] // only the legs are behind it; chest and head show over it
    [InlineData(-6.0f, false)]
    [InlineData(0f, false)]
    public void The_camera_side_wall_fades_only_while_it_hides_the_player(float z, bool hides)
    {
        StandAt(new Vector3(0, 0, z));

        Assert.Equal(hides ? OcclusionFader.FadedAlpha : 1f, _cameraSideWall.Fade);
        // what lies behind the player or under it, and the player itself, stay solid
        Assert.Equal(1f, _farWall.Fade);
        Assert.Equal(1f, _floor.Fade);
        Assert.Equal(1f, _playerBody.Fade);
    }

    [Fact]
    public void A_hiding_wall_fades_over_a_moment_and_comes_back_when_the_player_walks_away()
    {
        StandAt(new Vector3(0, 0, -8f));
        Assert.Equal(OcclusionFader.FadedAlpha, _cameraSideWall.Fade);

        _player.Transform.Position = Vector3.Zero;
        _host.Step(3);
        Assert.InRange(_cameraSideWall.Fade, OcclusionFader.FadedAlpha + 0.01f, 0.99f);
        _host.Step(30);
        Assert.Equal(1f, _cameraSideWall.Fade);
    }

    [Fact]
    public void An_enemy_right_in_front_of_the_camera_fades_and_one_beside_the_player_does_not()
    {
        StandAt(new Vector3(4, 0, 0.5f));
        Assert.Equal(OcclusionFader.FadedAlpha, _enemy.Fade);

        StandAt(new Vector3(2, 0, 0));
        Assert.Equal(1f, _enemy.Fade);
    }

    [Fact]
    public void The_fade_goes_on_while_the_game_is_paused()
    {
        Time.TimeScale = 0f;
        try
        {
            StandAt(new Vector3(0, 0, -8f));
            Assert.Equal(OcclusionFader.FadedAlpha, _cameraSideWall.Fade);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }
}
