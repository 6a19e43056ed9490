/*
 * Picks the first icon file that exists, converts its pixels and hands them to Raylib, whose
 * window must already be open.
 */
using KTGF.Engine;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>Gives the window the game's icon (the fish of the HUD), shipped beside the program.</summary>
internal static class WindowIcon
{
    public const string FileName = "Icon.png";

    public static void Set(string assetsRoot)
    {
        string path = Path.Combine(AppContext.BaseDirectory, FileName);
        // The copy beside the program wins; the HUD sprite under the assets root is only the
        // fallback.
        if (!File.Exists(path)) path = Path.Combine(assetsRoot, "Assets", "GameMain", "UI", "UISprites", "icon_fish.png");
        if (!File.Exists(path))
        {
            Log.Debug("No window icon found; the window keeps the system's.");
            return;
        }
        Raylib_cs.Image icon = Raylib.LoadImage(path);
        // A failed load gives a zero-width image, with nothing to set or free.
        if (icon.Width == 0) return;
        // Raylib takes window icons only as 32-bit RGBA, so other PNG layouts are converted first.
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}
