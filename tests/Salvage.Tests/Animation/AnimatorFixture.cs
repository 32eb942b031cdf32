using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Animation;

/// <summary>
/// A headless engine stepped in frames of 1/16 s (exact in binary), and a small body:
/// Body/Hips/Spine/Head with an animator on Body.
/// </summary>
public abstract class AnimatorFixture : IDisposable
{
    protected const float Frame = 1f / 16f;
    private static readonly TimeSpan FrameSpan = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 16);

    protected readonly HeadlessHost Host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });

    public virtual void Dispose() => Host.Dispose();

    protected void Step(int frames = 1) => Host.Step(frames, FrameSpan);

    protected static (Animator Animator, Transform Hips, Transform Head) Body(AnimatorController controller, string name = "Body")
    {
        var body = new SceneObject(name, null, active: false);
        var hips = new SceneObject("Hips", body.Transform).Transform;
        var spine = new SceneObject("Spine", hips).Transform;
        var head = new SceneObject("Head", spine).Transform;
        var animator = body.AddComponent<Animator>();
        animator.Controller = controller;
        body.SetActive(true);
        return (animator, hips, head);
    }

    /// <summary>A clip that holds the hips at one x (two equal keys, one second long).</summary>
    protected static AnimationClip HoldHips(string name, float x, float length = 1f)
    {
        var clip = new AnimationClip { Name = name, Length = length };
        clip.AddChannel("Hips", AnimatedProperty.LocalPosition).AddKey(0f, new Vector3(x, 0, 0)).AddKey(length, new Vector3(x, 0, 0));
        return clip;
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(float expected, float actual, float tolerance = 1e-4f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}
