/*
 * Logs through the static Log and reads back what each sink wrote. The file test works in the
 * fixture's temporary data folder, and the console test swaps the console's writers for string
 * writers. A sink listens from its construction until it is disposed.
 */
using System.Text.RegularExpressions;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>The host's sinks hear the whole process and write to the console, so they run alone.</summary>
[Collection(ProcessLogCollection.Name)]
public sealed class LogSinkTests : FrameworkFixture
{
    [Fact]
    public void TheFileSinkWritesEachLineStampedAndFlushedIntoTheDataFolder()
    {
        // Disposed when the method ends, which closes the file before the fixture deletes the
        // temporary folder.
        using var sink = new FileLogSink();
        Log.Warning("Sound group 'Music' is invalid.");
        Log.Error("second");
        string longer = new string('x', 600); // past the sink's first line buffer
        Log.Trace("{\"Gold\":1}" + longer);

        Assert.Equal(Path.Combine(DataDirectory, "game.log"), sink.FilePath);
        // Read while the sink still holds the file open: each line must already be on disk.
        using var reader = new StreamReader(new FileStream(sink.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        // Where lines end in CRLF, splitting on '\n' leaves a '\r' behind, so the checks below
        // allow or trim it.
        string[] lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[WARNING\] Sound group 'Music' is invalid\.\r?$"), lines[0]);
        Assert.EndsWith("[ERROR] second", lines[1].TrimEnd('\r'));
        // Trace lines carry the DEBUG label, and the braces, quotes and all 600 characters arrive
        // unchanged.
        Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[DEBUG\] \{""Gold"":1\}x{600}\r?$"), lines[2]);
    }

    [Theory]
    [InlineData(LogLevel.Warning, "", "[WARNING] w|[ERROR] e")]
    [InlineData(LogLevel.Debug, "[DEBUG] d|[INFO] i", "[WARNING] w|[ERROR] e")]
    public void TheConsoleSinkShowsFromItsLevelUpWarningsOnTheErrorStream(LogLevel minimum, string expectedOut, string expectedErr)
    {
        // The console writers belong to the whole process, so they are kept here and put back even
        // if logging throws.
        TextWriter oldOut = Console.Out, oldErr = Console.Error;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            using var sink = new ConsoleLogSink(minimum);
            Log.Debug("d");
            Log.Info("i");
            Log.Warning("w");
            Log.Error("e");
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        // Gives an empty string when nothing was written, which is what the Warning case expects
        // of standard output.
        static string Lines(StringWriter w) => string.Join("|", w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal(expectedOut, Lines(stdout));
        Assert.Equal(expectedErr, Lines(stderr));
    }
}
