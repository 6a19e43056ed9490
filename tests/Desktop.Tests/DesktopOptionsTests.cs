/*
 * Checks the desktop program's command line parsing, the developer variable, the gamepad dead zone
 * and the help text. Each test passes literal input to a static method and looks only at what
 * comes back or is thrown, so no game is started. The tests share no state and can run in any
 * order.
 */
using KTGF.Desktop;
using Xunit;

namespace KTGF.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void EveryFlagIsRead()
    {
        // The "-3" after --seed must be read as its value although it starts with a dash, while a
        // following flag is no value, as the refused "--scene --headless" shows.
        DesktopOptions o = DesktopOptions.Parse(new[]
        {
            "--headless", "--frames", "12", "--seed", "-3", "--data-dir", "d", "--language", "ChineseSimplified",
            "--screenshot", "s.png", "--report", "r.json", "--autoplay", "--editor-resources", "--scene", "x.scene",
            "--dev", "--verbose", "--window", "1280x720", "--stall", "250", "--coin-burst", "40",
        });
        Assert.True(o.Headless && o.Autoplay && o.EditorResources && o.Dev && o.Verbose && !o.Help);
        Assert.Equal((250, 40), (o.StallMs, o.CoinBurst));
        Assert.Equal(12, o.Frames);
        Assert.Equal(-3, o.Seed);
        Assert.Equal(("d", "ChineseSimplified", "s.png", "r.json", "x.scene"), (o.DataDirectory, o.Language, o.ScreenshotPath, o.ReportPath, o.Scene));
        Assert.Equal((1280, 720), o.WindowSize);
        DesktopOptions defaults = DesktopOptions.Parse(Array.Empty<string>());
        Assert.Equal(DesktopOptions.DefaultScene, defaults.Scene);
        Assert.Equal(0, defaults.Frames);
        Assert.Null(defaults.Seed);
        Assert.False(defaults.Dev || defaults.Verbose);
        Assert.Equal((0, 0), (defaults.StallMs, defaults.CoinBurst));
    }

    /// <summary>
    /// Case and surrounding spaces don't matter, and null stands for a variable that is not set.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData(" TRUE ", true)]
    [InlineData("yes", true)]
    [InlineData("on", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("no", false)]
    [InlineData(null, false)]
    public void TheDeveloperVariableIsOnOnlyForAYes(string? value, bool on) => Assert.Equal(on, DevMode.IsOn(value));

    /// <summary>
    /// The lengths fit (length − 0.25) / 0.75, limited to 0 … 1: 0.625 gives 0.375 / 0.75 = 0.5,
    /// and the diagonal (1, 1), about 1.41 long, is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.25f, 0f, 0f)]
    [InlineData(0.625f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, -1f, 1f)]
    [InlineData(1f, 1f, 1f)]
    public void TheStickIsIdleInsideTheDeadZoneAndScaledOutsideIt(float x, float y, float length)
    {
        var v = GamepadDeadZone.Apply(new System.Numerics.Vector2(x, y));
        Assert.Equal(length, v.Length(), 4);
        // A zero vector has no direction, so only a moving stick is checked.
        if (length > 0f) Assert.True(System.Numerics.Vector2.Dot(v, new System.Numerics.Vector2(x, y)) > 0f, "the direction is kept");
    }

    [Fact]
    public void HelpNamesTheControlsTheDeveloperKeysAndWhereThingsGo()
    {
        // An exit code counts only at the start of an indented line with three or more spaces and
        // a text after it, so the zeros in "900,000" don't pass for code 0.
        string help = DesktopOptions.HelpWithPaths();
        foreach (string part in new[] { "--dev", "--verbose", "W A S D", "gamepad", "Escape", "F11", DevMode.EnvironmentVariable,
                                        "900,000 gold", "settings.json", "game.log", KTGF.Framework.FrameworkPaths.DataDirectory })
            Assert.Contains(part, help);
        // Every exit code the program returns is explained.
        foreach (int code in new[] { 0, DesktopApp.ExitNoStart, DesktopApp.ExitBadFlags, DesktopApp.ExitCrash, DesktopApp.ExitInstanceRunning, DesktopApp.ExitNotSaved })
            Assert.Matches($@"\n\s+{code}\s{{3,}}\S", help);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "x")]
    [InlineData("--seed")]
    [InlineData("--scene", "--headless")]
    [InlineData("--fullscreen")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--stall", "0")]
    [InlineData("--coin-burst", "-1")]
    [InlineData("--window", "1280")]
    [InlineData("--window", "300x640")]
    public void BadFlagsAreRefusedNamingTheFlag(params string[] args)
    {
        // Throws accepts exactly FormatException, not a derived type; args[0] is the flag in each
        // case.
        var e = Assert.Throws<FormatException>(() => DesktopOptions.Parse(args));
        Assert.Contains(args[0], e.Message);
    }
}
