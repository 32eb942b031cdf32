namespace Salvage.Platform;

/// <summary>
/// Keeps the player's settings across runs. At start it reads settings.json and sets the sound and
/// music switches of the audio system; from then on it watches them (whoever flips them: the HUD's
/// sound button, the pause menu) and the window state the host reports, and writes the file when
/// something changed and has stayed so for <see cref="SaveDelaySeconds"/> of real time (a window
/// dragged bigger is one write, not one per frame), and once more when the game shuts down.
/// Full screen is a wish the host follows: the pause menu or F11 sets <see cref="FullScreen"/>, the
/// desktop host switches the window to match.
/// </summary>
public sealed class SettingsKeeper : IEngineSystem, IDisposable
{
    public const float SaveDelaySeconds = 0.5f;

    private readonly string _dataPath;
    private readonly PlayerSettings _current;
    private PlayerSettings _saved;
    private float _unsavedFor = -1f;
    private bool _disposed;

    private SettingsKeeper(string dataPath)
    {
        _dataPath = dataPath;
        _saved = SettingsFile.Load(dataPath);
        _current = _saved.Copy();
    }

    /// <summary>The engine's keeper, made (and the saved settings applied to its audio system) on first use.</summary>
    public static SettingsKeeper Install(Engine engine)
    {
        var existing = engine.GetSystem<SettingsKeeper>();
        if (existing != null) return existing;
        var keeper = engine.AddSystem(new SettingsKeeper(engine.Options.DataPath));
        var audio = engine.GetOrAddSystem<AudioSystem>();
        audio.Muted = !keeper._current.Sound;
        audio.MusicMuted = !keeper._current.Music;
        return keeper;
    }

    /// <summary>The keeper of the current engine, or null.</summary>
    public static SettingsKeeper Current => Engine.Current?.GetSystem<SettingsKeeper>();

    public SystemOrder Order => SystemOrder.Audio;

    /// <summary>The settings as they stand (a copy).</summary>
    public PlayerSettings Settings => _current.Copy();

    /// <summary>What is in the file (a copy).</summary>
    public PlayerSettings Saved => _saved.Copy();

    public bool FullScreen
    {
        get => _current.FullScreen;
        set => _current.FullScreen = value;
    }

    /// <summary>The windowed size to open at next time (0 for "fit the screen").</summary>
    public (int Width, int Height) WindowSize => (_current.WindowWidth, _current.WindowHeight);

    /// <summary>The host reports the window's size while it is not full screen.</summary>
    public void SetWindowSize(int width, int height)
    {
        _current.WindowWidth = width;
        _current.WindowHeight = height;
    }

    void IEngineSystem.AfterUpdate()
    {
        var audio = AudioSystem.Current;
        if (audio != null)
        {
            _current.Sound = !audio.Muted;
            _current.Music = !audio.MusicMuted;
        }
        if (_current.SameAs(_saved))
        {
            _unsavedFor = -1f;
            return;
        }
        _unsavedFor = _unsavedFor < 0 ? 0 : _unsavedFor + Time.UnscaledDeltaTime;
        if (_unsavedFor >= SaveDelaySeconds) Save();
    }

    /// <summary>Writes the settings now if they differ from the file.</summary>
    public void Save()
    {
        _unsavedFor = -1f;
        if (_current.SameAs(_saved)) return;
        if (SettingsFile.Save(_dataPath, _current)) _saved = _current.Copy();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Save();
    }
}
