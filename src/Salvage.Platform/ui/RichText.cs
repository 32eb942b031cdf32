using System.Globalization;

namespace Salvage.Platform;

/// <summary>
/// Reads the rich-text tags labels use: <c>&lt;size=N%&gt;</c> (N percent of the label's font size),
/// <c>&lt;size=N&gt;</c> (N points), <c>&lt;/size&gt;</c> (back to the size before), and
/// <c>&lt;sprite=N&gt;</c> (icon N of the label's sheet). Anything else that looks like a tag, or a
/// tag that does not parse, is kept as plain text, so a stray "&lt;" never eats a label.
/// </summary>
public static class RichText
{
    public static void Parse(string text, float fontSize, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var sizes = new Stack<float>();
        var size = fontSize;
        var pending = new System.Text.StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                var before = size;
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), fontSize, ref size, sizes, out var sprite))
                {
                    // the text gathered so far was written at the size in force before this tag
                    Flush(pending, runs, before);
                    if (sprite >= 0) runs.Add(TextRun.OfSprite(sprite, size));
                    i = close + 1;
                    continue;
                }
            }
            pending.Append(text[i]);
            i++;
        }
        Flush(pending, runs, size);
    }

    private static void Flush(System.Text.StringBuilder pending, List<TextRun> runs, float size)
    {
        if (pending.Length == 0) return;
        runs.Add(TextRun.OfText(pending.ToString(), size));
        pending.Clear();
    }

    private static bool TryTag(ReadOnlySpan<char> tag, float baseSize, ref float size, Stack<float> sizes, out int sprite)
    {
        sprite = -1;
        if (tag.SequenceEqual("/size"))
        {
            if (sizes.Count == 0) return false;
            size = sizes.Pop();
            return true;
        }
        if (tag.StartsWith("size="))
        {
            var value = tag[5..];
            var percent = value.EndsWith("%");
            if (percent) value = value[..^1];
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || number < 0) return false;
            sizes.Push(size);
            size = percent ? baseSize * number / 100f : number;
            return true;
        }
        if (tag.StartsWith("sprite="))
        {
            if (!int.TryParse(tag[7..], NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return false;
            sprite = index;
            return true;
        }
        return false;
    }
}
