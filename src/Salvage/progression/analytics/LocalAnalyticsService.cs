using System.Text;
using Newtonsoft.Json;
using Salvage.Platform;

namespace Services.Analytics;

/// <summary>
/// Keeps the reports on this machine: one JSON line per report appended to analytics.jsonl in the data
/// folder. Nothing is sent anywhere. A report that cannot be written is logged and dropped; play goes on.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public void ReportLevelStarted(int level)
    {
        Append(new Report { Name = "level_started", Level = level });
    }

    public void ReportLevelCompleted()
    {
        Append(new Report { Name = "level_completed" });
    }

    private static void Append(Report report)
    {
        report.Time = DateTime.UtcNow.ToString("O");
        var path = Path.Combine(Application.PersistentDataPath, FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // a few short lines per level: written at once, on the frame loop
            File.AppendAllText(path, JsonConvert.SerializeObject(report) + "\n", Utf8);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The analytics report '{report.Name}' cannot be written: {error.Message}");
        }
    }

    private sealed class Report
    {
        [JsonProperty("report")] public string Name;
        [JsonProperty("level", NullValueHandling = NullValueHandling.Ignore)] public int? Level;
        [JsonProperty("time")] public string Time;
    }
}
