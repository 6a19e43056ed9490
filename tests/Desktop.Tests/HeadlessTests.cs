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
        Assert.Contains("no picture", r.Output + r.Error);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement root = doc.RootElement;
        Assert.Equal(60, root.GetProperty("frames").GetInt32());
        Assert.Equal("English", root.GetProperty("language").GetString());
        Assert.True(root.GetProperty("frameTimeP99Ms").GetDouble() >= root.GetProperty("frameTimeMedianMs").GetDouble());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.True(File.Exists(Path.Combine(dir, "game.log")), "the log file goes to the data folder");
    }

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
        DesktopProcess.Result r = DesktopProcess.Run(new[] { "--frames", "3", "--scene", DesktopProcess.FixtureScene, "--data-dir", DesktopProcess.TempDir("nodisplay") }, null);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("--headless", r.Error);
    }

    [Fact]
    public void SceneGivenAsAFilePathBoots()
    {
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
}
