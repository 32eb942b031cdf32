using System.Numerics;
using BenchmarkDotNet.Attributes;
using Salvage.Platform;

namespace Salvage.Bench;

/// <summary>
/// One physics step of a busy room: 200 dynamic balls and boxes falling onto and piling up on a floor,
/// and 100 kinematic bodies moved by their transforms every step. Without KeepAwake the settled pile
/// falls asleep (the usual state of a room); with it every dynamic body is woken before each step, so
/// the step pays for all 200 in the solver.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private HeadlessHost _host;
    private PhysicsSystem _physics;
    private Transform[] _movers;
    private readonly List<Rigidbody> _dynamic = new();

    [Params(false, true)]
    public bool KeepAwake;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });
        var floor = new SceneObject("floor", null, active: false);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        floor.SetActive(true);

        for (var i = 0; i < 200; i++)
        {
            var obj = new SceneObject("dynamic" + i, null, active: false);
            obj.Transform.Position = new Vector3(i % 20 * 1.5f - 15, 1 + i / 20 * 1.2f, 0);
            if (i % 2 == 0) obj.AddComponent<SphereCollider>().Radius = 0.4f;
            else obj.AddComponent<BoxCollider>().Size = new Vector3(0.7f);
            var body = obj.AddComponent<Rigidbody>();
            body.Mass = 2;
            _dynamic.Add(body);
            obj.SetActive(true);
        }

        _movers = new Transform[100];
        for (var i = 0; i < 100; i++)
        {
            var obj = new SceneObject("kinematic" + i, null, active: false);
            obj.Transform.Position = new Vector3(i % 10 * 3f - 15, 0.5f, 10 + i / 10 * 3f);
            obj.AddComponent<CapsuleCollider>().Radius = 0.3f;
            obj.AddComponent<Rigidbody>().IsKinematic = true;
            obj.SetActive(true);
            _movers[i] = obj.Transform;
        }

        _physics = PhysicsSystem.Current;
        // let the pile settle part way so the step measured has contacts to solve
        for (var i = 0; i < 100; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Step()
    {
        _frame++;
        var offset = MathF.Sin(_frame * 0.05f);
        for (var i = 0; i < _movers.Length; i++)
        {
            var t = _movers[i];
            var p = t.Position;
            t.Position = new Vector3(p.X, p.Y, 10 + i / 10 * 3f + offset);
        }
        if (KeepAwake)
            for (var i = 0; i < _dynamic.Count; i++) _dynamic[i].WakeUp();
        _physics.Step(0.02f);
    }
}
