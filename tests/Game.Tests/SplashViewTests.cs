/*
 * Runs the whole game through GameRun and watches the splash from outside, from its first
 * appearance to its removal. SplashView.Instance is null before the splash exists and again once
 * it has gone, so the tests step the host until it is set and then read the bar, the tip text and
 * the Loading flag. Two of them sample this state from inside the RunUntil callback, because what
 * matters is how the values change relative to the start-up procedures and the fade.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class SplashViewTests
{
    /// <summary>
    /// Finds the object by name at any depth under the splash; a missing object or Text fails the
    /// test with a null reference.
    /// </summary>
    private static Text Tip(SplashView splash) => splash.Transform.FindDeep("progressTip")!.SceneObject.GetComponent<Text>()!;

    [Fact]
    public void BeforeAnyProgressTheBarIsHiddenAndRealProgressWinsOverSimulation()
    {
        using var run = new GameRun();
        Assert.True(run.Host.RunUntil(() => SplashView.Instance is not null, 60));
        run.Host.RunFrame();
        SplashView splash = SplashView.Instance!;
        SceneObject holder = splash.Transform.FindDeep("progress")!.SceneObject;
        Assert.False(holder.ActiveSelf);

        // 0.95 lies above the 90% where simulated progress stops, so simulation could not have
        // produced this tip.
        splash.SetRealProgress(0.95f);
        Assert.True(holder.ActiveSelf);
        Assert.Equal("Loading… 95%", Tip(splash).Content);

        // A simulated step of 0.3 must neither add to the real 0.95 nor replace it.
        splash.AddSimuProgress(0.3f);
        Assert.Equal("Loading… 95%", Tip(splash).Content);
        Assert.Equal(0.95f, splash.ProgressValueToShow, 3);
    }

    [Fact]
    public void SimulationStopsAtNinetyAndAStartUpFailureIsShownUnderTheBar()
    {
        using var run = new GameRun(prepareAssets: root =>
            File.Delete(Path.Combine(root, "Assets/GameMain/DataTables/Boat.txt")));
        // Long enough in game time for the simulated progress to reach its 90% ceiling, while the
        // missing table keeps the real progress from completing.
        run.Host.RunSeconds(13f);

        SplashView splash = SplashView.Instance!;
        Assert.True(splash.Simulating);
        Assert.Equal("Loading… 90%", Tip(splash).Content);
        Text error = splash.Transform.FindDeep("errorTip")!.SceneObject.GetComponent<Text>()!;
        Assert.True(error.SceneObject.ActiveInHierarchy);
        Assert.Contains("Boat", error.Content);
        // A failed step never completes: the host must not keep drawing the error as fast as it can.
        Assert.False(splash.Loading);
    }

    [Fact]
    public void LoadingCoversTheLoadStepsButNeitherTheWaitNorTheDismiss()
    {
        using var run = new GameRun();
        var seen = new List<(string? Procedure, bool Loading, bool Full)>();
        bool gone = run.Host.RunUntil(() =>
        {
            // A null Instance means either not shown yet or already gone; samples in the list tell
            // the two apart, so the wait ends only in the second case.
            if (SplashView.Instance is not { } splash) return seen.Count > 0;
            seen.Add((run.CurrentProcedure, splash.Loading, splash.RealProgressValue >= 1f));
            return false;
        }, 900);
        Assert.True(gone, "the splash never went");
        Assert.DoesNotContain(seen, s => s.Procedure == nameof(ProcedureSplash) && s.Loading);
        // This and the next check prove that Loading does turn on, so the checks for its absence
        // cannot pass on a flag that stays false.
        Assert.Contains(seen, s => s.Procedure == nameof(ProcedurePreload) && s.Loading);
        Assert.Contains(seen, s => s.Procedure == nameof(ProcedureMain) && s.Loading);
        // The dismiss (the bar full, the wait and the fade) runs on game time.
        Assert.DoesNotContain(seen, s => s.Full && s.Loading);
        // Without a sample at full progress, the check before this one would pass on nothing.
        Assert.Contains(seen, s => s.Full);
    }

    [Fact]
    public void TheBarIsFullBeforeTheSplashFades()
    {
        using var run = new GameRun();
        Assert.True(run.Host.RunUntil(() => SplashView.Instance is not null, 60));
        SplashView splash = SplashView.Instance!;
        CanvasGroup group = splash.SceneObject.GetComponent<CanvasGroup>()!;
        // Start values that cannot satisfy the final checks, should the fade begin before any
        // sample is taken.
        float lastFill = -1f;
        string lastTip = "";
        bool faded = run.Host.RunUntil(() =>
        {
            // Stops at the first frame with alpha below 1, so the recorded fill and tip belong to
            // the last frame at full opacity.
            if (SplashView.Instance is null || group.Alpha < 1f) return true;
            lastFill = splash.BarFill;
            lastTip = Tip(splash).Content;
            return false;
        }, 900);
        Assert.True(faded, "the splash never faded");
        Assert.Equal(1f, lastFill);
        Assert.Equal("Loading… 100%", lastTip);
    }

    [Theory]
    [InlineData("English", "Health.notice", false)]
    [InlineData("ChineseSimplified", "Health.notice", true)]
    public void HealthNoticeShowsOnlyForSimplifiedChineseUnderOnlyCN(string language, string key, bool shown)
    {
        using var run = new GameRun(Enum.Parse<KTGF.Framework.Language>(language));
        run.Host.RunUntil(() => run.CurrentProcedure == nameof(ProcedureSplash), 120);
        SplashView splash = SplashView.Instance!;
        SceneObject health = splash.Transform.FindDeep("splash_health")!.SceneObject;
        Assert.Equal(shown ? 1f : 0f, health.GetComponent<CanvasGroup>()!.Alpha);
        Text text = health.GetComponent<Text>()!;
        // Text equal to the key would mean that the dictionary lookup failed; this is checked even
        // where the notice is transparent.
        Assert.NotEqual(key, text.Content);
        // The range is the block of common Chinese ideographs, so the notice must contain some in
        // Simplified Chinese and none in English.
        Assert.Equal(language == "ChineseSimplified", text.Content.Any(c => c >= 0x4E00 && c <= 0x9FFF));
    }
}
