using System.Numerics;
using BenchmarkDotNet.Attributes;
using Salvage.Platform;

namespace Salvage.Bench;

/// <summary>
/// Path queries on a 100 x 100 cell level with walls, and one step of 100 agents chasing a target,
/// compared with the same agents each running their own A* query per frame.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private NavigationSurface _surface;
    private NavigationPath _path;
    private Vector3[] _starts, _ends;
    private NavigationWorld _world;
    private NavigationAgent[] _agents;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _surface = new NavigationSurface(MazeLevel.Builder());
        _path = new NavigationPath();
        MazeLevel.Points(_surface, out _starts, out _ends);

        _world = new NavigationWorld(_surface);
        _agents = new NavigationAgent[100];
        for (int i = 0; i < _agents.Length; i++)
        {
            _agents[i] = _world.CreateAgent(new Vector3(2 + (i % 20) * 2.2f, 0, 2 + (i / 20) * 1.5f));
            _agents[i].StoppingDistance = 1f;
        }
        for (int i = 0; i < 300; i++) ChaseStep();
    }

    [Benchmark]
    public int PathQueries1000()
    {
        int found = 0;
        for (int i = 0; i < 1000; i++)
            if (_surface.FindPath(_starts[i], _ends[i], _path)) found++;
        return found;
    }

    [Benchmark]
    public void ChaseStep100Agents() => ChaseStep();

    // what the shared field saves: every agent asking for its own path each frame
    [Benchmark]
    public int PerAgentAStar100()
    {
        var target = Target(_frame);
        int found = 0;
        for (int i = 0; i < _agents.Length; i++)
            if (_surface.FindPath(_agents[i].Position, target, _path)) found++;
        return found;
    }

    private void ChaseStep()
    {
        var target = Target(_frame++);
        for (int i = 0; i < _agents.Length; i++) _agents[i].SetDestination(target);
        _world.Step(1f / 60f);
    }

    // the target runs a loop through the far end of the level, changing cell every few frames
    private static Vector3 Target(int frame)
    {
        float angle = frame * 0.02f;
        return new Vector3(25 + MathF.Cos(angle) * 15, 0, 45 + MathF.Sin(angle) * 3);
    }
}
