/*
 * Steps two hosts, one idle and one with 10,000 looping routines, so that the gap between the two
 * results is the cost of resuming routines. Setup starts the routines and Cleanup ends them
 * through the shared _stopRoutines flag.
 */
using BenchmarkDotNet.Attributes;
using Salvage.Platform;

namespace Salvage.Bench;

/// <summary>What the frame loop costs by itself, and per frame with many routines waiting on it.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameLoopBenchmarks
{
    private const int RoutineCount = 10_000;
    private static readonly TimeSpan Delta = HeadlessHost.DefaultDelta;

    private HeadlessHost _emptyHost, _routinesHost;
    private bool _stopRoutines;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _emptyHost = HeadlessHost.WithTemporaryData(out _);
        _routinesHost = HeadlessHost.WithTemporaryData(out _);
        _routinesHost.Step();
        for (var i = 0; i < RoutineCount; i++) EveryFrame().Forget();
        // Resumes the routines once before measuring, so they are already going round their loop.
        _routinesHost.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The flag is seen when a routine resumes, so one more frame is needed to let them finish
        // before the host is disposed.
        _stopRoutines = true;
        _routinesHost.Step();
        _routinesHost.Dispose();
        // each host removes its own temporary data folder
        _emptyHost.Dispose();
    }

    private async Task EveryFrame()
    {
        while (!_stopRoutines) await Routines.NextFrame();
    }

    [Benchmark(Description = "empty frame")]
    public void EmptyFrame() => _emptyHost.Engine.Frame(Delta);

    [Benchmark(Description = "frame with 10,000 routines awaiting the next frame")]
    public void FrameWithRoutines() => _routinesHost.Engine.Frame(Delta);
}
