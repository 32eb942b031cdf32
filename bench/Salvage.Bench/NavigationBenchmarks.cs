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
        // 100 x 100 cells of 0.5 m with staggered walls, so queries have to wind
        var builder = new NavigationSurfaceBuilder { CellSize = 0.5f, AgentRadius = 0.3f };
        builder.AddFloor(0, 0, 50, 50);
        for (int i = 1; i < 5; i++)
        {
            float z = i * 10f;
            float gap = i % 2 == 0 ? 5f : 45f;
            builder.AddBlocker(new Vector3(gap < 25 ? 29 : 21, 1, z), new Vector3(42, 2, 0.5f));
        }
        _surface = new NavigationSurface(builder);
        _path = new NavigationPath();
        var random = new Random(7);
        _starts = new Vector3[1000];
        _ends = new Vector3[1000];
        for (int i = 0; i < 1000; i++)
        {
            _surface.SamplePosition(new Vector3(random.NextSingle() * 50, 0, random.NextSingle() * 50), 5f, out _starts[i]);
            _surface.SamplePosition(new Vector3(random.NextSingle() * 50, 0, random.NextSingle() * 50), 5f, out _ends[i]);
        }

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
