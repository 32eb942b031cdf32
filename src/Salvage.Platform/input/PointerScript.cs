/*
 * Turns the JSON text of a replay into a checked, frame-ordered list of steps that
 * ReplayPointerInput plays. Load reads the file and hands its text to Parse, which builds the
 * token tree, requires a list at the root and passes each element to ReadStep. The first mistake
 * ends the parse with a PointerScriptException, so a partly read script is not returned. Positions
 * stay in top-left window pixels here; scaling and the flip to y-up happen during replay.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Salvage.Platform;

/// <summary>
/// A recorded pointer script: a JSON list of steps in frame order, each either
/// <c>{"frame": N, "slot": 0, "pressed": true, "x": 270, "y": 750}</c> (window pixels, top-left origin
/// like the mouse; slot defaults to 0) or <c>{"frame": N, "axes": [x, y]}</c> (keyboard steering).
/// Frames count from 1, the first frame of the run. Several steps may share a frame.
/// </summary>
public sealed class PointerScript
{
    private readonly List<PointerScriptStep> _steps;

    /// <summary>
    /// Keeps the given list itself, without copying or checking it. A caller that bypasses Parse
    /// must supply steps in frame order: LastFrame reads only the final element, and the replay
    /// stops each frame at the first step that lies ahead.
    /// </summary>
    public PointerScript(List<PointerScriptStep> steps) => _steps = steps;

    public IReadOnlyList<PointerScriptStep> Steps => _steps;

    /// <summary>The frame of the last step, 0 for an empty script.</summary>
    public int LastFrame => _steps.Count == 0 ? 0 : _steps[^1].Frame;

    /// <summary>
    /// File access failures are rethrown as PointerScriptException, so a caller handles one type
    /// for unreadable and malformed scripts.
    /// </summary>
    public static PointerScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new PointerScriptException($"the replay file '{path}' cannot be read: {error.Message}");
        }
        return Parse(text, path);
    }

    /// <param name="name">Names the script in error messages (its file).</param>
    public static PointerScript Parse(string json, string name)
    {
        JToken root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json));
            root = JToken.ReadFrom(reader, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load });
            // anything after the list is a mistake too (the reader throws on it)
            while (reader.Read()) { }
        }
        catch (JsonReaderException error)
        {
            throw new PointerScriptException($"{name}: not valid JSON: {error.Message}");
        }
        if (root is not JArray list)
            throw new PointerScriptException($"{name}: expected a list of steps [ {{\"frame\": 1, ...}}, ... ], found {Describe(root)}");

        var steps = new List<PointerScriptStep>(list.Count);
        // Equal frames pass and a drop throws: 3, 3, 5 is accepted, while 5 followed by 4 is
        // refused.
        var previousFrame = 1;
        for (var i = 0; i < list.Count; i++)
        {
            // Built before the step is read so that errors inside ReadStep carry it too; steps are
            // numbered from 1 in messages.
            var where = $"{name}: step {i + 1}{Line(list[i])}";
            var step = ReadStep(list[i], where);
            if (step.Frame < previousFrame)
                throw new PointerScriptException($"{where}: frame {step.Frame} comes after frame {previousFrame}; steps must be in frame order");
            previousFrame = step.Frame;
            steps.Add(step);
        }
        return new PointerScript(steps);
    }

    private static PointerScriptStep ReadStep(JToken token, string where)
    {
        if (token is not JObject step) throw new PointerScriptException($"{where}: expected an object {{\"frame\": N, ...}}, found {Describe(token)}");
        // Checked first, so a misspelt optional member such as "slto" is an error instead of
        // silently leaving slot at 0.
        foreach (var member in step.Properties())
        {
            if (member.Name is not ("frame" or "slot" or "pressed" or "x" or "y" or "axes"))
                throw new PointerScriptException($"{where}: unknown member '{member.Name}' (a step has frame, slot, pressed, x, y, or frame and axes)");
        }

        var frame = WholeNumber(step, "frame", where) ?? throw new PointerScriptException($"{where}: 'frame' is missing");
        if (frame < 1) throw new PointerScriptException($"{where}: 'frame' must be 1 or more, not {frame}");

        // Only an absent member gives a C# null. A written "axes": null is a token, so it enters
        // this branch and is refused by the two-number test.
        if (step["axes"] != null)
        {
            if (step["slot"] != null || step["pressed"] != null || step["x"] != null || step["y"] != null)
                throw new PointerScriptException($"{where}: a step sets either the axes or a pointer slot, not both");
            if (step["axes"] is not JArray { Count: 2 } axes || !IsNumber(axes[0]) || !IsNumber(axes[1]))
                throw new PointerScriptException($"{where}: 'axes' must be two numbers [x, y], found {Describe(step["axes"])}");
            // The length is not limited here; PointerDevice.JoystickAxes clamps it to 1 when the
            // step is fed.
            return PointerScriptStep.Steering(frame, new Vector2(axes[0].Value<float>(), axes[1].Value<float>()));
        }

        var slot = WholeNumber(step, "slot", where) ?? 0;
        // The cast turns a negative slot into a huge number, so one comparison covers both ends of
        // the range.
        if ((uint)slot >= PointerDevice.SlotCount)
            throw new PointerScriptException($"{where}: 'slot' must be 0 to {PointerDevice.SlotCount - 1}, not {slot}");
        if (step["pressed"] is not { Type: JTokenType.Boolean } pressed)
            throw new PointerScriptException($"{where}: 'pressed' must be true or false, found {Describe(step["pressed"])}");
        var x = Number(step, "x", where);
        var y = Number(step, "y", where);
        return PointerScriptStep.Pointer(frame, slot, pressed.Value<bool>(), new Vector2(x, y));
    }

    /// <summary>
    /// Returns null only when the member is absent, which lets the caller choose a default or an
    /// error. A written null, 2.0 or 2147483648 throws.
    /// </summary>
    private static int? WholeNumber(JObject step, string member, string where)
    {
        var token = step[member];
        if (token == null) return null;
        if (token.Type != JTokenType.Integer || token.Value<long>() is < int.MinValue or > int.MaxValue)
            throw new PointerScriptException($"{where}: '{member}' must be a whole number, found {Describe(token)}");
        return token.Value<int>();
    }

    private static float Number(JObject step, string member, string where)
    {
        var token = step[member];
        if (token == null) throw new PointerScriptException($"{where}: '{member}' is missing (window pixels from the top-left)");
        if (!IsNumber(token)) throw new PointerScriptException($"{where}: '{member}' must be a number, found {Describe(token)}");
        return token.Value<float>();
    }

    /// <summary>
    /// Json.NET reads a bare NaN as a Float, so it passes; PointerDevice.Feed then keeps the slot's
    /// last coordinate.
    /// </summary>
    private static bool IsNumber(JToken token) => token.Type is JTokenType.Integer or JTokenType.Float;

    private static string Line(JToken token)
        => token is IJsonLineInfo info && info.HasLineInfo() ? string.Create(CultureInfo.InvariantCulture, $" (line {info.LineNumber})") : "";

    /// <summary>
    /// The null arm serves members that are not written. Lists are reduced to their count and
    /// objects to a phrase, which keeps messages short.
    /// </summary>
    private static string Describe(JToken token) => token switch
    {
        null => "nothing",
        { Type: JTokenType.Null } => "null",
        { Type: JTokenType.String } => $"the text \"{token.Value<string>()}\"",
        JObject => "an object",
        JArray array => $"a list of {array.Count}",
        _ => token.ToString(Formatting.None),
    };
}
