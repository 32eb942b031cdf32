using Raylib_cs;
using Salvage.Platform;

namespace Salvage.Desktop;

/// <summary>
/// Runs the game in a raylib window: the frame delta comes from raylib, the window's size feeds
/// <see cref="Screen"/>, focus feeds the pause notification, F11 toggles full screen, and closing the
/// window quits the game (its shutdown writes pending saves) before the window goes away.
/// </summary>
public sealed class DesktopHost
{
    private const string Title = "Salvage";

    private readonly Engine _engine;
    private readonly LaunchOptions _options;
    private readonly GameStart _start;
    private readonly PointerScript _replay;

    /// <param name="replay">A recorded pointer script that drives the pointer instead of the mouse, or none.</param>
    public DesktopHost(Engine engine, LaunchOptions options, GameStart start, PointerScript replay = null)
    {
        _engine = engine;
        _options = options;
        _start = start;
        _replay = replay;
    }

    public void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Screen.DefaultWidth, Screen.DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The game window cannot be opened: is there a display?");
            return;
        }
        // Escape belongs to the game, not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);

        // The engine disposes its systems when it shuts down (renderers free their GPU resources, the
        // audio system closes the device), so everything goes before the window closes.
        try
        {
            if (_replay != null) ReplayPointerInput.Install(_engine, _replay);
            else RaylibPointerInput.Install(_engine);
            _engine.AddSystem(new RaylibRenderer());
            _engine.AddSystem(new AudioSystem(RaylibAudioDevice.Open()));
            // after the 3-D renderer, so the UI is drawn on top
            _engine.AddSystem(new UiRenderer());
            Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            _start.LoadFirstScene();
            Loop();
        }
        finally
        {
            _engine.Shutdown();
            Raylib.CloseWindow();
        }
    }

    private void Loop()
    {
        var frameLimit = _options.Frames;
        var screenshotFrame = _options.ScreenshotPath != null ? frameLimit : null;
        var targetFrameRate = -1;
        var focused = true;
        var frames = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();

        while (!_engine.QuitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                Application.Quit();
                break;
            }

            // the game may change its frame rate at any time
            var wanted = Application.TargetFrameRate;
            if (wanted != targetFrameRate)
            {
                targetFrameRate = wanted;
                Raylib.SetTargetFPS(wanted);
            }

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                _engine.SetPaused(!focused);
            }

            Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

            Raylib.BeginDrawing();
            _engine.Frame(TimeSpan.FromSeconds(Raylib.GetFrameTime()));
            frames++;
            if (frames == screenshotFrame) Screenshot.Write(_options.ScreenshotPath);
            Raylib.EndDrawing();

            if (frames >= frameLimit) break;
        }

        if (_replay != null) ReplayReport.Write(_engine, frames);

        // a counted run is a test run: say how fast it went
        if (frameLimit != null && clock.Elapsed.TotalSeconds > 0)
            Log.Info($"{frames} frames in {clock.Elapsed.TotalSeconds:0.00} s ({frames / clock.Elapsed.TotalSeconds:0.0} frames per second)");
    }
}
