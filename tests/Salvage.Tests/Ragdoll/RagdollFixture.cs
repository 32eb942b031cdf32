using System.Numerics;
using Implementations.Ragdoll;
using Salvage.Platform;

namespace Salvage.Tests.Ragdoll;

/// <summary>A headless engine with a floor whose top is at y = 0, and a humanoid body standing on it.</summary>
public abstract class RagdollFixture : IDisposable
{
    protected internal const float FloorTop = 0f;

    protected readonly HeadlessHost Host = HeadlessHost.WithTemporaryData(out _);

    public virtual void Dispose() => Host.Dispose();

    /// <summary>Frames of 20 ms, one physics step each.</summary>
    protected void StepSeconds(float seconds) => Host.Step((int)MathF.Round(seconds * 50f), TimeSpan.FromMilliseconds(20));

    protected static SceneObject Floor()
    {
        var obj = new SceneObject("Floor", null, active: false) { Layer = Layers.Ground };
        obj.Transform.Position = new Vector3(0f, FloorTop - 0.5f, 0f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>A humanoid at the origin facing +Z, awake; <paramref name="configure"/> fills authored values first.</summary>
    protected static HumanoidBody Humanoid(Action<HumanoidBody> configure = null, Vector3? position = null)
    {
        var body = HumanoidBody.Build("Humanoid", position ?? Vector3.Zero, Quaternion.Identity);
        configure?.Invoke(body);
        body.Root.SetActive(true);
        return body;
    }

    public const string HumanoidTemplate = "templates/bodies/Humanoid";

    /// <summary>The shipped humanoid template at the position, awake (its animator playing); fails on any load error or warning.</summary>
    protected static HumanoidBody ContentHumanoid(Vector3? position = null)
    {
        using var log = Log.Capture();
        var root = ContentLibrary.Open().Instantiate(HumanoidTemplate);
        Assert.NotNull(root);
        root.Transform.Position = position ?? Vector3.Zero;
        var body = HumanoidBody.Of(root);
        Assert.NotNull(body);
        Assert.Empty(log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));
        return body;
    }

    /// <summary>Lowest point of any bone collider.</summary>
    protected internal static float LowestPoint(HumanoidBody body, out string bone)
    {
        var lowest = float.PositiveInfinity;
        bone = null;
        foreach (var t in body.Bones)
        {
            var y = t.GetComponent<Collider>().Bounds.Min.Y;
            if (y < lowest)
            {
                lowest = y;
                bone = t.Name;
            }
        }
        return lowest;
    }

    /// <summary>Poses the bones and writes down the kinematic/dynamic switches, as an animator would stand in for one.</summary>
    protected sealed class FakeAnimator : Component
    {
        public int Updates;

        protected override void Update() => Updates++;
    }
}
