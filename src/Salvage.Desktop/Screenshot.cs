using Raylib_cs;
using Salvage.Platform;

namespace Salvage.Desktop;

/// <summary>Writes the picture drawn so far this frame to a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Call after everything is drawn and before the frame is presented.</summary>
    public static void Write(string path)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        try
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot cannot be written to {fullPath}: {error.Message}");
            return;
        }

        // text and 2-D shapes wait in raylib's batch until it is flushed
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, fullPath)) Log.Info($"Screenshot written to {fullPath}");
            else Log.Error($"The screenshot cannot be written to {fullPath}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
