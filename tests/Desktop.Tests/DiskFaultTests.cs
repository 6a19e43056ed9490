/*
 * Runs the game twice as a child process on one data folder: first with working saves, then with
 * the small disk filled or made read-only. The first run leaves the settings file that the second
 * must not damage. The second run is judged by its exit code, its error output, the notice in its
 * report and the unchanged settings.
 */
using KTGF.Desktop;
using Xunit;

namespace KTGF.Tests;

/// <summary>The real game on a data folder that fills up or turns read-only: told on screen, tried again, and an honest exit.</summary>
public class DiskFaultTests
{
    [SmallDiskTheory]
    [InlineData("disk full", "Progress can't be saved: the disk is full")]
    [InlineData("read-only", "Progress can't be saved: the folder is read-only")]
    public void QuittingWhileSavesFailSaysSoTriesAgainAndExitsWithTheDocumentedCode(string kind, string notice)
    {
        string dir = DesktopProcess.TempDir("disk-fault");
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // The report lies beside the data folder, not in it, so it can still be written when saves
        // fail.
        string report = Path.Combine(dir, "report.json");
        using var disk = new SmallDisk(data, 1024);
        string[] args = { "--headless", "--autoplay", "--frames", "900", "--data-dir", data, "--language", "English", "--seed", "5" };
        Assert.Equal(0, DesktopProcess.Run(args, display: null, assetsRoot: GameWindowTests.RepoAssets).ExitCode);
        byte[] saved = File.ReadAllBytes(Path.Combine(data, "settings.json"));

        // The next start empties its log and start-up profile; gone now, they can give no room back then.
        File.Delete(Path.Combine(data, "game.log"));
        File.Delete(Path.Combine(data, "startup.jitprofile"));
        if (kind == "disk full") disk.Fill();
        else disk.ReadOnly(true);
        try
        {
            DesktopProcess.Result r = DesktopProcess.Run(args.Append("--report").Append(report), display: null, assetsRoot: GameWindowTests.RepoAssets);

            Assert.True(r.ExitCode == DesktopApp.ExitNotSaved, $"exit {r.ExitCode}: {r.Error}");
            Assert.Contains("trying once more", r.Error, StringComparison.Ordinal);
            Assert.Contains("Quitting without saving", r.Error, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled", r.Error, StringComparison.Ordinal);
            Assert.Contains($"\"saveNotice\": \"{notice.Replace("'", "\\u0027", StringComparison.Ordinal)}\"", File.ReadAllText(report));
            // A failed save must leave the earlier progress byte for byte.
            Assert.Equal(saved, File.ReadAllBytes(Path.Combine(data, "settings.json")));
        }
        finally
        {
            // Runs even when an assertion fails, and before the disk is disposed at the end of the
            // method.
            if (kind == "read-only") disk.ReadOnly(false);
        }
    }
}
