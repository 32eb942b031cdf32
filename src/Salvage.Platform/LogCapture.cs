/*
 * Keeps every entry it receives in memory until disposed, which only detaches it from Log: the
 * entries stay readable. Readers get copies made under the list's lock, so logging meanwhile
 * cannot disturb them.
 */
namespace Salvage.Platform;

public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public IReadOnlyList<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    public int Count(string text) => Entries.Count(e => e.Text == text);

    void ILogSink.Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Dispose() => Log.RemoveSink(this);
}
