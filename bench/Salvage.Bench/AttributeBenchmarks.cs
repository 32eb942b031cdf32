using BenchmarkDotNet.Attributes;
using Implementations.Fundamentals;

namespace Salvage.Bench;

/// <summary>
/// The attribute operations handlers and units run every frame, on a host holding 20 attributes
/// (five tags of four). Add and remove use ready-made attributes so only the set's own work is measured.
/// </summary>
[MemoryDiagnoser]
public class AttributeBenchmarks
{
    private AttributableContainer _host;
    private IdAttribute _incomingId;
    private NameAttribute _signal;
    private int _events;

    [GlobalSetup]
    public void Setup()
    {
        _host = new AttributableContainer();
        Fill<StaticsTag>(_host);
        Fill<DynamicsTag>(_host);
        Fill<ParametersTag>(_host);
        Fill<EffectsTag>(_host);
        Fill<CharactersTag>(_host);
        _host.OnAttributeAdded += (_, _) => _events++;
        _host.OnAttributeRemoved += (_, _) => _events++;
        _incomingId = new IdAttribute("Bolt");
        _signal = new NameAttribute("signal");
    }

    private static void Fill<T>(AttributableContainer host) where T : class, ITag
    {
        host.AddAttribute<T, IAttribute>(null, new BoolAttribute(true));
        host.AddAttribute<T, IAttribute>(null, new IntAttribute(3));
        host.AddAttribute<T, IAttribute>(null, new FloatAttribute(1.5f));
        host.AddAttribute<T, IAttribute>(null, new IdAttribute("Coin"));
    }

    [Benchmark(Baseline = true)]
    public IdAttribute GetAttributeHit() => _host.GetAttribute<CharactersTag, IdAttribute>();

    [Benchmark]
    public LevelAttribute GetAttributeMiss() => _host.GetAttribute<CharactersTag, LevelAttribute>();

    [Benchmark]
    public bool ContainAttribute() => _host.ContainAttribute<EffectsTag, FloatAttribute>();

    /// <summary>Adding a class already stored updates it in place.</summary>
    [Benchmark]
    public void AddAttributeExisting() => _host.AddAttribute<StaticsTag, IdAttribute>(null, _incomingId);

    /// <summary>An effect-style signal: appended with its event, then removed with its event.</summary>
    [Benchmark]
    public void AddThenRemoveAttribute()
    {
        _host.AddAttribute<EffectsTag, NameAttribute>(null, _signal);
        _host.RemoveAttribute<EffectsTag, NameAttribute>();
    }
}
