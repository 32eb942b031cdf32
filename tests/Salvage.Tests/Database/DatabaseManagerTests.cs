/*
 * Tests DatabaseManager, which collects texts per key and writes each to its own file when a
 * window of 2000 ms of game time ends or the game quits. A test hands texts over with Provide,
 * moves game time by stepping the host, and calls WaitForWrites before it looks at files, since
 * the writing happens on the thread pool. WriteCount goes up when a write begins, not when it
 * ends. Tests that need a write held or broken halfway set AfterTemporaryWritten, which runs
 * between the finished temporary file and the replace. xUnit builds the host, log capture and
 * manager anew for each test.
 */
using System.Diagnostics;
using Implementations.Frame;
using Salvage.Platform;

namespace Salvage.Tests.Database;

public class DatabaseManagerTests : IDisposable
{
    private static readonly TimeSpan Ms10 = TimeSpan.FromMilliseconds(10);

    private readonly HeadlessHost _host;
    private readonly string _dataPath;
    /// <summary>
    /// A field initialiser runs before the constructor body, so the capture is already on while the
    /// host and the manager are set up.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();
    private readonly DatabaseManager _database;

    public DatabaseManagerTests()
    {
        _host = HeadlessHost.WithTemporaryData(out _dataPath);
        _database = new DatabaseManager();
        // An empty configuration means no converters. Tests that need some call Construct again
        // with their own.
        _database.Construct(new DatabaseConfig());
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private string FileOf(string key) => Path.Combine(_dataPath, key + DatabaseManager.Extension);

    /// <summary>The write runs on the thread pool: step empty frames until its completion has come back.</summary>
    private void WaitForWrites()
    {
        // The limit is real time, so a write that hangs fails the test instead of blocking it.
        // Zero-length frames leave game time where it was, which lets tests go on counting a
        // window to the millisecond after waiting.
        var clock = Stopwatch.StartNew();
        while (_database.WritesUnderWay > 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the save write did not complete");
            Thread.Sleep(1);
            _host.Step(1, TimeSpan.Zero);
        }
    }

    /// <summary>
    /// The window runs from the first Provide and later ones do not restart it: 500 + 1000 + 490 =
    /// 1990 ms leaves the count at 0, and one more frame of 10 ms begins the write, with the text
    /// provided at 1500 ms.
    /// </summary>
    [Fact]
    public void Three_provides_in_one_window_write_once_with_the_last_text_when_2000_ms_have_passed()
    {
        _database.Provide("tokens", "first");
        _host.StepMilliseconds(500);
        _database.Provide("tokens", "second");
        _host.StepMilliseconds(1000);
        _database.Provide("tokens", "third");
        _host.StepMilliseconds(490);

        Assert.Equal(0, _database.WriteCount);
        Assert.True(_database.IsPending("tokens"));

        _host.Step(1, Ms10); // 2000 ms
        Assert.Equal(1, _database.WriteCount);
        WaitForWrites();
        Assert.Equal("third", File.ReadAllText(FileOf("tokens")));
        Assert.False(_database.IsPending("tokens"));

        _host.StepMilliseconds(3000);
        Assert.Equal(1, _database.WriteCount);
        Assert.Empty(_log.Errors);
    }

    // a text handed over in a buffer is the caller's to reuse: the store keeps a copy, whichever way the
    // newest text came, until the write at the end of the window or the quit flush
    public static TheoryData<string, bool> BufferCases => new()
    {
        { "buffer, then the buffer reused", false },
        { "buffer, then a plain text", false },
        { "plain text, then a buffer", false },
        { "buffer, then the buffer reused", true },
        { "buffer, then a plain text", true },
        { "plain text, then a buffer", true },
    };

    [Fact]
    public void A_long_text_handed_in_a_buffer_reaches_the_file_as_the_same_utf8_window_after_window()
    {
        // the store writes a buffer's text chunk by chunk: characters of two code units (an emoji) that
        // fall on a chunk's edge, and a buffer used again for the next window, must give the same bytes
        // as the string would
        var encoding = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        var buffer = new System.Text.StringBuilder();
        // each text is longer than the last, so it outgrows the store's kept buffer and goes on in a
        // new chunk; the shifts put an emoji's two halves on either side of that edge
        for (var window = 0; window < 4; window++)
        {
            buffer.Clear().Append('x', 2 * window);
            // One repeat is 10 code units and 18 bytes of UTF-8, so the first text has 30000 units
            // in 54000 bytes, and the last has 6 + 60000 units.
            for (var i = 0; i < 3000 + 1000 * window; i++) buffer.Append("Ключ ✓ \U0001F600;");
            // The expected bytes are taken first; the same builder is cleared and filled again in
            // the next round, after the file has been checked.
            var expected = encoding.GetBytes(buffer.ToString());
            _database.Provide("inventories", buffer);
            _host.StepMilliseconds(2010);
            WaitForWrites();
            Assert.Equal(expected, File.ReadAllBytes(FileOf("inventories")));
        }
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [MemberData(nameof(BufferCases))]
    public void A_text_handed_in_a_buffer_is_stored_as_it_was_when_provided(string order, bool flushedOnQuit)
    {
        var buffer = new System.Text.StringBuilder();
        string expected;
        switch (order)
        {
            case "buffer, then the buffer reused":
                buffer.Append("{\"first\":1}");
                _database.Provide("inventories", buffer);
                buffer.Clear().Append("{\"second\":2}");
                _database.Provide("inventories", buffer);
                // Changed after the last Provide, so this text must not reach the file, neither at
                // the end of the window nor on quitting.
                buffer.Clear().Append("changed after the last provide");
                expected = "{\"second\":2}";
                break;
            case "buffer, then a plain text":
                _database.Provide("inventories", buffer.Append("from the buffer"));
                _database.Provide("inventories", "plain");
                expected = "plain";
                break;
            default:
                _database.Provide("inventories", "plain");
                _database.Provide("inventories", buffer.Append("from the buffer"));
                buffer.Clear();
                expected = "from the buffer";
                break;
        }

        // Shutdown returns with the pending text on disk, so this branch needs no wait. The flush
        // counts as a write as well, hence the same count of 1 for both ways.
        if (flushedOnQuit) _host.Engine.Shutdown();
        else
        {
            _host.StepMilliseconds(2000);
            WaitForWrites();
        }

        Assert.Equal(1, _database.WriteCount);
        Assert.Equal(expected, File.ReadAllText(FileOf("inventories")));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_thousand_provides_within_the_window_cost_one_write()
    {
        // Text i comes at i ms, so the loop ends at 1000 ms and the next step reaches 2000 ms
        // after the first text; the last one, "state 999", is the one written.
        for (var i = 0; i < 1000; i++)
        {
            _database.Provide("quests", "state " + i);
            _host.Step(1, TimeSpan.FromMilliseconds(1));
        }
        _host.StepMilliseconds(1000);
        WaitForWrites();

        Assert.Equal(1, _database.WriteCount);
        Assert.Equal("state 999", File.ReadAllText(FileOf("quests")));
    }

    [Fact]
    public void A_provide_after_the_write_completed_opens_a_new_window()
    {
        _database.Provide("levels", "1");
        _host.StepMilliseconds(2000);
        WaitForWrites();

        // This window opens at 2000 ms, since waiting added no game time. At 3990 ms the file
        // still holds the old text, and the frame to 4000 ms begins the second write.
        _database.Provide("levels", "2");
        _host.StepMilliseconds(1990);
        Assert.Equal(1, _database.WriteCount);
        Assert.Equal("1", File.ReadAllText(FileOf("levels")));

        _host.Step(1, Ms10);
        WaitForWrites();
        Assert.Equal(2, _database.WriteCount);
        Assert.Equal("2", File.ReadAllText(FileOf("levels")));
    }

    [Fact]
    public void A_key_is_held_from_the_frame_its_write_begins_while_its_file_comes_only_when_the_write_ends()
    {
        using var release = new ManualResetEventSlim();
        // The hook runs on the writing thread, so waiting in it keeps the write under way while
        // the test steps on. The timeout keeps that wait from lasting for ever.
        _database.AfterTemporaryWritten = _ => release.Wait(TimeSpan.FromSeconds(10));
        Assert.False(_database.Holds("upgrades"));

        _database.Provide("upgrades", "{}");
        _host.StepMilliseconds(1990);
        Assert.False(_database.Holds("upgrades"));
        _host.StepMilliseconds(10);
        // At 2000 ms the write has begun but the file is not in place: Contain looks for the file
        // and is false, while Holds already counts the write. Before that, at 1990 ms, a pending
        // text alone was not enough for Holds.
        Assert.Equal(1, _database.WritesUnderWay);
        Assert.False(_database.Contain("upgrades"));
        Assert.True(_database.Holds("upgrades"));

        release.Set();
        WaitForWrites();
        Assert.True(_database.Contain("upgrades"));
        Assert.True(_database.Holds("upgrades"));
    }

    [Fact]
    public void A_provide_while_the_write_is_under_way_is_written_in_a_new_window_after_it()
    {
        using var release = new ManualResetEventSlim();
        _database.AfterTemporaryWritten = _ => release.Wait(TimeSpan.FromSeconds(10));
        _database.Provide("upgrades", "old");
        _host.StepMilliseconds(2000);
        Assert.Equal(1, _database.WriteCount);
        Assert.Equal(1, _database.WritesUnderWay);

        _database.Provide("upgrades", "new");
        _database.AfterTemporaryWritten = null;
        release.Set();
        WaitForWrites();
        Assert.Equal("old", File.ReadAllText(FileOf("upgrades")));
        // The end of the first write must not clear the newer text: it stays pending and is due
        // 2000 ms after its own Provide.
        Assert.True(_database.IsPending("upgrades"));

        _host.StepMilliseconds(1990);
        Assert.Equal(1, _database.WriteCount);
        _host.Step(1, Ms10);
        WaitForWrites();
        Assert.Equal(2, _database.WriteCount);
        Assert.Equal("new", File.ReadAllText(FileOf("upgrades")));
        Assert.False(_database.IsPending("upgrades"));
    }

    [Fact]
    public void A_write_that_ends_late_does_not_move_the_next_window_of_its_key()
    {
        // the disk holds the first write for 1500 ms of game time; the text provided meanwhile is still
        // written 2000 ms after its Provide, behind the first write, and the file ends with the newest text
        using var release = new ManualResetEventSlim();
        // Only the write whose temporary file holds "old" is held; the later one has to pass
        // without waiting.
        _database.AfterTemporaryWritten = path => { if (File.ReadAllText(path + ".tmp") == "old") release.Wait(TimeSpan.FromSeconds(10)); };
        _database.Provide("upgrades", "old");
        _host.StepMilliseconds(2000);
        _database.Provide("upgrades", "new");
        // In game time: "new" is provided at 2000 ms, the first write is let go at 3500 ms, and
        // the second begins at 4000 ms. A window counted from the end of the first write would not
        // end until 5500 ms.
        _host.StepMilliseconds(1500);
        Assert.Equal(1, _database.WritesUnderWay);

        release.Set();
        _host.StepMilliseconds(490);
        Assert.Equal(1, _database.WriteCount);
        _host.Step(1, Ms10); // 2000 ms after the second Provide
        Assert.Equal(2, _database.WriteCount);
        WaitForWrites();
        Assert.Equal("new", File.ReadAllText(FileOf("upgrades")));
        Assert.False(_database.IsPending("upgrades"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Different_keys_have_independent_windows()
    {
        // The first key is due at 2000 ms and the second, provided at 1000 ms, at 3000 ms, so
        // after two steps only the first file exists.
        _database.Provide("tokens", "a");
        _host.StepMilliseconds(1000);
        _database.Provide("quests", "b");
        _host.StepMilliseconds(1000);
        WaitForWrites();

        Assert.Equal("a", File.ReadAllText(FileOf("tokens")));
        Assert.False(File.Exists(FileOf("quests")));

        _host.StepMilliseconds(1000);
        WaitForWrites();
        Assert.Equal("b", File.ReadAllText(FileOf("quests")));
        Assert.Equal(2, _database.WriteCount);
    }

    [Fact]
    public void The_window_is_scaled_game_time()
    {
        Time.TimeScale = 0.5f;
        _database.Provide("tokens", "slow");
        // At half speed 3990 ms are 1995 ms of game time, 5 ms short of the window.
        _host.StepMilliseconds(3990);
        Assert.Equal(0, _database.WriteCount);

        _host.Step(1, Ms10); // 4000 ms of real time are 2000 ms of game time
        Assert.Equal(1, _database.WriteCount);
        WaitForWrites();
        Assert.Equal("slow", File.ReadAllText(FileOf("tokens")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_null_or_empty_key_is_logged_and_nothing_is_written(string key)
    {
        _database.Provide(key, "data");
        _host.StepMilliseconds(3000);

        Assert.Equal(1, _log.Count("Received key is null or empty"));
        Assert.Equal(0, _database.WriteCount);
        Assert.Empty(Directory.GetFiles(_dataPath));
    }

    [Fact]
    public void Receive_within_the_first_window_finds_no_file_and_logs()
    {
        _database.Provide("inventories", "{}");
        _host.StepMilliseconds(1000);

        // Contain is silent, and Receive logs the one error and gives an empty string. A text
        // still waiting for its window is not served to readers.
        Assert.False(_database.Contain("inventories"));
        Assert.Equal(string.Empty, _database.Receive("inventories"));
        Assert.Equal(new[] { "Provided key is not exist in database" }, _log.Errors);
    }

    [Fact]
    public void Contain_and_Receive_read_what_was_written()
    {
        _database.Provide("customizations", "{\"Hat\":\"Red\"}");
        _host.StepMilliseconds(2000);
        WaitForWrites();

        Assert.True(_database.Contain("customizations"));
        Assert.Equal("{\"Hat\":\"Red\"}", _database.Receive("customizations"));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Adds a visible suffix, so the result shows which converters ran and in what order.
    /// </summary>
    private sealed class Append : DatabaseConverter
    {
        private readonly string _suffix;
        public Append(string suffix) => _suffix = suffix;
        public override string Convert(string value) => value + _suffix;
    }

    [Fact]
    public void Converters_are_applied_in_order_on_receive()
    {
        var config = new DatabaseConfig();
        config.DatabaseConverters.Add(new Append("-a"));
        config.DatabaseConverters.Add(new Append("-b"));
        _database.Construct(config);
        File.WriteAllText(FileOf("tutorial"), "saved");

        // "saved" becomes "saved-a" and then "saved-a-b"; the reverse order would give
        // "saved-b-a".
        Assert.Equal("saved-a-b", _database.Receive("tutorial"));
    }

    [Fact]
    public void A_failed_write_is_logged_keeps_the_old_state_and_releases_the_key()
    {
        // a directory where the save file should be makes the replace fail
        Directory.CreateDirectory(FileOf("tokens"));
        _database.Provide("tokens", "lost");
        _host.StepMilliseconds(2000);
        WaitForWrites();

        var error = Assert.Single(_log.Errors);
        Assert.Contains("'tokens'", error);
        // The failed text is given up, not queued again, and its temporary file is removed.
        Assert.False(_database.IsPending("tokens"));
        Assert.False(File.Exists(FileOf("tokens") + ".tmp"));

        // the key is not stuck: once the obstacle is gone the next provide is written
        Directory.Delete(FileOf("tokens"));
        _database.Provide("tokens", "kept");
        _host.StepMilliseconds(2000);
        WaitForWrites();
        Assert.Equal("kept", File.ReadAllText(FileOf("tokens")));
    }

    [Fact]
    public void A_write_stopped_between_the_temporary_file_and_the_replace_leaves_the_old_save_whole()
    {
        File.WriteAllText(FileOf("quests"), "{\"old\":1}");
        string temporaryContent = null;
        _database.AfterTemporaryWritten = path =>
        {
            temporaryContent = File.ReadAllText(path + ".tmp");
            // Throwing here ends the write after the temporary file is complete and before the
            // replace, the point at which a kill would leave both files.
            throw new IOException("process killed");
        };

        _database.Provide("quests", "{\"new\":2}");
        _host.StepMilliseconds(2000);
        WaitForWrites();

        Assert.Equal("{\"new\":2}", temporaryContent); // the new text was complete before the replace
        Assert.Equal("{\"old\":1}", File.ReadAllText(FileOf("quests")));
        Assert.Equal("{\"old\":1}", _database.Receive("quests"));
    }

    [Fact]
    public void Quitting_flushes_pending_texts_including_those_provided_from_the_quit_event()
    {
        _database.Provide("tokens", "earned");
        _host.StepMilliseconds(500);
        // Provided while the quit is already running, so the flush has to come after the event's
        // handlers.
        Application.OnQuitting += () => _database.Provide("quests", "saved on quit");

        _host.Engine.Shutdown();

        Assert.Equal("earned", File.ReadAllText(FileOf("tokens")));
        Assert.Equal("saved on quit", File.ReadAllText(FileOf("quests")));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Quitting_waits_for_a_write_under_way_and_then_writes_the_newer_text()
    {
        using var release = new ManualResetEventSlim();
        _database.AfterTemporaryWritten = _ => release.Wait(TimeSpan.FromSeconds(10));
        _database.Provide("levels", "level 3");
        _host.StepMilliseconds(2000);
        _database.Provide("levels", "level 4");
        _database.AfterTemporaryWritten = null;
        // the write is still held when the quit begins; it is let go from another thread
        using var releaser = new Timer(_ => release.Set(), null, 50, Timeout.Infinite);

        // Shutdown holds this thread until the write under way is done, then writes the newer
        // text. In the other order the older text would replace "level 4".
        _host.Engine.Shutdown();

        Assert.Equal("level 4", File.ReadAllText(FileOf("levels")));
        Assert.Equal(2, _database.WriteCount);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("nested/key")]
    [InlineData("nested\\key")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("bad\0key")]
    public void A_key_that_is_not_a_plain_file_name_is_refused(string key)
    {
        // a file just outside the data folder that "../escape" would reach
        var outside = Path.Combine(Path.GetDirectoryName(_dataPath)!, "escape" + DatabaseManager.Extension);
        // The parent folder is shared, so a file that is already there is neither changed nor
        // deleted.
        var plantedOutside = !File.Exists(outside);
        if (plantedOutside) File.WriteAllText(outside, "outside");
        try
        {
            _database.Provide(key, "data");
            _host.StepMilliseconds(3000);

            Assert.False(_database.Contain(key));
            Assert.Equal(string.Empty, _database.Receive(key));
            Assert.Equal(0, _database.WriteCount);
            // Folders are listed as well, so "nested/key" must not have created a folder either.
            Assert.Empty(Directory.GetFileSystemEntries(_dataPath));
            // One error each from Provide, Contain and Receive.
            Assert.Equal(3, _log.Errors.Count);
            Assert.All(_log.Errors, error => Assert.Contains("not a plain file name", error));
            if (plantedOutside) Assert.Equal("outside", File.ReadAllText(outside));
        }
        finally
        {
            if (plantedOutside) File.Delete(outside);
        }
    }

    [Fact]
    public void A_missing_data_folder_is_created_by_the_first_write()
    {
        // Delete without the recursive flag throws on a folder with contents, so this also shows
        // that nothing was written before the first Provide.
        Directory.Delete(_dataPath);
        _database.Provide("tokens", "{}");
        _host.StepMilliseconds(2000);
        WaitForWrites();

        Assert.Equal("{}", File.ReadAllText(FileOf("tokens")));
    }

    [Fact]
    public void MoveAside_renames_the_unreadable_save_replacing_an_older_one_and_logs_key_and_reason()
    {
        File.WriteAllText(FileOf("inventories"), "{broken");
        File.WriteAllText(FileOf("inventories") + ".corrupt", "older");

        // Both the broken save and an aside file from earlier exist, so the rename has to replace
        // its target; afterwards the key counts as absent.
        _database.MoveAside("inventories", "Unexpected end of content");

        Assert.False(_database.Contain("inventories"));
        Assert.Equal("{broken", File.ReadAllText(FileOf("inventories") + ".corrupt"));
        var error = Assert.Single(_log.Errors);
        Assert.Contains("inventories", error);
        Assert.Contains("Unexpected end of content", error);
    }

    public static TheoryData<string, bool> StaleTemporaryEntries => new()
    {
        // planted links to a file outside the data folder: one that exists, one that would be created
        { "link to an outside file", true },
        { "link to an outside path", false },
        { "file left by a killed write", false },
    };

    [Theory]
    [MemberData(nameof(StaleTemporaryEntries))]
    public void Whatever_stands_at_the_temporary_name_is_replaced_never_followed(string entry, bool outsideExists)
    {
        // A random name, so that runs at the same time do not meet in the shared temporary folder.
        var outside = Path.Combine(Path.GetTempPath(), "salvage-outside-" + Guid.NewGuid().ToString("N"));
        var temporary = FileOf("tokens") + ".tmp";
        if (outsideExists) File.WriteAllText(outside, "not the game's");
        if (entry.StartsWith("link", StringComparison.Ordinal))
            File.CreateSymbolicLink(temporary, outside);
        else
            File.WriteAllText(temporary, "{\"Coin\":");
        try
        {
            _database.Provide("tokens", "{\"Coin\":7}");
            _host.StepMilliseconds(2000);
            WaitForWrites();

            Assert.Empty(_log.Errors);
            Assert.Equal("{\"Coin\":7}", File.ReadAllText(FileOf("tokens")));
            // Had the link been moved into place, the text could read right while the save was
            // still a link to the outside path.
            Assert.Null(new FileInfo(FileOf("tokens")).LinkTarget);
            Assert.False(File.Exists(temporary) || new FileInfo(temporary).LinkTarget != null);
            if (outsideExists)
                Assert.Equal("not the game's", File.ReadAllText(outside));
            else
                Assert.False(File.Exists(outside));
        }
        finally
        {
            // File.Delete does not throw when the file is missing, so this suits the cases that
            // never made one.
            File.Delete(outside);
        }
    }

    [Fact]
    public void Load_skips_a_byte_order_mark_and_runs_the_converters()
    {
        var config = new DatabaseConfig();
        config.DatabaseConverters.Add(new Append("]"));
        _database.Construct(config);
        // The text lacks its closing bracket, which the converter adds, so the list parses only if
        // the mark was skipped and the converter ran.
        File.WriteAllBytes(FileOf("tutorial"), new byte[] { 0xEF, 0xBB, 0xBF }.Concat("[\"Intro\""u8.ToArray()).ToArray());

        Assert.Equal(DatabaseLoad.Loaded, _database.Load("tutorial", null, out List<string> passed));
        Assert.Equal(new[] { "Intro" }, passed);
        // A missing save is an ordinary result for Load and logs nothing, unlike Receive.
        Assert.Equal(DatabaseLoad.Missing, _database.Load("levels", null, out List<int> _));
        Assert.Empty(_log.Errors);
    }
}
