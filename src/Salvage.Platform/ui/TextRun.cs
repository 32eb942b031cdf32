namespace Salvage.Platform;

/// <summary>One piece of a label: a stretch of text at one size, or one icon of the sprite sheet.</summary>
public readonly struct TextRun
{
    public readonly TextRunKind Kind;
    public readonly string Text;
    public readonly float FontSize;
    public readonly int SpriteIndex;

    private TextRun(TextRunKind kind, string text, float fontSize, int spriteIndex)
    {
        Kind = kind;
        Text = text;
        FontSize = fontSize;
        SpriteIndex = spriteIndex;
    }

    public static TextRun OfText(string text, float fontSize) => new(TextRunKind.Text, text, fontSize, -1);

    /// <summary>An icon drawn as a square of the current font size.</summary>
    public static TextRun OfSprite(int index, float fontSize) => new(TextRunKind.Sprite, null, fontSize, index);

    public override string ToString() => Kind == TextRunKind.Text ? $"'{Text}' @{FontSize}" : $"sprite {SpriteIndex} @{FontSize}";
}
