using KTGF.Engine;
using KTGF.Framework;

namespace KTGF.Desktop;

/// <summary>The desktop's side of the framework's services: data folder, console and file logs, settings on quit.</summary>
internal static class DesktopServices
{
    private static ConsoleLogSink? s_console;
    private static FileLogSink? s_file;

    /// <summary>Logs to the console from now on: warnings and errors, or every line when <paramref name="verbose"/>.</summary>
    public static void AttachConsole(bool verbose = false)
    {
        s_console ??= new ConsoleLogSink();
        s_console.MinimumLevel = verbose ? LogLevel.Debug : LogLevel.Warning;
    }

    /// <summary>Points the framework at the data folder and opens the log file there.</summary>
    public static void Configure(DesktopOptions options)
    {
        if (options.DataDirectory is not null) FrameworkPaths.DataDirectory = Path.GetFullPath(options.DataDirectory);
        if (options.EditorResources) BaseComponent.EditorResourceModeOverride = true;
        if (options.Language is { } name)
        {
            if (Enum.TryParse(name, ignoreCase: true, out Language language) && Enum.IsDefined(language))
                LocalizationComponent.SystemLanguageOverride = language;
            else Log.Warning($"Unknown language \"{name}\"; using the system's ({LocalizationComponent.SystemLanguage}).");
        }
        DesktopPlatform.Install();
        try { s_file ??= new FileLogSink(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file in {FrameworkPaths.DataDirectory}: {e.Message}");
        }
    }

    /// <summary>The device language of this run, as the framework sees it.</summary>
    public static string Language => LocalizationComponent.SystemLanguage.ToString();

    /// <summary>Writes the settings store to the data folder, if the framework's settings component is running.</summary>
    public static void SaveSettings()
    {
        try { FrameworkComponents.Get<SettingComponent>()?.Save(); }
        catch (Exception e) { Log.Error($"Saving the settings failed: {e.Message}"); }
    }

    public static void Close()
    {
        s_file?.Dispose();
        s_file = null;
        s_console?.Dispose();
        s_console = null;
    }
}
