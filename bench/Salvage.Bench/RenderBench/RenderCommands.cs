namespace Salvage.Bench.RenderBench;

/// <summary>
/// Windowed commands of the bench, outside BenchmarkDotNet (they need a real window, so run them under
/// a display or `xvfb-run -a -s "-screen 0 1280x1024x24"`):
/// `render-frame-time [ROUNDS] [FRAMES] [PICTURE.png]` compares the engine's frame (animated bodies,
/// shadows, a HUD) with a bare raylib loop drawing the same instanced primitives and reports the engine's
/// CPU time apart from the draw; `render-showcase FILE.png` writes a picture of the effects.
/// </summary>
public static class RenderCommands
{
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0) return false;
        switch (args[0])
        {
            case "render-frame-time":
                exitCode = FrameTimeBench.Run(Number(args, 1, 5), Number(args, 2, 120), args.Length > 3 ? args[3] : null);
                return true;
            case "render-showcase":
                exitCode = Showcase.Run(args.Length > 1 ? args[1] : "render-showcase.png");
                return true;
            default:
                return false;
        }
    }

    private static int Number(string[] args, int index, int fallback)
        => args.Length > index && int.TryParse(args[index], out var value) && value > 0 ? value : fallback;
}
