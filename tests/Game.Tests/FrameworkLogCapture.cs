using KTGF.Engine;

namespace KTGF.Tests;

/// <summary>Collects what is logged while it lives.</summary>
internal sealed class FrameworkLogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Message)> Entries = new();

    private readonly IDisposable _listening;

    // This flow's messages only: other tests write theirs beside it.
    public FrameworkLogCapture() => _listening = Log.Listen(OnWritten);

    private void OnWritten(LogLevel level, string message)
    {
        lock (Entries) Entries.Add((level, message));
    }

    public int Count(LogLevel level, string message)
    {
        int n = 0;
        foreach (var e in Entries) if (e.Level == level && e.Message == message) n++;
        return n;
    }

    public void Dispose() => _listening.Dispose();
}
