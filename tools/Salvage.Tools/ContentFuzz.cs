/*
 * Runs a loop over a temporary copy of the content: Mutate breaks one document, Validate and
 * StartGame check the result in-process, Launch repeats some of it with real processes, and the
 * original text is written back. The checks report through Fault, which counts failures and tags
 * them with the current mutation. Run prints the summary and returns 0 without faults, otherwise
 * 1. One Random drives the choices, so the order of draws is part of what a seed reproduces.
 */
using System.Diagnostics;
using Implementations.Frame;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Salvage.Platform;

namespace Salvage.Tools;

/// <summary>
/// Seeded mutations of the shipped content documents in a temporary copy of the content folder, one at a
/// time: a value of another type, a member or list entry removed, a reference to a document or an "$id"
/// broken, a number out of range, a text cut short. After each the validator runs in-process and must not
/// throw, every error must name a document of the folder and a JSON path, and a broken reference or a cut
/// text must be reported on the document changed. Then the game starts on the broken folder on the
/// headless host for 60 frames: it may refuse with a content error (the executable's one line) or run,
/// but no exception may escape it and none may be logged (a stack trace). A sample of the mutations is
/// also run as real processes of the game: `--validate-content` exits 0 or 1 with the same error count,
/// the headless start exits 0 or 1, and neither prints a stack trace.
/// </summary>
internal sealed class ContentFuzz
{
    private const int StartFrames = 60;
    private const int MaxReported = 15;
    private static readonly TimeSpan ProcessTimeout = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Comments are dropped on loading so that they never become tokens a mutation could pick.
    /// </summary>
    private static readonly JsonLoadSettings LoadSettings = new() { CommentHandling = CommentHandling.Ignore, LineInfoHandling = LineInfoHandling.Ignore };

    private enum Kind { Type, Removal, Reference, Range, Cut }

    private static readonly Kind[] Kinds = Enum.GetValues<Kind>();

    private readonly Random _random;
    private readonly int _mutations;
    private readonly int _launches;
    private readonly string _game;
    private readonly string _source;
    /// <summary>
    /// Holds at most MaxReported texts for printing; _faultCount has the full number and decides
    /// the result.
    /// </summary>
    private readonly List<string> _faults = new();
    private readonly Dictionary<Kind, int> _kindCounts = new();
    private int _faultCount, _withErrors, _refused, _ran, _launched;
    /// <summary>
    /// Set before the checks of a mutation run, since Fault puts it in front of its text.
    /// </summary>
    private string _lastDescription;

    public ContentFuzz(ToolArguments options)
    {
        Seed = options.Seed;
        // Kind, document, place and new value are drawn from this one generator. An added or
        // removed draw changes the mutations that follow it for the same seed.
        _random = new Random(Seed);
        _mutations = options.Count("--mutations", quick: 200, full: 2_000);
        // A launch belongs to a mutation, so there can be no more launches than mutations.
        _launches = Math.Min(_mutations, options.Count("--launches", quick: 10, full: 50));
        _game = options.Text("--game");
        _source = options.Text("--content") ?? ContentLibrary.FindDefaultRoot();
        if (_source == null || !Directory.Exists(_source)) throw new UsageException("no content folder found; pass --content DIR");
        // The executable is required only if something will be launched; with --launches 0 the
        // path may be missing.
        if (_launches > 0 && (_game == null || !File.Exists(_game)))
            throw new UsageException("--game PATH (the built Salvage.Desktop executable) is needed for the process launches; --launches 0 runs without");
    }

    public int Seed { get; }

    public int Run()
    {
        var work = Path.Combine(Path.GetTempPath(), "salvage-fuzz-content-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(work, "content");
        var data = Path.Combine(work, "data");
        CopyFolder(_source, content);
        Log.ConsoleEnabled = false;
        var clock = Stopwatch.StartNew();
        var done = 0;
        try
        {
            // Ordinal order and forward slashes make the list independent of the file system's own
            // order, so a seed picks the same documents from the same content.
            var documents = Directory.GetFiles(content, "*.json", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/'))
                .Order(StringComparer.Ordinal).ToArray();
            // the shipped content must be clean, or no error below could be blamed on a mutation
            var clean = ContentValidator.ValidateAll(content);
            if (clean.Count > 0)
            {
                Console.WriteLine($"the content in {_source} has {clean.Count} error(s) before any mutation, first: {clean[0]}");
                return 1;
            }
            // launches are spread over the run
            var launchEvery = _launches == 0 ? int.MaxValue : Math.Max(1, _mutations / _launches);
            for (; done < _mutations; done++)
            {
                var kind = Kinds[_random.Next(Kinds.Length)];
                var (file, original, description) = Mutate(content, documents, kind);
                _lastDescription = $"#{done} {kind} {description}";
                _kindCounts[kind] = _kindCounts.GetValueOrDefault(kind) + 1;
                try
                {
                    // The relative path without its extension, such as templates/Player, is the
                    // form in which errors name a document.
                    var key = file[..^".json".Length];
                    var errors = Validate(content, key, kind);
                    StartGame(content, data);
                    if (done % launchEvery == 0 && _launched < _launches) Launch(content, data, errors.Count);
                }
                finally
                {
                    // Written back even if a check throws, so the next mutation starts from the
                    // shipped content and two never add up. The saved text is used, not the parsed
                    // tree, so formatting and comments return too.
                    File.WriteAllText(Path.Combine(content, file), original);
                }
            }
        }
        finally
        {
            // A folder that cannot be deleted is left behind in the temp directory without
            // changing the result.
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }

        foreach (var fault in _faults) Console.WriteLine("fault: " + fault);
        var kinds = string.Join(", ", Kinds.Select(k => $"{_kindCounts.GetValueOrDefault(k)} {k.ToString().ToLowerInvariant()}"));
        var ok = _faultCount == 0;
        Console.WriteLine(
            $"fuzz-content: seed {Seed}, {done} mutations ({kinds}) in {clock.Elapsed.TotalSeconds:0} s; validator reported errors for {_withErrors}; " +
            $"game start refused {_refused}, ran {_ran}; {_launched} mutations also launched as processes; {_faultCount} faults: {(ok ? "ok" : "FAILED")}");
        return ok ? 0 : 1;
    }

    // --- mutations -------------------------------------------------------------------------------

    /// <summary>Changes one document of the copy; gives its file, its original text and what was done.</summary>
    private (string File, string Original, string Description) Mutate(string content, string[] documents, Kind kind)
    {
        // a document without a place for this kind of mutation gives way to another
        for (var attempt = 0; ; attempt++)
        {
            var file = documents[_random.Next(documents.Length)];
            var path = Path.Combine(content, file);
            var original = File.ReadAllText(path);
            // Cut works on any text and never gives null. MutateTree gives null when the document
            // has no fitting token, such as a Range mutation on a document without numbers.
            var changed = kind == Kind.Cut ? Cut(original, out var what) : MutateTree(original, kind, out what);
            if (changed == null)
            {
                // Ends the search when no document fits, which would otherwise loop forever.
                if (attempt > 1000) throw new InvalidOperationException($"no document of the content has a place for a {kind} mutation");
                continue;
            }
            File.WriteAllText(path, changed);
            return (file, original, $"{file}: {what}");
        }
    }

    private string Cut(string text, out string what)
    {
        // cut before the last significant character, so the rest is never whole JSON
        var end = text.TrimEnd().Length - 1;
        // For the 7 characters of {"a":1} end is 6 and the cut falls at 0 to 5, so the closing
        // brace is always lost. Empty text gives 0.
        var at = end <= 0 ? 0 : _random.Next(end);
        what = $"cut at character {at} of {text.Length}";
        return text[..at];
    }

    private string MutateTree(string text, Kind kind, out string what)
    {
        what = null;
        var root = JToken.Parse(text, LoadSettings);
        // The list holds the property nodes as well as their values, which is why the filters
        // below tell them apart.
        var tokens = root is JContainer container ? container.DescendantsAndSelf().ToList() : new List<JToken> { root };
        JToken target;
        switch (kind)
        {
            case Kind.Type:
                // The root has no parent to be replaced in, and a property node cannot give way to
                // a bare value, so both are left out.
                target = PickOf(tokens, t => t.Parent != null && t is not JProperty);
                if (target == null) return null;
                var replacement = OtherType(target.Type);
                // The description is built before the replacement, because a token taken out of
                // the tree has lost its path.
                what = $"{target.Path}: {target.Type} -> {Short(replacement)}";
                target.Replace(replacement);
                break;
            case Kind.Removal:
                // Takes whole properties or list entries; a property's value goes only together
                // with its name.
                target = PickOf(tokens, t => t is JProperty || t.Parent is JArray);
                if (target == null) return null;
                what = $"{target.Path} removed";
                target.Remove();
                break;
            case Kind.Reference:
                target = PickOf(tokens, IsReference);
                if (target == null) return null;
                // IsReference has made sure the parent is a property, so the cast holds. A $ref
                // gets an unknown id, the other two names get the key of a document that does not
                // exist.
                var broken = ((JProperty)target.Parent).Name == "$ref" ? "nowhere-" + _random.Next(1000) : "missing/Nothing" + _random.Next(1000);
                what = $"{target.Path}: '{target}' -> '{broken}'";
                target.Replace(broken);
                break;
            case Kind.Range:
                target = PickOf(tokens, t => t.Type is JTokenType.Integer or JTokenType.Float);
                if (target == null) return null;
                var number = OutOfRange(target.Type);
                what = $"{target.Path}: {target} -> {Short(number)}";
                target.Replace(number);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
        // numbers that are not finite are written as the bare symbols the reader accepts, not as texts
        using var output = new StringWriter();
        using (var writer = new JsonTextWriter(output) { Formatting = Formatting.Indented, FloatFormatHandling = FloatFormatHandling.Symbol })
            root.WriteTo(writer);
        return output.ToString();
    }

    private static bool IsReference(JToken token)
        => token.Type == JTokenType.String && token.Parent is JProperty { Name: "$asset" or "$ref" or "template" };

    /// <summary>
    /// Returns null without drawing a number when nothing fits, which the callers pass on as "try
    /// another document".
    /// </summary>
    private JToken PickOf(List<JToken> tokens, Func<JToken, bool> fits)
    {
        var candidates = tokens.Where(fits).ToList();
        return candidates.Count == 0 ? null : candidates[_random.Next(candidates.Count)];
    }

    private JToken OtherType(JTokenType type)
    {
        var choices = new Func<JToken>[]
        {
            () => new JValue("not what was meant"), () => new JValue(7), () => new JValue(2.5), () => new JValue(true),
            () => JValue.CreateNull(), () => new JObject(), () => new JArray(), () => new JArray(1, "two", false),
            () => new JObject(new JProperty("$type", "NoSuchClass")),
        };
        // Draws until the type differs. An integer is never replaced by 7, and an object never by
        // either of the object choices; the choices cover several types, so the loop ends.
        while (true)
        {
            var value = choices[_random.Next(choices.Length)]();
            if (value.Type != type) return value;
        }
    }

    private JToken OutOfRange(JTokenType type)
    {
        // Includes the first values beyond the int range on both sides, doubles too large for a
        // float, one so small that it is subnormal, and the values that are not finite.
        var choices = new JToken[]
        {
            new JValue(-1), new JValue(0), new JValue(-1_000_000_000), new JValue(2_147_483_648L), new JValue(-2_147_483_649L),
            new JValue(long.MaxValue), new JValue(1e308), new JValue(-1e308), new JValue(1e-320), new JValue(-0.0),
            new JValue(double.NaN), new JValue(double.PositiveInfinity), new JValue(double.NegativeInfinity), new JValue(0.5),
        };
        return choices[_random.Next(choices.Length)];
    }

    /// <summary>
    /// Json.NET would put quotes around NaN and the infinities here, which would read like a text
    /// in the description.
    /// </summary>
    private static string Short(JToken token) => token is JValue { Value: double d } && !double.IsFinite(d) ? d.ToString() : token.ToString(Formatting.None);

    // --- checks ----------------------------------------------------------------------------------

    private IReadOnlyList<ContentError> Validate(string content, string key, Kind kind)
    {
        IReadOnlyList<ContentError> errors;
        try
        {
            errors = ContentValidator.ValidateAll(content);
        }
        catch (Exception error)
        {
            Fault($"the validator threw {InputFuzz.FirstLine(error.ToString())}");
            // Gives an empty list so the run goes on to the game start; the checks on single
            // errors are skipped.
            return Array.Empty<ContentError>();
        }
        if (errors.Count > 0) _withErrors++;
        var library = new ContentLibrary(content);
        foreach (var error in errors)
        {
            // An error may name its document by library key or by a file path relative to the
            // content folder.
            var named = !string.IsNullOrEmpty(error.Key) && (library.Contains(error.Key) || File.Exists(Path.Combine(content, error.Key)));
            if (!named || string.IsNullOrEmpty(error.Path) || !error.Path.StartsWith('$'))
                Fault($"an error without its document or JSON path: '{error}'");
            if (LooksLikeACrash(error.Message))
                Fault($"an error reports an internal failure: '{InputFuzz.FirstLine(error.ToString())}'");
        }
        // The two kinds that always break a document must be reported on that document. The others
        // may leave valid content, such as a number changed to one still allowed, so silence is
        // accepted there.
        if (kind is Kind.Reference or Kind.Cut && !errors.Any(e => e.Key == key))
            Fault($"nothing was reported on {key} ({errors.Count} other errors)");
        return errors;
    }

    /// <summary>The game started on the broken folder as the executable starts it: a content error is its refusal; anything else thrown, or logged with a stack trace, is a crash.</summary>
    private void StartGame(string content, string data)
    {
        // Starts from an empty data folder, so nothing saved under an earlier mutation affects
        // this start.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        using var log = Log.Capture();
        try
        {
            // Declared inside the try, so the host is disposed before the catch blocks and an
            // exception from its disposal is judged like one from the start.
            using var host = new HeadlessHost(new EngineOptions { DataPath = data, LogToFile = false });
            host.Start(new GameBoot(content));
            host.Step(StartFrames);
            _ran++;
        }
        catch (ContentException)
        {
            _refused++;
        }
        catch (LaunchException)
        {
            _refused++;
        }
        catch (Exception error)
        {
            Fault($"the game's start threw {InputFuzz.FirstLine(error.ToString())}");
        }
        // Ordinary logged errors are expected on broken content; only those that look like a crash
        // count, and the first one is enough for this mutation.
        foreach (var text in log.Errors)
            if (LooksLikeACrash(text))
            {
                Fault($"the game logged {InputFuzz.FirstLine(text)}");
                break;
            }
    }

    /// <summary>The same folder through real processes: the validator and a headless start.</summary>
    private void Launch(string content, string data, int errorCount)
    {
        _launched++;
        var validate = RunGame("--validate-content", "--content", content);
        if (validate.Code is not (0 or 1)) Fault($"--validate-content exited {validate.Code}");
        // The process must agree with the in-process result: 3 errors there require "3 error(s)"
        // here, and none requires "no errors".
        var expected = errorCount == 0 ? "no errors" : $"{errorCount} error(s)";
        if (!validate.Output.Contains($"content in {content}: {expected}", StringComparison.Ordinal))
            Fault($"--validate-content did not report {expected}: {InputFuzz.FirstLine(validate.Output)}");
        if (LooksLikeACrash(validate.Errors)) Fault($"--validate-content printed a stack trace: {validate.Errors}");

        // The in-process start has just used this folder, so it is cleared again for the process.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        var start = RunGame("--headless", "--frames", StartFrames.ToString(), "--content", content, "--data-dir", data);
        if (start.Code is not (0 or 1)) Fault($"the headless start exited {start.Code}: {start.Errors}");
        if (LooksLikeACrash(start.Errors) || LooksLikeACrash(start.Output)) Fault($"the headless start printed a stack trace: {start.Errors}");
        var said = start.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A refusal must explain itself: exit code 1 needs at least one line on standard error
        // with either prefix.
        if (start.Code == 1 && !said.Any(l => l.StartsWith("salvage: ", StringComparison.Ordinal) || l.StartsWith("[error] ", StringComparison.Ordinal)))
            Fault($"the headless start failed without a message: '{start.Errors}'");
        if (said.Count(l => l.StartsWith("salvage: ", StringComparison.Ordinal)) > 1)
            Fault($"the headless start said more than one final line: '{start.Errors}'");
    }

    private (int Code, string Output, string Errors) RunGame(params string[] args)
    {
        var info = new ProcessStartInfo(_game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Passed as a list, so paths with spaces need no quoting.
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        // Both streams are read while the process runs; if they were read after the wait, a full
        // pipe could block the child and look like a timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(ProcessTimeout))
        {
            process.Kill(entireProcessTree: true);
            Fault($"'{string.Join(' ', args)}' did not end within {ProcessTimeout.TotalSeconds:0} s");
        }
        // Waits again because a killed process may not have ended yet, and ExitCode throws until
        // it has.
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// Judges by text: a stack frame line, the runtime's unhandled exception banner, the null
    /// reference message, or an exception type followed by a colon, as in "System.IO.IOException:
    /// ...".
    /// </summary>
    private static bool LooksLikeACrash(string text)
        => text.Contains("\n   at ", StringComparison.Ordinal) || text.Contains("Unhandled exception", StringComparison.Ordinal)
           || text.Contains("Object reference not set", StringComparison.Ordinal) || text.Contains("Exception:", StringComparison.Ordinal);

    private void Fault(string text)
    {
        _faultCount++;
        if (_faults.Count < MaxReported) _faults.Add($"{_lastDescription}: {text}");
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var directory in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        // Covers a source without subfolders, where the loop above creates nothing and the copies
        // below would have no target folder.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
