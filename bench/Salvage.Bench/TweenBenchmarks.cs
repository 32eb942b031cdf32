/*
 * Times one update of the tween system while 1,000 objects each run the same kind of tween. For
 * each Kind, Setup creates a headless host, starts the tweens and advances them a few frames. The
 * benchmark then keeps stepping that same system, so tween progress carries over between calls
 * until Cleanup disposes the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Salvage.Platform;

namespace Salvage.Bench;

/// <summary>Cost of one tween pass over 1,000 running tweens (steady state: endless loops).</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 1000;
    private const float Frame = 1f / 60f;
    private HeadlessHost _host;
    private TweenSystem _system;

    [Params("move", "path", "rotate", "sequence")]
    public string Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });
        _system = TweenSystem.Current;
        var points = new Vector3[] { Vector3.Zero, new(1, 2, 0), new(3, 3, 1), new(5, 2, 0), new(6, 0, -2) };
        for (int i = 0; i < Count; i++)
        {
            Transform t = new SceneObject("t" + i).Transform;
            // Loops of -1 keep the load constant; one-second tweens played once would be over
            // after about 60 updates.
            switch (Kind)
            {
                case "move": t.MoveTo(new Vector3(i, 0, 0), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case "path": t.PathTo(points, 1f).SetLoops(-1); break;
                case "rotate": t.RotateBy(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear).SetLoops(-1); break;
                // Takes "sequence", and also any new Kind lacking its own case.
                default:
                    Tweens.Sequence()
                        .Append(t.PathTo(points, 1f))
                        .Join(t.LocalRotateTo(new Vector3(45, 0, 0), 0.1f))
                        .SetLoops(-1);
                    break;
            }
        }
        // Ten frames are about 0.167 s, past the 0.1 s joined rotation but inside the first
        // one-second loop.
        for (int i = 0; i < 10; i++) _system.Update(Frame, Frame);
    }

    [Benchmark]
    public void UpdateThousandTweens() => _system.Update(Frame, Frame);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
