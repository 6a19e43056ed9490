/*
 * Runs the desktop program through DesktopProcess with no display and judges it by exit code,
 * captured output and the files left in its data folder. The codes expected are 0 for a finished
 * run or for help, 1 for a failed start or an unwritable report, and 2 for bad flags. A test that
 * needs a data folder takes its own from TempDir, so the runs share no saved state. RepoAssets
 * finds the game's real content for the last two tests; the others name no assets root.
 */
using System.Text.Json;
using KTGF.Desktop;
using Xunit;

namespace KTGF.Tests;

public class HeadlessTests
{
    [Fact]
    public void HeadlessRunNeedsNoDisplayAndReportsItsFrames()
    {
        string dir = DesktopProcess.TempDir("headless");
        string report = Path.Combine(dir, "report.json");
        DesktopProcess.Result r = DesktopProcess.Run(
            new[] { "--headless", "--frames", "60", "--scene", DesktopProcess.FixtureScene, "--report", report,
                    "--screenshot", Path.Combine(dir, "none.png"), "--data-dir", dir, "--seed", "7", "--language", "English" },
            display: null);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.False(File.Exists(Path.Combine(dir, "none.png")));
        // Both streams are joined because the notice may arrive on either one.
        Assert.Contains("no picture", r.Output + r.Error);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement root = doc.RootElement;
        Assert.Equal(60, root.GetProperty("frames").GetInt32());
        Assert.Equal("English", root.GetProperty("language").GetString());
        // Compares two figures of the same run, since fixed times would vary with the machine.
        Assert.True(root.GetProperty("frameTimeP99Ms").GetDouble() >= root.GetProperty("frameTimeMedianMs").GetDouble());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.True(File.Exists(Path.Combine(dir, "game.log")), "the log file goes to the data folder");
    }

    /// <summary>
    /// Both cases must exit with 1, but the default scene is reported in words of its own rather
    /// than by its file name.
    /// </summary>
    [Theory]
    [InlineData("Assets/GameMain/Scenes/Nowhere.scene", "Nowhere.scene")]
    [InlineData(DesktopOptions.DefaultScene, "launcher scene")]
    public void MissingBootSceneExitsWithOneAndSaysWhich(string scene, string mentioned)
    {
        DesktopProcess.Result r = DesktopProcess.Run(new[] { "--headless", "--frames", "5", "--scene", scene, "--data-dir", DesktopProcess.TempDir("missing") }, null);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(mentioned, r.Error);
    }

    [Fact]
    public void WindowedRunWithoutADisplayExitsWithOneInsteadOfCrashing()
    {
        // Leaving out --headless asks for a window, which a null display cannot give; the error
        // must name the flag that would let the run go ahead.
        DesktopProcess.Result r = DesktopProcess.Run(new[] { "--frames", "3", "--scene", DesktopProcess.FixtureScene, "--data-dir", DesktopProcess.TempDir("nodisplay") }, null);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("--headless", r.Error);
    }

    [Fact]
    public void SceneGivenAsAFilePathBoots()
    {
        // The other tests pass the scene relative to the assets root; joining it to FixtureRoot
        // makes it a path to the file itself.
        string file = Path.Combine(DesktopProcess.FixtureRoot, DesktopProcess.FixtureScene);
        DesktopProcess.Result r = DesktopProcess.Run(new[] { "--headless", "--frames", "3", "--scene", file, "--data-dir", DesktopProcess.TempDir("file") }, null);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
    }

    [Fact]
    public void BadFlagsExitWithTwoAndHelpExitsWithZero()
    {
        DesktopProcess.Result bad = DesktopProcess.Run(new[] { "--frames", "many" }, null);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--frames", bad.Error);
        DesktopProcess.Result help = DesktopProcess.Run(new[] { "--help" }, null);
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--headless", help.Output);
    }

    /// <summary>The repository's own content, for runs of the real game.</summary>
    internal static string RepoAssets()
    {
        // Climbs from the test binaries towards the drive's root, where Parent is null and the
        // loop ends in the exception. Looking for Assets/GameMain inside keeps an unrelated folder
        // called "assets" from matching.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Assets", "GameMain"))) return candidate;
        }
        throw new DirectoryNotFoundException("No assets folder above the test binaries.");
    }

    [Fact]
    public void AReportPathThatCannotBeWrittenExitsNonZeroAndTheSettingsAreStillSaved()
    {
        string dir = DesktopProcess.TempDir("badreport");
        string blocker = Path.Combine(dir, "blocker");
        // A plain file cannot hold report.json, so the write fails without depending on folder
        // permissions.
        File.WriteAllText(blocker, "a file where the report's folder should be");
        string report = Path.Combine(blocker, "report.json");
        DesktopProcess.Result r = DesktopProcess.Run(
            new[] { "--headless", "--frames", "30", "--report", report, "--data-dir", dir, "--language", "English" },
            null, RepoAssets());
        Assert.Equal(1, r.ExitCode);
        Assert.Contains($"Could not write the report to {report}", r.Error);
        Assert.DoesNotContain("Unhandled exception", r.Error);
        Assert.True(File.Exists(Path.Combine(dir, "settings.json")), "the settings are saved before the report");
    }

    [Fact]
    public void ALauncherSceneWithoutItsSettingsComponentEndsStartUpWithOneMessageAndExitsWithOne()
    {
        string assets = DesktopProcess.TempDir("nosetting");
        // The whole tree is copied because the launcher scene is edited below, and the
        // repository's content must stay as it is. File.Copy refuses to overwrite, so the target
        // folder has to start empty.
        foreach (string file in Directory.EnumerateFiles(RepoAssets(), "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(assets, Path.GetRelativePath(RepoAssets(), file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        string launcher = Path.Combine(assets, DesktopOptions.DefaultScene);
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(launcher))!;
        var children = doc["objects"]![0]!["children"]!.AsArray();
        // First throws when no child is named "Setting", so a changed scene layout fails here
        // instead of letting the test run with nothing removed.
        children.Remove(children.First(c => (string?)c!["name"] == "Setting"));
        File.WriteAllText(launcher, doc.ToJsonString());

        DesktopProcess.Result r = DesktopProcess.Run(
            new[] { "--headless", "--frames", "300", "--data-dir", DesktopProcess.TempDir("nosetting-data") }, null, assets);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("Start-up failed: The launcher scene lacks the component SettingComponent", r.Error);
        Assert.DoesNotContain("NullReferenceException", r.Error);
    }
}
