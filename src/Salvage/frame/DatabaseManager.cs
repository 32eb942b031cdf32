using System.Text;
using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>
/// The save store: one UTF-8 text file per key, KEY.database in the data folder. Reads are synchronous.
/// Writes are coalesced per key: the first Provide of a key opens a 2000 ms window of scaled frame-loop
/// time, later Provides in the window only replace the pending text, and one write at the end stores
/// the newest text. The file write runs on the thread pool; everything else runs on the frame loop.
/// </summary>
public class DatabaseManager : IDisposable
{
    public const string Extension = ".database";

    private const string TemporaryExtension = ".tmp";
    private const string CorruptExtension = ".corrupt";
    private const int ProvideWindowMilliseconds = 2000;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly char[] InvalidKeyCharacters =
        Path.GetInvalidFileNameChars().Concat(new[] { '/', '\\' }).Distinct().ToArray();

    private readonly Dictionary<string, string> _provideQueue;
    // keys whose file write is under way, with the background write
    private readonly Dictionary<string, Task> _writes = new();
    // keys provided again while their write was under way: they get a new window after it
    private readonly HashSet<string> _providedWhileWriting = new();
    private readonly Engine _engine;
    private DatabaseConfig _databaseConfig;
    private bool _shutDown;

    public DatabaseManager()
    {
        _provideQueue = new Dictionary<string, string>();
        // the shutdown event comes after the quit event, so texts provided while quitting are flushed too
        _engine = Engine.Current;
        if (_engine != null) _engine.OnShutdown += ShutdownHandler;
    }

    /// <summary>Called on the writing thread once the temporary file is complete, before it replaces the save.</summary>
    internal Action<string> AfterTemporaryWritten { get; set; }

    /// <summary>File writes begun (in the background or by the quit flush).</summary>
    internal int WriteCount { get; private set; }

    internal int WritesUnderWay => _writes.Count;

    internal bool IsPending(string key) => key != null && _provideQueue.ContainsKey(key);

    public void Construct(DatabaseConfig databaseConfig)
    {
        _databaseConfig = databaseConfig;
    }

    /// <summary>Whether a file exists for the key.</summary>
    public bool Contain(string key)
    {
        if (!IsPlainKey(key)) return false;
        return File.Exists(GetPath(key));
    }

    /// <summary>The stored text after the converters, or the empty text when there is no file. Pending texts are not seen.</summary>
    public string Receive(string key)
    {
        if (!IsPlainKey(key)) return string.Empty;
        var path = GetPath(key);
        if (!File.Exists(path))
        {
            Log.Error("Provided key is not exist in database");
            return string.Empty;
        }

        var text = File.ReadAllText(path, Utf8);
        var converters = _databaseConfig?.DatabaseConverters;
        if (converters != null)
            for (var i = 0; i < converters.Count; i++)
                text = converters[i].Convert(text);
        return text;
    }

    /// <summary>Schedules the text to be stored under the key; returns at once.</summary>
    public void Provide(string key, string data)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("Received key is null or empty");
            return;
        }
        if (!IsPlainKey(key)) return;
        data ??= string.Empty;

        if (_shutDown)
        {
            // the frame loop will not run again: store at once
            WriteNow(key, data);
            return;
        }

        if (_provideQueue.ContainsKey(key))
        {
            _provideQueue[key] = data;
            if (_writes.ContainsKey(key)) _providedWhileWriting.Add(key);
            return;
        }

        _provideQueue.Add(key, data);
        ProvideRoutine(key).Forget();
    }

    /// <summary>
    /// For a save that cannot be read: renames KEY.database to KEY.database.corrupt (replacing an older
    /// one) so the caller can start from its defaults without losing the player's file.
    /// </summary>
    public void MoveAside(string key, string reason)
    {
        if (!IsPlainKey(key)) return;
        var path = GetPath(key);
        Log.Error($"The save '{key}' cannot be read ({reason}); it is moved aside to '{key}{Extension}{CorruptExtension}' and the defaults are used");
        try
        {
            if (File.Exists(path)) File.Move(path, path + CorruptExtension, overwrite: true);
        }
        catch (Exception error)
        {
            Log.Error($"The save '{key}' cannot be moved aside: {error.Message}");
        }
    }

    /// <summary>Writes every pending text now and waits for writes under way. Later Provides write at once.</summary>
    public void Flush()
    {
        if (_shutDown) return;
        _shutDown = true;

        foreach (var (key, text) in _provideQueue)
        {
            if (_writes.TryGetValue(key, out var write))
            {
                var written = true;
                try { write.Wait(); }
                catch (Exception error)
                {
                    LogWriteFailure(key, error is AggregateException aggregate ? aggregate.InnerException ?? error : error);
                    written = false;
                }
                // the write under way held the newest text unless it failed or a newer one came
                if (written && !_providedWhileWriting.Contains(key)) continue;
            }
            WriteNow(key, text);
        }

        _provideQueue.Clear();
        _writes.Clear();
        _providedWhileWriting.Clear();
    }

    public void Dispose()
    {
        Flush();
        if (_engine != null) _engine.OnShutdown -= ShutdownHandler;
    }

    private void ShutdownHandler() => Flush();

    private async Task ProvideRoutine(string key)
    {
        while (true)
        {
            // a fixed window from the first Provide, not a quiet period
            await Routines.Delay(ProvideWindowMilliseconds);
            if (_shutDown || !_provideQueue.TryGetValue(key, out var text)) return;

            var path = GetPath(key);
            WriteCount++;
            var write = Task.Run(() => WriteFile(path, text));
            _writes[key] = write;
            try
            {
                await write; // resumes on the frame loop
            }
            catch (Exception error)
            {
                // the old file stays; the key leaves the queue so a later Provide is written again
                if (!_shutDown) LogWriteFailure(key, error);
            }
            if (_shutDown) return;
            _writes.Remove(key);

            if (_providedWhileWriting.Remove(key)) continue;
            _provideQueue.Remove(key);
            return;
        }
    }

    private void WriteNow(string key, string text)
    {
        WriteCount++;
        try { WriteFile(GetPath(key), text); }
        catch (Exception error) { LogWriteFailure(key, error); }
    }

    /// <summary>
    /// Writes the whole text to KEY.database.tmp and then replaces the save with it, so a process killed
    /// mid-write leaves the previous file whole.
    /// </summary>
    private void WriteFile(string path, string text)
    {
        var temporary = path + TemporaryExtension;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            AfterTemporaryWritten?.Invoke(path);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception) { /* a stale temporary file is overwritten by the next write */ }
    }

    private static void LogWriteFailure(string key, Exception error)
        => Log.Error($"Saving '{key}' failed, the stored file is unchanged: {error.Message}");

    private static string GetPath(string key) => Path.Combine(Application.PersistentDataPath, key + Extension);

    /// <summary>
    /// Keys are used unchanged as file names, so one that would leave the data folder or is not a file
    /// name at all is refused. Null and empty keys reach the (absent) file ".database" on reads.
    /// </summary>
    private static bool IsPlainKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return true;
        if (key != "." && key != ".." && key.IndexOfAny(InvalidKeyCharacters) < 0) return true;
        Log.Error($"The database key '{key}' is not a plain file name; nothing is read or written");
        return false;
    }
}
