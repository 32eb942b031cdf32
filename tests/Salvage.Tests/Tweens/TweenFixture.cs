using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Tweening;

/// <summary>A headless engine stepped in frames of 1/16 s, exact in binary, so "after 8 frames" is 0.5 s to the bit.</summary>
public abstract class TweenFixture : IDisposable
{
    protected const float Frame = 1f / 16f;
    private static readonly TimeSpan FrameSpan = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 16);

    protected readonly HeadlessHost Host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });

    public virtual void Dispose() => Host.Dispose();

    protected void Step(int frames = 1) => Host.Step(frames, FrameSpan);

    protected static Transform NewTransform(string name = "thing") => new SceneObject(name).Transform;

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
