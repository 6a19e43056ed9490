using KTGF.Engine;
using KTGF.Framework;

namespace KTGF.Desktop;

/// <summary>The desktop's side of the framework's services: data folder, console and file logs, settings on quit.</summary>
internal static class DesktopServices
{
    private static ConsoleLogSink? s_console;
    private static FileLogSink? s_file;
    private static DataFolderLock? s_lock;

    /// <summary>Logs to the console from now on: warnings and errors, or every line when <paramref name="verbose"/>.</summary>
    public static void AttachConsole(bool verbose = false)
    {
        s_console ??= new ConsoleLogSink();
        s_console.MinimumLevel = verbose ? LogLevel.Debug : LogLevel.Warning;
    }

    /// <summary>
    /// Points the framework at the data folder and sets the run's resource mode and language. These hold
    /// for the calling async flow, so the host's thread sets them before it starts any worker.
    /// </summary>
    public static void ConfigureSwitches(DesktopOptions options)
    {
        if (options.DataDirectory is not null) FrameworkPaths.DataDirectory = Path.GetFullPath(options.DataDirectory);
        if (options.EditorResources) BaseComponent.EditorResourceModeOverride = true;
        if (options.Language is { } name)
        {
            if (Enum.TryParse(name, ignoreCase: true, out Language language) && Enum.IsDefined(language))
                LocalizationComponent.SystemLanguageOverride = language;
            else Log.Warning($"Unknown language \"{name}\"; using the system's ({LocalizationComponent.SystemLanguage}).");
        }
    }

    /// <summary>
    /// Takes the data folder's instance lock, then puts the platform's stand-ins in place and opens the log
    /// file there (after <see cref="ConfigureSwitches"/>, on its flow or one started from it). False (with
    /// <paramref name="error"/>) when another instance holds the folder.
    /// </summary>
    public static bool TakeDataFolder(out string? error)
    {
        // Before the log file: a second instance must not truncate the first one's log.
        error = null;
        if (s_lock is null)
        {
            s_lock = DataFolderLock.Acquire(FrameworkPaths.DataDirectory, out error);
            if (s_lock is null) return false;
        }
        DesktopPlatform.Install();
        try { s_file ??= new FileLogSink(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file in {FrameworkPaths.DataDirectory}: {e.Message}");
        }
        return true;
    }

    /// <summary>The device language of this run, as the framework sees it.</summary>
    public static string Language => LocalizationComponent.SystemLanguage.ToString();

    /// <summary>Writes the settings store to the data folder and waits for the disk, if the framework's settings component is running.</summary>
    public static void SaveSettings()
    {
        try { FrameworkComponents.Get<SettingComponent>()?.Save(); }
        catch (Exception e) { Log.Error($"Saving the settings failed: {e.Message}"); }
    }

    /// <summary>
    /// The save of a quit: when the write fails the player is told (console and log), and it is tried once more
    /// after a moment. True when the settings are on disk (or there is no store to save).
    /// </summary>
    public static bool SaveOnQuit()
    {
        SettingComponent? store = FrameworkComponents.Get<SettingComponent>();
        if (store is null) return true;
        if (Save(store)) return true;
        string reason = store.LastWriteError ?? store.Warning ?? "the settings file can not be written";
        Log.Error($"Progress can not be saved while quitting ({reason}); trying once more.");
        Thread.Sleep(QuitRetryDelayMs);
        if (Save(store))
        {
            Log.Info("The second try saved the progress.");
            return true;
        }
        Log.Error($"Quitting without saving: the progress of this session is lost; the last saved copy in {FrameworkPaths.DataDirectory} is kept as it was.");
        return false;
    }

    private const int QuitRetryDelayMs = 500;

    private static bool Save(SettingComponent store)
    {
        try { return store.Save(); }
        catch (Exception e)
        {
            Log.Error($"Saving the settings failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Lets go of the data folder and the log sinks; a sink that fails to close (a full disk) is not the player's problem.</summary>
    public static void Close()
    {
        s_lock?.Dispose();
        s_lock = null;
        try { s_file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Console.Error.WriteLine($"The log file could not be closed: {e.Message}");
        }
        s_file = null;
        try { s_console?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { /* the console is gone */ }
        s_console = null;
    }
}
