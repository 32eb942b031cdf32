/*
 * Plays the same seeded bot run twice, with and without sampling, and checks the sampled values as
 * well as that both runs end in the same report. The fixed seed is what makes the two reports
 * comparable.
 */
using Implementations.Frame;
using Newtonsoft.Json.Linq;
using Salvage.Platform;

namespace Salvage.Tests.Bot;

/// <summary>The per-minute samples of a bot's run (`--samples FILE`), as the soak reads them.</summary>
public class RunSamplerTests
{
    private static (string Report, string[] Samples) Play(bool sample)
    {
        var data = Path.Combine(Path.GetTempPath(), "salvage-samples-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // The "out" folder is not created here, so reading the samples succeeds only if the
            // run creates it.
            var samples = Path.Combine(data, "out", "samples.jsonl");
            var boot = new GameBoot { RecordRun = true, Autoplay = true, SamplesPath = sample ? samples : null };
            // One frame past the second minute: samples are expected at frames 3600 and 7200, and
            // no third. The host is disposed before the report and samples are read.
            using (var host = new HeadlessHost(new EngineOptions { DataPath = data, LogToFile = false }) { Seed = 2 })
                host.Run(boot, 2 * 3600 + 1);
            return (boot.LastReport.ToJson(), sample ? File.ReadAllLines(samples) : Array.Empty<string>());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_line_per_game_minute_with_memory_pools_and_objects_and_the_run_itself_unchanged()
    {
        var sampled = Play(sample: true);
        var plain = Play(sample: false);

        Assert.Equal(2, sampled.Samples.Length);
        for (var i = 0; i < 2; i++)
        {
            var line = JObject.Parse(sampled.Samples[i]);
            Assert.Equal(i + 1, (int)line["minute"]);
            Assert.Equal((i + 1) * 3600, (int)line["frame"]);
            Assert.True((int)line["level"] >= 1);
            // Between 1 MiB and 4 GiB; the long literals matter, since 1 << 32 as an int would be
            // 1.
            Assert.InRange((long)line["gcHeapBytes"], 1L << 20, 1L << 32);
            Assert.True((long)line["workingSetBytes"] >= (long)line["gcHeapBytes"]);
            // the level's units and props came out of pools and the catalogue; the scenes hold objects
            Assert.True((int)line["pools"] > 0, sampled.Samples[i]);
            Assert.True((int)line["catalogInstances"] > 0, sampled.Samples[i]);
            Assert.True((int)line["sceneObjects"] > 100, sampled.Samples[i]);
            Assert.Equal(0, (int)line["errors"]);
        }
        // the collection before each sample changes nothing the game does
        Assert.Equal(plain.Report, sampled.Report);
    }
}
