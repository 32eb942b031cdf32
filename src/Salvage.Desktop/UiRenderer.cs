using System.Numerics;
using Raylib_cs;
using Salvage.Platform;
using Color = Salvage.Platform.Color;
using Image = Salvage.Platform.Image;
using RlColor = Raylib_cs.Color;

namespace Salvage.Desktop;

/// <summary>
/// Draws the enabled canvases over the 3-D picture: world-space ones first, then screen canvases in
/// sort order, each in hierarchy order so later siblings cover earlier ones. Images are sprites by
/// key (PNG files under sprites/ of the game's content folder), tinted and filled; a sprite that cannot be loaded is drawn
/// as a plain rectangle of its colour, with one warning per key. Labels use the game's TrueType font
/// (fonts/DejaVuSans-Bold.ttf of the content), its glyphs rasterised at the pixel size they are drawn at
/// so text stays crisp at any window size; without the file, raylib's default font. Register it after
/// the 3-D renderer so the UI is drawn on top.
/// </summary>
public sealed class UiRenderer : IEngineSystem, IDisposable
{
    // drawn after the scene's renderer, so the canvases lie on top
    public SystemOrder Order => SystemOrder.UiRendering;

    private ContentLibrary _content;
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    private readonly Vector2[] _fan = new Vector2[ImageFill.MaxRadialPoints];
    private readonly Dictionary<int, Font> _fonts = new();
    private bool _fontMissing;

    /// <summary>The labels' font, under fonts/ of the content.</summary>
    public const string FontFile = "DejaVuSans-Bold.ttf";

    /// <param name="content">Whose sprites/ folder sprite keys are looked up in; by default the content the game reads.</param>
    public UiRenderer(ContentLibrary content = null)
    {
        _content = content;
    }

    public void Render()
    {
        Canvas.GetBackToFront(_canvases);
        for (var c = 0; c < _canvases.Count; c++)
        {
            var canvas = _canvases[c];
            canvas.SceneObject.GetComponentsInChildren(_graphics);
            for (var g = 0; g < _graphics.Count; g++)
            {
                var graphic = _graphics[g];
                if (!graphic.IsActiveAndEnabled || graphic.Canvas != canvas) continue;
                var rect = graphic.RectTransform;
                if (rect == null || !TryPlace(canvas, rect, out var screen, out var scale)) continue;
                switch (graphic)
                {
                    case Image image: DrawImage(image, screen, rect, canvas.IsWorldSpace ? 0 : rect.CanvasRotation); break;
                    case Text text: DrawText(text, screen, scale); break;
                }
            }
        }
        _graphics.Clear();
        _canvases.Clear();
    }

    /// <summary>The rectangle on screen (UI pixels, y up) and screen pixels per canvas unit.</summary>
    private static bool TryPlace(Canvas canvas, RectTransform rect, out UiRect screen, out float scale)
    {
        if (!canvas.IsWorldSpace)
        {
            screen = rect.ScreenRect;
            // the rectangle's own scale (and its parents') sizes its text too: a label scaled to 0 is gone
            var height = rect.Size.Y;
            scale = height > 0 ? screen.Height / height : canvas.ScaleFactor;
            return true;
        }
        // a world-space panel is drawn as the screen box of its projected corners
        screen = default;
        scale = 0;
        var local = rect.CanvasRect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3(local.X + (i == 1 || i == 2 ? local.Width : 0), local.Y + (i >= 2 ? local.Height : 0), 0);
            var point = UiRaycaster.WorldToScreen(canvas, canvas.Transform.TransformPoint(corner));
            if (point == null) return false;
            min = Vector2.Min(min, point.Value);
            max = Vector2.Max(max, point.Value);
        }
        screen = new UiRect(min, max - min);
        scale = local.Height > 0 ? screen.Height / local.Height : 0;
        return true;
    }

    private void DrawImage(Image image, UiRect screen, RectTransform rect, float rotation)
    {
        var tint = ToRaylib(image.Color);
        var texture = Texture(image.SpriteKey);
        var height = Screen.Height;
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, screen, texture, tint, height);
            return;
        }
        var uv = new UiRect(0, 0, 1, 1);
        if (image.Type == ImageType.Filled) screen = ImageFill.Straight(screen, image.FillMethod, image.FillOrigin, image.FillAmount, out uv);
        if (screen.Width <= 0 || screen.Height <= 0) return;

        // raylib places the rectangle by its rotation origin: the pivot, measured from the top-left
        var pivot = rect.Pivot;
        var origin = new Vector2(screen.Width * pivot.X, screen.Height * (1 - pivot.Y));
        var destination = new Rectangle(screen.X + origin.X, height - screen.Max.Y + origin.Y, screen.Width, screen.Height);
        if (texture is { } tex)
        {
            var source = new Rectangle(uv.X * tex.Width, (1 - uv.Max.Y) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
            Raylib.DrawTexturePro(tex, source, destination, origin, -rotation, tint);
        }
        else Raylib.DrawRectanglePro(destination, origin, -rotation, tint);
    }

    // A fan drawn as quads (each triangle with its last corner twice), as raylib's own textured shapes
    // are: beginning a batch of another primitive kind resets the batch's texture to the blank one, so a
    // triangle batch would lose the sprite. The fan comes wound one way whichever way it sweeps: culling
    // applies when the batch is flushed, so turning it off around the vertices would not help.
    private void DrawRadial(Image image, UiRect screen, Texture2D? texture, RlColor tint, int height)
    {
        var count = ImageFill.Radial(screen, image.FillOrigin, image.FillClockwise, image.FillAmount, _fan);
        if (count < 3) return;
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i < count - 2; i++)
        {
            ImageFill.RadialTriangle(_fan, image.FillClockwise, i, out var a, out var b, out var c);
            Vertex(screen, a, height);
            Vertex(screen, b, height);
            Vertex(screen, c, height);
            Vertex(screen, c, height);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(UiRect screen, Vector2 point, int height)
    {
        var uv = ImageFill.Uv(screen, point);
        // textures are stored top row first
        Rlgl.TexCoord2f(uv.X, 1 - uv.Y);
        Rlgl.Vertex2f(point.X, height - point.Y);
    }

    private void DrawText(Text text, UiRect screen, float scale)
    {
        var runs = text.Runs;
        if (runs.Count == 0 || scale <= 0) return;
        var width = 0f;
        var lineHeight = 0f;
        for (var i = 0; i < runs.Count; i++)
        {
            var size = runs[i].FontSize * scale;
            width += RunWidth(runs[i], size);
            lineHeight = MathF.Max(lineHeight, size);
        }

        var column = (int)text.Alignment % 3;
        var row = (int)text.Alignment / 3;
        var x = column switch { 0 => screen.X, 1 => screen.Center.X - width / 2, _ => screen.Max.X - width };
        var top = row switch { 0 => screen.Max.Y, 1 => screen.Center.Y + lineHeight / 2, _ => screen.Y + lineHeight };
        var y = Screen.Height - top;
        var tint = ToRaylib(text.Color);
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var size = run.FontSize * scale;
            var baseline = y + (lineHeight - size);
            if (run.Kind == TextRunKind.Text)
            {
                var font = FontFor(size, out var spacing);
                // whole pixels: a glyph placed between pixels is drawn blurred
                Raylib.DrawTextEx(font, run.Text, new Vector2(MathF.Round(x), MathF.Round(baseline)), size, spacing, tint);
            }
            else DrawIcon(text.SpriteSheet, run.SpriteIndex, new Rectangle(x, baseline, size, size));
            x += RunWidth(run, size);
        }
    }

    private float RunWidth(in TextRun run, float size)
    {
        if (run.Kind != TextRunKind.Text) return size;
        var font = FontFor(size, out var spacing);
        return Raylib.MeasureTextEx(font, run.Text, size, spacing).X;
    }

    /// <summary>
    /// The font rasterised for a pixel size: whole pixels up to 48, steps of 4 above, so a resized window
    /// loads a few sizes rather than one per pixel.
    /// </summary>
    private Font FontFor(float size, out float spacing)
    {
        if (_fontMissing)
        {
            spacing = size / 10f;
            return Raylib.GetFontDefault();
        }
        spacing = 0f;
        var pixels = Math.Max(8, (int)MathF.Round(size));
        if (pixels > 48) pixels = (pixels + 2) / 4 * 4;
        if (_fonts.TryGetValue(pixels, out var known)) return known;

        _content ??= ContentLibrary.Current;
        var path = _content != null ? Path.Combine(_content.MediaFolder("fonts"), FontFile) : null;
        if (path == null || !File.Exists(path))
        {
            Log.Warning($"Font '{FontFile}' cannot be found at '{path}'; labels use the default pixel font");
            _fontMissing = true;
            spacing = size / 10f;
            return Raylib.GetFontDefault();
        }
        var font = Raylib.LoadFontEx(path, pixels, null, 0);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[pixels] = font;
        return font;
    }

    private void DrawIcon(UiSpriteSheet sheet, int index, Rectangle destination)
    {
        if (sheet == null || !sheet.TryGetCell(index, out var cell)) return;
        if (Texture(sheet.TextureKey) is not { } tex) return;
        var source = new Rectangle(cell.X * tex.Width, cell.Y * tex.Height, cell.Width * tex.Width, cell.Height * tex.Height);
        Raylib.DrawTexturePro(tex, source, destination, Vector2.Zero, 0, RlColor.White);
    }

    /// <summary>Loads every sprite of the content ahead of its first draw, until <paramref name="stop"/> says so.</summary>
    public void PreloadSprites(Func<bool> stop)
    {
        foreach (var key in MediaKeys.In(_content?.MediaFolder("sprites"), ".png"))
        {
            if (stop()) return;
            Texture(key);
        }
    }

    private Texture2D? Texture(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (_textures.TryGetValue(key, out var known)) return known;
        // the game's content is known once its catalogue is installed, which is before the first frame is drawn
        _content ??= ContentLibrary.Current;
        var path = _content?.SpriteFile(key);
        Texture2D? texture = null;
        if (path != null && File.Exists(path))
        {
            var loaded = Raylib.LoadTexture(path);
            if (Raylib.IsTextureValid(loaded)) texture = loaded;
        }
        if (texture == null) Log.Warning($"Sprite '{key}' cannot be loaded from '{path}'; it is drawn as a plain rectangle");
        _textures[key] = texture;
        return texture;
    }

    private static RlColor ToRaylib(Color color) => new(color.R8, color.G8, color.B8, color.A8);

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
        foreach (var font in _fonts.Values) Raylib.UnloadFont(font);
        _fonts.Clear();
    }
}
