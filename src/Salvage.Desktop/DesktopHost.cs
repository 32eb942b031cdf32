using Raylib_cs;
using Salvage.Platform;

namespace Salvage.Desktop;

/// <summary>
/// Runs the game in a raylib window: the frame delta comes from raylib, the window's size feeds
/// <see cref="Screen"/>, focus feeds the pause notification, F11 toggles full screen, and closing the
/// window quits the game (its shutdown writes pending saves) before the window goes away. Sounds play
/// through the sound card, the mouse and touch points drive the pointer, and the scene and the UI are
/// drawn by raylib.
/// </summary>
public sealed class DesktopHost : GameHost
{
    private const string Title = "Salvage";

    private readonly string _screenshotPath;
    private readonly int? _screenshotFrame;
    private int _targetFrameRate = -1;
    private bool _focused = true;

    /// <param name="screenshotPath">Where to write frame <paramref name="screenshotFrame"/> as a PNG, or null.</param>
    public DesktopHost(EngineOptions options, string screenshotPath = null, int? screenshotFrame = null) : base(options)
    {
        _screenshotPath = screenshotPath;
        _screenshotFrame = screenshotPath != null ? screenshotFrame : null;
    }

    protected override void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Screen.DefaultWidth, Screen.DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) throw new HostException("the game window cannot be opened: is there a display?");
        // Escape belongs to the game, not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    // The engine disposes its systems when it shuts down (renderers free their GPU resources, the
    // audio system closes the device), which the host does before this.
    protected override void CloseWindow() => Raylib.CloseWindow();

    protected override IAudioDevice OpenAudioDevice() => RaylibAudioDevice.Open();

    protected override void InstallPointer() => RaylibPointerInput.Install(Engine);

    protected override void InstallRenderers()
    {
        Engine.AddSystem(new RaylibRenderer());
        Engine.AddSystem(new UiRenderer());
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

        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != _focused)
        {
            _focused = nowFocused;
            Engine.SetPaused(!_focused);
        }

        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.BeginDrawing();
        return true;
    }

    protected override TimeSpan FrameDelta() => TimeSpan.FromSeconds(Raylib.GetFrameTime());

    protected override void EndFrame(int frames)
    {
        if (frames == _screenshotFrame) Screenshot.Write(_screenshotPath);
        Raylib.EndDrawing();
    }
}
