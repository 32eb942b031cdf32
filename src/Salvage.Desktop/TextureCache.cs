using Raylib_cs;
using Salvage.Platform;

namespace Salvage.Desktop;

/// <summary>
/// Material textures by content key, read from <c>KEY.png</c> under the texture folder the first time a
/// key is drawn and kept until the renderer goes. A key with no file is logged once as a warning and
/// drawn untextured (the plain white texture), so the material's colour still shows.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new();
    private readonly Texture2D _white;
    private readonly string _folder;

    public TextureCache(string folder)
    {
        _folder = folder;
        _white = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>The texture that leaves a colour as it is.</summary>
    public Texture2D White => _white;

    public Texture2D Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return _white;
        if (!_textures.TryGetValue(key, out var texture))
        {
            texture = Load(key);
            _textures[key] = texture;
        }
        return texture.Id != 0 ? texture : _white;
    }

    /// <summary>
    /// Loads every texture of the folder ahead of its first draw, until <paramref name="stop"/> says so:
    /// the first texture a window loads also pays for the driver's set-up, a large part of a first frame.
    /// </summary>
    public void Preload(Func<bool> stop)
    {
        foreach (var key in MediaKeys.In(_folder, ".png"))
        {
            if (stop()) return;
            Get(key);
        }
    }

    private Texture2D Load(string key)
    {
        var path = Path.Combine(_folder ?? "", key + ".png");
        if (_folder == null || !File.Exists(path))
        {
            Log.Warning($"Texture '{key}' is missing ({path}); drawn without it");
            return default;
        }
        // the mipmaps are made from the picture in memory: the driver's own (a software one) costs a first
        // frame about a tenth of a second setting itself up
        var image = Raylib.LoadImage(path);
        var texture = default(Texture2D);
        if (Raylib.IsImageValid(image))
        {
            Raylib.ImageMipmaps(ref image);
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.UnloadImage(image);
        if (texture.Id == 0)
        {
            Log.Warning($"Texture '{key}' cannot be read from {path}; drawn without it");
            return default;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>textures/ of the content the game reads (see <see cref="ContentLibrary.Current"/>).</summary>
    public static string DefaultFolder() => ContentLibrary.Current?.MediaFolder("textures");

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
