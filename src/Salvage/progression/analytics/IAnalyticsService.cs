namespace Services.Analytics;

/// <summary>The two reports that leave the game: a level started (with its number) and a level completed.</summary>
public interface IAnalyticsService
{
    void ReportLevelStarted(int level);

    void ReportLevelCompleted();
}
