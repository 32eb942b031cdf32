namespace Salvage.Platform;

/// <summary>
/// Appends to salvage.log in the data folder. A write that fails (a full disk) stops the file: later
/// lines and the close are skipped quietly and <see cref="Failure"/> says why, for the host to report
/// once; the console still gets every line.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private string _failure;

    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>Why the file stopped being written (the first failure), or null.</summary>
    public string Failure => Volatile.Read(ref _failure);

    public void Write(in LogEntry entry)
    {
        if (Failure != null) return;
        try
        {
            Span<char> stamp = stackalloc char[32];
            DateTime.UtcNow.TryFormat(stamp, out var length, "yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
            _writer.Write(stamp[..length]);
            _writer.Write(' ');
            Log.WriteLine(_writer, entry);
        }
        catch (Exception error) when (error is IOException or ObjectDisposedException)
        {
            Fail(error);
        }
    }

    private void Fail(Exception error) => Interlocked.CompareExchange(ref _failure, error.Message, null);

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException error)
        {
            // the writer closes its file even when the last flush fails; what was buffered is lost
            Fail(error);
        }
    }
}
