using KTGF.Engine;
using KTGF.Framework;

namespace KTGF.Desktop;

/// <summary>The desktop's side of the framework's services: data folder, log file, settings on quit.</summary>
internal static class DesktopServices
{
    public static void Configure(DesktopOptions options, World world)
    {
        if (options.DataDirectory is not null) FrameworkPaths.DataDirectory = Path.GetFullPath(options.DataDirectory);
        try { Directory.CreateDirectory(FrameworkPaths.DataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Data folder {FrameworkPaths.DataDirectory} cannot be made: {e.Message}");
        }
        _ = world;
    }

    /// <summary>Writes the settings store to the data folder, if the framework's settings component is running.</summary>
    public static void SaveSettings()
    {
        try { FrameworkComponents.Get<SettingComponent>()?.Save(); }
        catch (Exception e) { Log.Error($"Saving the settings failed: {e.Message}"); }
    }
}
