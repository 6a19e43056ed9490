using KTGF.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace KTGF.Desktop;

/// <summary>Saves what has been drawn so far this frame (call before the frame is shown) as a PNG.</summary>
internal static class Screenshot
{
    /// <summary>False, with an error logged (and so shown on the console), when the file cannot be written.</summary>
    public static bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (dir is not null) Directory.CreateDirectory(dir);
            bool ok = Raylib.ExportImage(image, full);
            if (ok) Log.Info($"Screenshot written to {full}.");
            else Log.Error($"Could not write the screenshot to {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
