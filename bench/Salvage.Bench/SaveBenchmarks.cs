using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Implementations.Frame;
using Newtonsoft.Json;
using Salvage.Platform;

namespace Salvage.Bench;

/// <summary>Serializing save roots of 1,000 entries, and one save going through its write window to the file.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveBenchmarks
{
    private const int Entries = 1000;

    // the two writer settings the managers use: type names where needed, and type names everywhere
    private static readonly JsonSerializerSettings Automatic = new()
    {
        TypeNameHandling = TypeNameHandling.Auto,
        TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Simple,
    };

    private static readonly JsonSerializerSettings AllTypes = new()
    {
        TypeNameHandling = TypeNameHandling.All,
        TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Simple,
    };

    private readonly Dictionary<string, int> _tokens = new();
    private readonly Dictionary<string, string> _upgrades = new();
    private HeadlessHost _host;
    private DatabaseManager _database;
    private string _savedText;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Entries; i++)
        {
            _tokens["Token " + i] = i * 7;
            _upgrades["Upgrade " + i] = "Level " + (i % 10);
        }
        Log.ConsoleEnabled = false;
        _host = HeadlessHost.WithTemporaryData(out _);
        _database = new DatabaseManager();
        _database.Construct(new DatabaseConfig());
        _savedText = JsonConvert.SerializeObject(_upgrades, AllTypes);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // the host removes its own temporary data folder
        _host.Dispose();
    }

    [Benchmark(Description = "serialize 1,000 tokens (automatic)")]
    public string SerializeTokens() => JsonConvert.SerializeObject(_tokens, Automatic);

    [Benchmark(Description = "serialize 1,000 texts (all types)")]
    public string SerializeUpgrades() => JsonConvert.SerializeObject(_upgrades, AllTypes);

    /// <summary>Provide, 2000 ms of frames (20 frames of 100 ms), then the background write until its completion is back.</summary>
    [Benchmark(Description = "provide 1,000-entry text through one window")]
    public void ProvideThroughWindow()
    {
        _database.Provide("upgrades", _savedText);
        _host.Step(20, TimeSpan.FromMilliseconds(100));
        var clock = Stopwatch.StartNew();
        while (_database.WritesUnderWay > 0 || _database.IsPending("upgrades"))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the save write did not complete");
            _host.Step(1, TimeSpan.Zero);
        }
    }
}
