using Raylib_cs;
using Salvage.Platform;

namespace Salvage.Desktop;

/// <summary>
/// Runs the game in a raylib window: the frame delta comes from raylib, the game is drawn in a 9:16
/// portrait picture centred in the window (<see cref="PictureViewport"/>), and closing the window quits
/// the game (its shutdown writes pending saves) before the window goes away. The window opens at the
/// size the player left it (or fitted to the monitor, <see cref="WindowPlacement"/>) and in full
/// screen if it was. Keys are taken from raylib's queue of the frame's presses, so a tap shorter than
/// a frame still counts: F11 full screen, Escape pause, F3 the overlay; the gamepad's Start button
/// pauses too, and so does the window losing focus (the game's pause menu shows; it is left with
/// Resume or Escape). Sounds play through the sound card, the mouse and touch points drive the
/// pointer, and the scene and the UI are drawn by raylib.
/// </summary>
public sealed class DesktopHost : GameHost
{
    private const string Title = "Salvage";
    private const string IconSprite = "window_icon";

    private readonly string _screenshotPath;
    private readonly int? _screenshotFrame;
    private readonly DebugOverlay _overlay = new();
    private int _targetFrameRate = -1;
    private bool _focused = true;
    private bool _fullScreen;
    private RaylibPointerInput _pointer;
    private readonly ContentLibrary _content;
    private RaylibRenderer _renderer;
    private UiRenderer _uiRenderer;
    private readonly System.Diagnostics.Stopwatch _frameClock = new();

    /// <param name="screenshotPath">Where to write frame <paramref name="screenshotFrame"/> as a PNG, or null.</param>
    /// <param name="content">The content the game draws from, known before the game is on the engine (so the
    /// renderers can be made while it starts); null: the engine's, once it is there.</param>
    public DesktopHost(EngineOptions options, string screenshotPath = null, int? screenshotFrame = null, ContentLibrary content = null) : base(options)
    {
        _content = content;
        _screenshotPath = screenshotPath;
        _screenshotFrame = screenshotPath != null ? screenshotFrame : null;
    }

    protected override void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Screen.DefaultWidth, Screen.DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) throw new HostException("the game window cannot be opened: is there a display?");
        // Escape belongs to the game (it pauses), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        var saved = SettingsFile.Load(Engine.Options.DataPath);
        WindowPlacement.Apply(saved.WindowWidth, saved.WindowHeight);
        if (saved.FullScreen) SetFullScreen(true);
        MouseButtonEvents.Hook();
    }

    // The window takes a few hundred milliseconds to open: the game starts and loads its first level
    // meanwhile (on a worker; nothing of raylib's is touched there but the sound device).
    protected override bool StartsBesideWindow => true;

    protected override void WindowFramesBegin()
    {
        Screen.SetWindowSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (_pointer != null) _pointer.IsReading = true;
    }

    // The engine disposes its systems when it shuts down (renderers free their GPU resources, the
    // audio system closes the device), which the host does before this.
    protected override void CloseWindow() => Raylib.CloseWindow();

    protected override IAudioDevice OpenAudioDevice() => RaylibAudioDevice.Open();

    // the pointer reads the window once it is open
    protected override void InstallPointer()
    {
        _pointer = RaylibPointerInput.Install(Engine);
        _pointer.IsReading = false;
    }

    protected override void PrepareFirstFrames(Func<bool> gameStarted)
    {
        if (_content == null) return;
        MakeRenderers(_content);
        _renderer.PreloadTextures(gameStarted);
        _uiRenderer.PreloadSprites(gameStarted);
    }

    private void MakeRenderers(ContentLibrary content)
    {
        _renderer ??= new RaylibRenderer(content.MediaFolder("textures"));
        _uiRenderer ??= new UiRenderer(content);
    }

    protected override void InstallRenderers()
    {
        var content = _content ?? ContentLibrary.Current;
        SetIcon(content);
        OcclusionFader.Install(Engine);
        if (content != null) MakeRenderers(content);
        Engine.AddSystem(_renderer ?? new RaylibRenderer());
        Engine.AddSystem(_uiRenderer ?? new UiRenderer());
    }

    private static void SetIcon(ContentLibrary content)
    {
        var path = content?.SpriteFile(IconSprite);
        if (path == null || !File.Exists(path))
        {
            Log.Warning($"The window icon '{IconSprite}' is missing ({path})");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (Raylib.IsImageValid(image)) Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    protected override bool BeginFrame()
    {
        if (Raylib.WindowShouldClose()) return false;

        // the game may change its frame rate at any time
        var wanted = Engine.TargetFrameRate;
        if (wanted != _targetFrameRate)
        {
            _targetFrameRate = wanted;
            Raylib.SetTargetFPS(wanted);
        }

        var settings = Engine.GetSystem<SettingsKeeper>();
        ReadKeys(settings);
        if (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight))
            Engine.SetPaused(!Engine.IsPaused);

        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != _focused)
        {
            _focused = nowFocused;
            // the menu stays up when the window comes back; the player resumes
            if (!_focused) Engine.SetPaused(true);
        }

        if (settings != null)
        {
            if (settings.FullScreen != _fullScreen) SetFullScreen(settings.FullScreen);
            if (!_fullScreen && !Raylib.IsWindowMinimized()) settings.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        Screen.SetWindowSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.BeginDrawing();
        PictureViewport.Begin();
        return true;
    }

    /// <summary>Every key pressed since the last frame, however briefly.</summary>
    private void ReadKeys(SettingsKeeper settings)
    {
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.F11:
                    if (settings != null) settings.FullScreen = !settings.FullScreen;
                    else SetFullScreen(!_fullScreen);
                    break;
                case KeyboardKey.Escape:
                    Engine.SetPaused(!Engine.IsPaused);
                    break;
                case KeyboardKey.F3:
                    _overlay.Toggle();
                    break;
            }
        }
    }

    private void SetFullScreen(bool on)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != on) Raylib.ToggleBorderlessWindowed();
        _fullScreen = on;
    }

    // The time since the last frame began, as raylib counts it, but from the first frame the window
    // shows: raylib's first frames would also count the wait for the game's start.
    protected override TimeSpan FrameDelta()
    {
        var delta = _frameClock.IsRunning ? _frameClock.Elapsed : TimeSpan.Zero;
        _frameClock.Restart();
        return delta;
    }

    protected override void EndFrame(int frames)
    {
        _overlay.Draw(Engine);
        PictureViewport.End();
        if (frames == _screenshotFrame) Screenshot.Write(_screenshotPath);
        Raylib.EndDrawing();
    }
}
