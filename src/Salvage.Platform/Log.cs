namespace Salvage.Platform;

/// <summary>
/// The game's log: errors, warnings and info lines go to every attached sink (console, the
/// salvage.log file in the data folder, test captures). Fixed error texts are written exactly as given.
/// </summary>
public static class Log
{
    private static readonly object _gate = new();
    private static ILogSink[] _sinks = { new ConsoleLogSink() };
    private static int _errorCount;

    /// <summary>Errors logged since the process started (the smoke run fails on any).</summary>
    public static int ErrorCount => Volatile.Read(ref _errorCount);

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// A fault with its stack trace. Content that did not load is an author's error, not the code's: its
    /// errors (document and JSON path each) were logged where it was found, so only what did not load is added.
    /// </summary>
    public static void Exception(Exception exception)
    {
        if (exception == null) return;
        Write(LogLevel.Error, exception is ContentException ? FirstLine(exception.Message) : exception.ToString());
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? text : text[..end];
    }

    public static void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text ?? string.Empty);
        if (level == LogLevel.Error) Interlocked.Increment(ref _errorCount);
        var sinks = Volatile.Read(ref _sinks);
        lock (_gate)
        {
            foreach (var sink in sinks)
            {
                try { sink.Write(entry); }
                catch (Exception) { /* a broken sink must not take the game down */ }
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = _sinks.Append(sink).ToArray();
    }

    /// <summary>Detaches a sink; the caller owns it and disposes it.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Collects what is logged until disposed; tests assert on it.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        AddSink(capture);
        return capture;
    }

    /// <summary>Console output on or off (tests keep it quiet).</summary>
    public static bool ConsoleEnabled
    {
        get => ConsoleLogSink.Enabled;
        set => ConsoleLogSink.Enabled = value;
    }

    internal static string Format(in LogEntry entry) => Prefix(entry.Level) + entry.Text;

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => "[error] ",
        LogLevel.Warning => "[warning] ",
        _ => "[info] ",
    };

    /// <summary>Writes the line a sink shows, piece by piece: an info line logged during play makes no string.</summary>
    internal static void WriteLine(TextWriter writer, in LogEntry entry)
    {
        writer.Write(Prefix(entry.Level));
        writer.WriteLine(entry.Text);
    }
}

internal sealed class ConsoleLogSink : ILogSink
{
    public static bool Enabled = true;

    public void Write(in LogEntry entry)
    {
        if (!Enabled) return;
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        Log.WriteLine(writer, entry);
    }
}
