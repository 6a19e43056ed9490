using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>Prints info and above to the console (warnings and errors to standard error).</summary>
internal static class ConsoleLogSink
{
    public static void Attach() => Log.Written += Write;
    public static void Detach() => Log.Written -= Write;

    private static void Write(LogLevel level, string message)
    {
        if (level < LogLevel.Info) return;
        if (level >= LogLevel.Warning) Console.Error.WriteLine($"[{level}] {message}");
        else Console.WriteLine(message);
    }
}
