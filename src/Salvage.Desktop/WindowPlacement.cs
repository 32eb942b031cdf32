using System.Numerics;
using Raylib_cs;
using Salvage.Platform;

namespace Salvage.Desktop;

/// <summary>Sizes the open window by <see cref="WindowSizing"/> and centres it on the monitor it opened on.</summary>
public static class WindowPlacement
{
    /// <summary>Sizes and centres the open window.</summary>
    public static void Apply(int savedWidth, int savedHeight)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        var (width, height) = WindowSizing.Choose(savedWidth, savedHeight, monitorWidth, monitorHeight);
        Raylib.SetWindowMinSize(WindowSizing.MinWidth, WindowSizing.MinHeight);
        Raylib.SetWindowSize(width, height);
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            Vector2 origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + (monitorWidth - width) / 2, (int)origin.Y + (monitorHeight - height) / 2);
        }
    }
}
