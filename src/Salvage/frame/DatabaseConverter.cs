namespace Implementations.Frame;

/// <summary>
/// Migrates stored text as it is read: text in, text out. Converters run in the config's list order, each
/// on the previous one's output. They are injected at start-up after the managers' first reads, so a
/// converter must not need its dependencies during those reads.
/// </summary>
public abstract class DatabaseConverter
{
    public abstract string Convert(string value);
}
