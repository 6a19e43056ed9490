/*
 * Checks what the program draws by running it as a separate process on an X display, loading the
 * screenshot it saves and counting pixels by colour and region. Most tests read one shared run
 * held by a class fixture, while those that need other arguments, assets or scenes start a run of
 * their own. The checks use colour thresholds and minimum counts instead of comparing with a
 * reference image, so small rendering differences pass. Regions given as fixed pixel numbers hold
 * only for the 540 × 960 window the shared run asks for.
 */
using Xunit;

namespace KTGF.Tests;

/// <summary>Runs the program once in a real window on the fixture scene and keeps its last frame.</summary>
public sealed class WindowRun
{
    /// <summary>
    /// The factory runs on the first read of Value, so constructing the fixture starts no process.
    /// Lazy also keeps an exception thrown by the factory, so after a failed start each later
    /// reader gets the same exception and no second run.
    /// </summary>
    private readonly Lazy<(DesktopProcess.Result Result, PngImage? Picture, string Path)> _run = new(() =>
    {
        string dir = DesktopProcess.TempDir("window");
        string shot = Path.Combine(dir, "out.png");
        string display = VirtualDisplay.Display ?? throw new InvalidOperationException("no display");
        DesktopProcess.Result r = DesktopProcess.Run(
            new[] { "--scene", DesktopProcess.FixtureScene, "--window", "540x960", "--frames", "30", "--screenshot", shot, "--data-dir", dir }, display);
        // A missing screenshot becomes null instead of an exception here, so Result stays readable
        // and a test can still report the exit code and error output. Only reading Picture turns
        // the null into a failure.
        return (r, File.Exists(shot) ? PngImage.Load(shot) : null, shot);
    });

    public DesktopProcess.Result Result => _run.Value.Result;

    public PngImage Picture => _run.Value.Picture ?? throw new Xunit.Sdk.XunitException(
        $"no screenshot at {_run.Value.Path} (exit {Result.ExitCode}): {Result.Error}");
}

/// <summary>
/// xUnit makes a new instance of this class for each test but passes them all the same WindowRun,
/// so the tests must only read from it.
/// </summary>
public class WindowTests : IClassFixture<WindowRun>
{
    // The fixture's canvas is 1080 × 1920 scaled to the 540 × 960 window, so UI sizes halve.
    private const int BarLeft = 120, BarRight = 420, BarTop = 50, BarBottom = 110;
    private readonly WindowRun _run;

    public WindowTests(WindowRun run) => _run = run;

    /// <summary>
    /// The ratio of red to green separates crate brown from greys and from the bar: (150, 80, 40)
    /// passes because 150 &gt; 128, while a grey of 150 fails against 240. A bar-yellow pixel has
    /// green above 180 and would need red above 288, so it can never count as crate.
    /// </summary>
    private static bool IsCrate((byte R, byte G, byte B, byte A) p) => p.R > 110 && p.R > p.G * 1.6 && p.G > p.B && p.B < 90;
    private static bool IsBarYellow((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 180 && p.B < 80;

    [WindowFact]
    public void ProgramDrawsThirtyFramesAndExitsCleanly()
    {
        Assert.True(_run.Result.ExitCode == 0, $"exit {_run.Result.ExitCode}: {_run.Result.Error}");
        Assert.Equal(540, _run.Picture.Width);
        Assert.Equal(960, _run.Picture.Height);
    }

    [WindowFact]
    public void AScreenshotPathThatCannotBeWrittenExitsNonZeroAndTheSettingsAreStillSaved()
    {
        string dir = DesktopProcess.TempDir("badshot");
        // A regular file stands where the path needs a folder, so the write fails whatever the
        // user's permissions are, even for root.
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "a file where the screenshot's folder should be");
        string shot = Path.Combine(blocker, "out.png");
        DesktopProcess.Result r = DesktopProcess.Run(
            new[] { "--frames", "20", "--screenshot", shot, "--data-dir", dir, "--language", "English" },
            VirtualDisplay.Display!, HeadlessTests.RepoAssets());
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("Could not write the screenshot to " + shot, r.Error);
        Assert.DoesNotContain("Unhandled exception", r.Error);
        Assert.True(File.Exists(Path.Combine(dir, "settings.json")), "the settings are saved after the screenshot");
    }

    // The boot scene is built while the window opens: a boot that fails still ends the run the way it did
    // when the boot came first, with one message and exit 1, the window closed again and nothing unhandled.
    [WindowTheory]
    [InlineData("Assets/GameMain/Scenes/Nowhere.scene", null, "Nowhere.scene")]
    [InlineData("Assets/GameMain/Scenes/Broken.scene", "{ \"name\": \"root\", \"children\": [ ", "could not be loaded")]
    public void ABootThatFailsWhileTheWindowOpensEndsWithOneAndSaysWhy(string scene, string? content, string said)
    {
        string assets = DesktopProcess.TempDir("badboot");
        // With null content the scene is never written, which gives the missing-scene case;
        // otherwise the file exists but its JSON is cut off.
        if (content is not null)
        {
            string file = Path.Combine(assets, scene);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, content);
        }
        DesktopProcess.Result r = DesktopProcess.Run(
            new[] { "--scene", scene, "--frames", "30", "--data-dir", DesktopProcess.TempDir("badboot-data") }, VirtualDisplay.Display!, assets);
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains(said, r.Error);
        // The first letter is left out so that both "Unhandled" and "unhandled" are caught.
        Assert.DoesNotContain("nhandled exception", r.Error);
    }

    [WindowFact]
    public void BoxAtPlusXIsDrawnInTheRightHalf()
    {
        PngImage pic = _run.Picture;
        int left = 0, right = 0;
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
                if (IsCrate(pic[x, y])) { if (x < pic.Width / 2) left++; else right++; }
        Assert.True(right > 500, $"only {right} crate pixels on the right");
        Assert.True(left == 0, $"{left} crate pixels on the left");
    }

    [WindowFact]
    public void WaterShowsCrestsAndTroughs()
    {
        PngImage pic = _run.Picture;
        // Below the horizon, left of the crate: water only.
        var shades = new HashSet<int>();
        // Both start at the opposite extreme, 765 and 0, so the first sample replaces them.
        int darkest = 255 * 3, brightest = 0;
        for (int y = 560; y < pic.Height; y += 3)
            for (int x = 0; x < 400; x += 3)
            {
                var p = pic[x, y];
                Assert.True(p.B > p.R, $"pixel ({x}, {y}) = {p} is not water-blue");
                int sum = p.R + p.G + p.B;
                darkest = Math.Min(darkest, sum);
                brightest = Math.Max(brightest, sum);
                // Packs the top four bits of each channel into one key: (32, 96, 160) gives 2, 6,
                // 10 and so 0x26A. Colours within the same step of 16 share a key, so slight
                // variations do not inflate the count.
                shades.Add((p.R >> 4) << 8 | (p.G >> 4) << 4 | p.B >> 4);
            }
        Assert.True(shades.Count > 10, $"only {shades.Count} shades of water");
        Assert.True(brightest - darkest > 150, $"water brightness spans only {brightest - darkest}");
    }

    [WindowFact]
    public void HalfFilledImageLeavesItsOtherHalfEmpty()
    {
        PngImage pic = _run.Picture;
        int mid = (BarLeft + BarRight) / 2;
        int filled = 0, filledArea = 0, spilled = 0;
        // Three pixels are left out at each edge and on both sides of the middle (x = 270), so
        // blended border pixels count for neither half. That leaves 144 × 54 = 7776 pixels in the
        // filled half, of which at least 7388 must be yellow.
        for (int y = BarTop + 3; y < BarBottom - 3; y++)
        {
            for (int x = BarLeft + 3; x < mid - 3; x++) { filledArea++; if (IsBarYellow(pic[x, y])) filled++; }
            for (int x = mid + 3; x < BarRight - 3; x++) if (IsBarYellow(pic[x, y])) spilled++;
        }
        Assert.True(filled > filledArea * 0.95, $"filled half: {filled} of {filledArea} pixels yellow");
        Assert.Equal(0, spilled);
    }

    [WindowFact]
    public void EnglishAndChineseTextsDrawGlyphsInTheirBoxes()
    {
        PngImage pic = _run.Picture;
        // English: white text, box 400 × 60 at the top centre 115 px down; Chinese: navy, 175 px down.
        int white = Count(pic, 70, 470, 115, 175, p => p.R > 230 && p.G > 230 && p.B > 230);
        int navy = Count(pic, 70, 470, 175, 235, p => p.R + p.G + p.B < 200);
        // A control strip on the same rows, left of the text box: no dark pixel here means the
        // background is not what raises the navy count.
        int navyOutside = Count(pic, 0, 60, 175, 235, p => p.R + p.G + p.B < 200);
        Assert.True(white > 300, $"English text: {white} white pixels");
        Assert.True(navy > 300, $"Chinese text: {navy} dark pixels");
        Assert.Equal(0, navyOutside);
    }

    /// <summary>
    /// The upper bounds x1 and y1 are exclusive, so adjoining regions such as rows 115–175 and
    /// 175–235 share no pixel.
    /// </summary>
    private static int Count(PngImage pic, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(pic[x, y])) n++;
        return n;
    }
}

/// <summary>
/// Three crates sharing one material are drawn as one instanced draw, each at its own transform; a
/// crate behind the camera is culled; a camera below the main one, whose picture the main camera's
/// clear wipes anyway, leaves no trace.
/// </summary>
public class InstancedDrawingTests
{
    private const string Scene = "Assets/GameMain/Scenes/Instances.scene";

    private static bool IsCrate((byte R, byte G, byte B, byte A) p) => p.R > 110 && p.R > p.G * 1.6 && p.G > p.B && p.B < 90;

    [WindowFact]
    public void EveryInstanceIsDrawnAtItsOwnPlace()
    {
        string dir = DesktopProcess.TempDir("instances");
        string shot = Path.Combine(dir, "out.png");
        DesktopProcess.Result r = DesktopProcess.Run(
            new[] { "--scene", Scene, "--frames", "20", "--screenshot", shot, "--data-dir", dir }, VirtualDisplay.Display);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        PngImage pic = PngImage.Load(shot);
        // Columns of the three crates (camera 10 units back, 60° field of view, 540 wide), and the
        // middle crate's height: twice the others'.
        int third = pic.Width / 3;
        var inColumn = new int[3];
        // The top starts below the bottom, so if no crate pixel lies in the middle strip the span
        // comes out negative and the height check fails.
        int middleTop = pic.Height, middleBottom = 0, magenta = 0;
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
            {
                var p = pic[x, y];
                // Counted before the crate filter, because blue above 200 fails IsCrate and the
                // continue would skip the pixel.
                if (p.R > 200 && p.G < 60 && p.B > 200) magenta++;
                if (!IsCrate(p)) continue;
                // The clamp matters when the width is not a multiple of three: at 541 a third is
                // 180, and x = 540 would give index 3.
                inColumn[Math.Min(2, x / third)]++;
                if (x > pic.Width / 2 - 20 && x < pic.Width / 2 + 20)
                {
                    middleTop = Math.Min(middleTop, y);
                    middleBottom = Math.Max(middleBottom, y);
                }
            }
        Assert.All(inColumn, n => Assert.True(n > 300, $"crate pixels per third: {string.Join(", ", inColumn)}"));
        Assert.True(middleBottom - middleTop > 90, $"the tall crate spans only {middleBottom - middleTop} rows");
        Assert.Equal(0, magenta);
    }
}
