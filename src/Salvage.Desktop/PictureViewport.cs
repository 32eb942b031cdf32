using Raylib_cs;
using Salvage.Platform;
using Color = Raylib_cs.Color;

namespace Salvage.Desktop;

/// <summary>
/// Draws the game into its portrait rectangle of the window (<see cref="Screen.Viewport"/>): the
/// whole window is cleared to a quiet backdrop, then OpenGL's viewport, scissor and raylib's 2-D
/// projection are set to the rectangle, so everything the renderers draw in picture pixels lands in
/// it. <see cref="End"/> gives the window back to raylib as it had it.
/// </summary>
public static class PictureViewport
{
    /// <summary>The bands beside (or above and below) the picture.</summary>
    public static readonly Color Backdrop = new(16, 19, 26, 255);

    public static void Begin()
    {
        Raylib.ClearBackground(Backdrop);
        Rlgl.DrawRenderBatchActive();
        var viewport = Screen.Viewport;
        // OpenGL counts rows from the bottom of the window
        var bottom = Screen.WindowHeight - viewport.Y - viewport.Height;
        Rlgl.Viewport(viewport.X, bottom, viewport.Width, viewport.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(viewport.X, bottom, viewport.Width, viewport.Height);
        Project(viewport.Width, viewport.Height);
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Screen.WindowWidth, Screen.WindowHeight);
        Project(Screen.WindowWidth, Screen.WindowHeight);
    }

    private static void Project(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
