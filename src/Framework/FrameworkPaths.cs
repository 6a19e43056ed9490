namespace KTGF.Framework;

/// <summary>Where the framework keeps what it writes: settings, logs. The program may point it elsewhere.</summary>
public static class FrameworkPaths
{
    /// <summary>The user's data folder, used unless the program points elsewhere.</summary>
    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "BladeBoat");

    // Per async flow (threads and tasks started later inherit it), so side-by-side runs keep their own folders.
    private static readonly AsyncLocal<string?> s_dataDirectory = new();

    /// <summary>The folder for settings and logs; set it before the components are created.</summary>
    public static string DataDirectory
    {
        get => s_dataDirectory.Value ?? DefaultDataDirectory;
        set => s_dataDirectory.Value = value;
    }
}
