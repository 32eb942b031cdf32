using System.Buffers;
using System.Text;
using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>
/// The save store: one UTF-8 text file per key, KEY.database in the data folder. Reads are synchronous.
/// Writes are coalesced per key: the first Provide of a key opens a 2000 ms window of scaled frame-loop
/// time, later Provides in the window only replace the pending text, and one write at the end stores
/// the newest text. The file write runs on the thread pool; everything else runs on the frame loop.
/// When a write begins follows from game time alone: a Provide while the key's write is under way opens
/// a window of its own at once, and the write at its end is queued behind the one under way. How long
/// the disk takes only moves when a file appears, never a frame of the game.
/// </summary>
public class DatabaseManager : IDisposable
{
    public const string Extension = ".database";

    private const string TemporaryExtension = ".tmp";
    private const string CorruptExtension = ".corrupt";
    private const int ProvideWindowMilliseconds = 2000;

    /// <summary>The largest save read: the biggest real one is a few kilobytes, so anything past this is not a save.</summary>
    public const int MaxSaveBytes = 16 * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly char[] InvalidKeyCharacters =
        Path.GetInvalidFileNameChars().Concat(new[] { '/', '\\' }).Distinct().ToArray();

    // texts whose window is running, by key; null when the newest text is in the key's buffer of _pendingBuffers
    private readonly Dictionary<string, string> _provideQueue;
    private readonly Dictionary<string, StringBuilder> _pendingBuffers = new();
    // keys whose file write is under way, with the newest background write and the text it stores (a
    // string, or the buffer of a key provided through one)
    private readonly Dictionary<string, (Task Write, string Text, StringBuilder Buffer)> _writes = new();
    // buffers whose write has ended, for the next window of a key provided through a buffer: its text
    // goes to the file from the buffer, never made a string on the frame loop
    private readonly Stack<StringBuilder> _spareBuffers = new();
    // keys whose unreadable save could not be moved aside: they are never written, so the file survives
    private readonly HashSet<string> _unsavedKeys = new();
    // keys whose write has begun since the start; a write begins on the frame its window ends
    private readonly HashSet<string> _saved = new();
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

    /// <summary>Whether a text of the key waits to be written: its window runs or its write is under way.</summary>
    internal bool IsPending(string key) => key != null && (_provideQueue.ContainsKey(key) || _writes.ContainsKey(key));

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

    /// <summary>
    /// Whether the key is saved: its file stood there from the start, or a write of it has begun (at the end
    /// of its 2000 ms window, a frame of game time). Game logic asks this, not <see cref="Contain"/>: a
    /// write ends on a frame that depends on the disk and the machine's load, so the file itself appears
    /// on a different frame from one run to the next.
    /// </summary>
    public bool Holds(string key)
    {
        if (!IsPlainKey(key)) return false;
        return _saved.Contains(key) || File.Exists(GetPath(key));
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

    /// <summary>
    /// The one way a manager reads its save: reads the key's file, converts it and deserializes it with the
    /// manager's settings (null for the default ones), then checks that the state is whole. On any failure
    /// (unreadable file, over <see cref="MaxSaveBytes"/>, empty, not UTF-8, not JSON, a wrong type, an
    /// unknown "$type", a null where the game never writes one) the file is moved aside to
    /// KEY.database.corrupt, one line is logged, and Unreadable tells the manager to start from its defaults.
    /// </summary>
    public DatabaseLoad Load<T>(string key, JsonSerializerSettings settings, out T state)
    {
        state = default;
        if (!IsPlainKey(key))
            return DatabaseLoad.Missing;
        var path = GetPath(key);
        if (!EntryExists(path))
            return DatabaseLoad.Missing;

        try
        {
            var text = ReadSave(path);
            var converters = _databaseConfig?.DatabaseConverters;
            if (converters != null)
                for (var i = 0; i < converters.Count; i++)
                    text = converters[i].Convert(text);
            // the reader takes an empty text for "nothing stored", which the game never writes
            if (string.IsNullOrWhiteSpace(text))
                throw new InvalidDataException("the file is empty");
            var unknown = SaveChecks.FindUnknownTypeName(text, settings);
            if (unknown != null)
                throw new InvalidDataException(unknown);
            var read = JsonConvert.DeserializeObject<T>(text, settings);
            var hole = SaveChecks.FindHole(read, settings);
            if (hole != null)
                throw new InvalidDataException(hole);
            state = read;
            return DatabaseLoad.Loaded;
        }
        catch (Exception error)
        {
            MoveAside(key, OneLine(error));
            return DatabaseLoad.Unreadable;
        }
    }

    /// <summary>Schedules the text to be stored under the key; returns at once.</summary>
    public void Provide(string key, string data)
    {
        if (!MayProvide(key)) return;
        data ??= string.Empty;

        if (_shutDown)
        {
            // the frame loop will not run again: store at once
            WriteNow(key, data);
            return;
        }
        Queue(key, data);
    }

    /// <summary>
    /// The same as <see cref="Provide(string, string)"/> with the builder's text, for a manager that writes
    /// a large save often (every pickup): the text is copied into a buffer the store keeps for the key and
    /// becomes a string only when it is written, once per window, instead of once per change.
    /// </summary>
    public void Provide(string key, StringBuilder data)
    {
        if (data == null)
        {
            Provide(key, (string)null);
            return;
        }
        if (!MayProvide(key)) return;
        if (_shutDown)
        {
            WriteNow(key, data.ToString());
            return;
        }
        if (!_pendingBuffers.TryGetValue(key, out var buffer))
            _pendingBuffers.Add(key, buffer = new StringBuilder(data.Length));
        buffer.Clear();
        buffer.Append(data);
        // no text in the queue: the newest one is in the key's buffer
        Queue(key, null);
    }

    private bool MayProvide(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("Received key is null or empty");
            return false;
        }
        if (!IsPlainKey(key)) return false;
        // the player's unreadable file is still in place: writing would destroy it (logged when it was found)
        return !_unsavedKeys.Contains(key);
    }

    private void Queue(string key, string data)
    {
        if (_provideQueue.ContainsKey(key))
        {
            _provideQueue[key] = data;
            return;
        }

        _provideQueue.Add(key, data);
        ProvideRoutine(key).Forget();
    }

    /// <summary>The key's pending text, made a string now when it waits in the key's buffer.</summary>
    private string PendingText(string key, string queued)
    {
        if (queued != null) return queued;
        var text = _pendingBuffers[key].ToString();
        _provideQueue[key] = text;
        return text;
    }

    /// <summary>
    /// For a save that cannot be read: renames KEY.database to KEY.database.corrupt (replacing an older
    /// file there) so the caller can start from its defaults without losing the player's file, and logs it
    /// in one line. When even the rename fails the key is never written in this run, so the file survives;
    /// the caller goes on from its defaults in memory. Returns whether the file was moved.
    /// </summary>
    public bool MoveAside(string key, string reason)
    {
        if (!IsPlainKey(key)) return false;
        var path = GetPath(key);
        var aside = key + Extension + CorruptExtension;
        if (TryMoveAside(path, out var failure))
        {
            Log.Error($"The save '{key}' cannot be read ({reason}); it is moved aside to '{aside}' and the defaults are used");
            return true;
        }
        _unsavedKeys.Add(key);
        _provideQueue.Remove(key);
        Log.Error($"The save '{key}' cannot be read ({reason}) and cannot be moved aside to '{aside}' ({failure}); the game goes on from the defaults and progress under '{key}' is not being saved");
        return false;
    }

    /// <summary>Writes every pending text now and waits for writes under way. Later Provides write at once.</summary>
    public void Flush()
    {
        if (_shutDown) return;
        _shutDown = true;

        // the writes under way end first, so a newer text is never replaced by an older one
        foreach (var (key, (write, text, buffer)) in new List<KeyValuePair<string, (Task, string, StringBuilder)>>(_writes))
        {
            try { write.Wait(); }
            catch (Exception error)
            {
                LogWriteFailure(key, error is AggregateException aggregate ? aggregate.InnerException ?? error : error);
                // written again, unless a newer text waits
                if (!_provideQueue.ContainsKey(key)) WriteNow(key, text ?? buffer.ToString());
            }
        }
        foreach (var key in new List<string>(_provideQueue.Keys))
            WriteNow(key, PendingText(key, _provideQueue[key]));

        _provideQueue.Clear();
        _writes.Clear();
    }

    public void Dispose()
    {
        Flush();
        if (_engine != null) _engine.OnShutdown -= ShutdownHandler;
    }

    private void ShutdownHandler() => Flush();

    private async Task ProvideRoutine(string key)
    {
        // a fixed window from the first Provide, not a quiet period
        await Routines.Delay(ProvideWindowMilliseconds);
        if (_shutDown || !_provideQueue.TryGetValue(key, out var text)) return;
        // the key's next Provide opens a new window, whether or not this write has ended by then
        _provideQueue.Remove(key);
        StringBuilder buffer = null;
        if (text == null)
        {
            // the newest text waits in the key's buffer: that buffer is written, the next Provide fills another
            buffer = _pendingBuffers[key];
            _pendingBuffers[key] = _spareBuffers.Count > 0 ? _spareBuffers.Pop() : new StringBuilder(buffer.Length);
        }

        var path = GetPath(key);
        WriteCount++;
        _saved.Add(key);
        // one file write of a key at a time, in the order they began
        var write = _writes.TryGetValue(key, out var before)
            ? before.Write.ContinueWith(_ => WriteFile(path, text, buffer), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default)
            : Task.Run(() => WriteFile(path, text, buffer));
        _writes[key] = (write, text, buffer);
        try
        {
            await write; // resumes on the frame loop
        }
        catch (Exception error)
        {
            // the old file stays; a later Provide is written again
            if (!_shutDown) LogWriteFailure(key, error);
        }
        if (_shutDown) return;
        if (_writes.TryGetValue(key, out var newest) && newest.Write == write) _writes.Remove(key);
        if (buffer != null)
        {
            buffer.Clear();
            _spareBuffers.Push(buffer);
        }
    }

    private void WriteNow(string key, string text)
    {
        WriteCount++;
        _saved.Add(key);
        try { WriteFile(GetPath(key), text); }
        catch (Exception error) { LogWriteFailure(key, error); }
    }

    /// <summary>
    /// Writes the whole text to KEY.database.tmp and then replaces the save with it, so a process killed
    /// mid-write leaves the previous file whole. The temporary file is always made anew: whatever stands at
    /// its name (a file left by a killed write, or a link planted there) is removed, never followed.
    /// </summary>
    private void WriteFile(string path, string text, StringBuilder buffer = null)
    {
        var temporary = path + TemporaryExtension;
        var created = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(temporary) || IsLink(temporary))
                File.Delete(temporary); // deletes a link itself, not what it points to
            // CreateNew refuses any entry at the name, a link to anywhere included
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                if (IsLink(temporary))
                    throw new IOException($"'{temporary}' became a link while it was written");
                if (buffer == null) stream.Write(Utf8.GetBytes(text));
                else WriteUtf8(stream, buffer);
                stream.Flush(flushToDisk: true);
            }
            AfterTemporaryWritten?.Invoke(path);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            if (created) TryDelete(temporary);
            throw;
        }
    }

    /// <summary>The buffer's text as UTF-8, the same bytes as the string's, chunk by chunk (a pair split between chunks is kept whole).</summary>
    private static void WriteUtf8(Stream stream, StringBuilder buffer)
    {
        var encoder = Utf8.GetEncoder();
        var bytes = ArrayPool<byte>.Shared.Rent(4096);
        try
        {
            foreach (var chunk in buffer.GetChunks())
            {
                var chars = chunk.Span;
                do
                {
                    encoder.Convert(chars, bytes, flush: false, out var used, out var written, out _);
                    stream.Write(bytes, 0, written);
                    chars = chars[used..];
                } while (!chars.IsEmpty);
            }
            bool completed;
            do
            {
                encoder.Convert(ReadOnlySpan<char>.Empty, bytes, flush: true, out _, out var written, out completed);
                stream.Write(bytes, 0, written);
            } while (!completed);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path) || IsLink(path)) File.Delete(path); }
        catch (Exception) { /* a stale temporary file is removed by the next write */ }
    }

    /// <summary>Reads a save as strict UTF-8 (a leading byte-order mark is skipped), refusing one over the size limit.</summary>
    private static string ReadSave(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var length = stream.Length;
        if (length > MaxSaveBytes)
            throw new InvalidDataException($"the file holds {length} bytes, more than the {MaxSaveBytes / (1024 * 1024)} MB a save may hold");
        // read up to one byte past the limit, in case the file grows while it is read
        var buffer = new byte[(int)length + 1];
        var filled = 0;
        int count;
        while (filled < buffer.Length && (count = stream.Read(buffer, filled, buffer.Length - filled)) > 0)
            filled += count;
        if (filled > MaxSaveBytes)
            throw new InvalidDataException($"the file holds more than the {MaxSaveBytes / (1024 * 1024)} MB a save may hold");
        var start = filled >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
        try
        {
            return StrictUtf8.GetString(buffer, start, filled - start);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("the file is not UTF-8 text");
        }
    }

    private static bool TryMoveAside(string path, out string failure)
    {
        var aside = path + CorruptExtension;
        failure = null;
        // gone meanwhile: nothing is left to keep, and nothing to protect from writes
        if (!EntryExists(path))
            return true;
        try
        {
            if (Directory.Exists(path) && !IsLink(path))
            {
                // a folder where the save should be: moved whole, over an older file but never over a folder
                if (File.Exists(aside) || IsLink(aside)) File.Delete(aside);
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside, overwrite: true);
            }
            return true;
        }
        catch (Exception error)
        {
            failure = OneLine(error);
            return false;
        }
    }

    private static bool EntryExists(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>An error as one short line: the reader's long hints are left out, the place in the text kept.</summary>
    private static string OneLine(Exception error)
    {
        var lines = error.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length == 0) return error.GetType().Name;
        var line = lines[0];
        var place = lines[^1];
        if (lines.Length > 1 && place.StartsWith("Path '", StringComparison.Ordinal)) line += " " + place;
        return line;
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
