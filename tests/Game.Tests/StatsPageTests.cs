/*
 * Checks the statistics page reached from the pause panel and the banner shown for a new
 * achievement, through a ScreenRun that plays key presses and taps. Figures are written straight
 * into the profile or raised through PlayerRecords, then the forms are fetched from GameEntry.UI
 * and their texts, rectangles and alpha are compared. Forms open some frames after they are asked
 * for, so the tests step the host until the form is there before they read it.
 */
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>The statistics page from the pause panel, and the banner of an achievement just earned.</summary>
public sealed class StatsPageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts from its
    /// own run and profile.
    /// </summary>
    private readonly ScreenRun _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void ThePausePanelOpensThePageWithEveryFigureAndEveryAchievementAndResumingClosesIt()
    {
        // 3725 seconds are 1 h, 2 min and 5 s, shown as 1:02:05, and 1250300 gains its thousands
        // separators. 999 is one short of the 1,000 fish achievement, so its bar stands at 0.999
        // and it is not yet earned.
        UserData d = _s.User.Data;
        (d.FishCaught, d.GoldEarned, d.SecondsPlayed) = (999, 1250300, 3725);
        PlayerRecords.FindKind(d, 3001)!.Caught = 42;
        _s.Host.PressKey(Key.Escape);
        Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.PauseForm) is PauseForm, 60));
        _s.Host.RunSeconds(0.4f);
        StatsButton button = _s.Run.World.FindComponent<StatsButton>()!;
        _s.Tap(button);
        Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.StatsForm) is StatsForm, 60), "the page never opened");
        // Lets the page's fade in finish; read at once, the alpha would not yet be 1.
        _s.Host.RunSeconds(0.4f);
        var page = Assert.IsType<StatsForm>(GameEntry.UI.GetUIForm(UIFormId.StatsForm));
        Assert.Equal(1f, page.GetComponent<CanvasGroup>()!.Alpha);

        string[] shown = page.GetComponentsInChildren<Text>().Select(t => t.Content).ToArray();
        Assert.Contains("999", shown);
        Assert.Contains("1,250,300", shown);
        Assert.Contains("1:02:05", shown);
        Assert.Contains("42 / 0", shown);
        Assert.Contains("Statistics", shown);
        IReadOnlyList<DRAchievement> rows = Achievements.All;
        Assert.True(rows.Count >= 12);
        // Compares the codes in sequence, so the cells must follow the table's order as well as
        // its content.
        Assert.Equal(rows.Select(r => r.Code), page.Cells.Select(c => c.Row.Code));
        AchievementCell fish = page.Cells.Single(c => c.Row.Code == "fish_1000");
        Assert.Equal(("Legend of the Sea", "Catch 1,000 fish", false), (fish.Name.Content, fish.Description.Content, fish.Earned));
        Assert.Equal("999 / 1,000", fish.Progress.Content);
        Assert.Equal(0.999f, fish.Fill.FillAmount, 3);

        // Its close button goes back to the pause panel; resuming (Escape) takes the page away with the panel.
        _s.Tap(page.CloseButton!);
        Assert.Null(GameEntry.UI.GetUIForm(UIFormId.StatsForm));
        Assert.True(GamePause.IsPaused);
        Assert.NotNull(GameEntry.UI.GetUIForm(UIFormId.PauseForm));
        _s.Tap(button);
        Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.StatsForm) is StatsForm, 60));
        _s.Host.PressKey(Key.Escape);
        _s.Host.RunFrames(3);
        Assert.False(GamePause.IsPaused);
        Assert.Null(GameEntry.UI.GetUIForm(UIFormId.StatsForm));
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(360, 640, false)]
    [InlineData(1440, 2560, false)]
    [InlineData(1000, 1000, false)]
    [InlineData(640, 360, true)]
    [InlineData(1280, 720, true)]
    [InlineData(2560, 1440, true)]
    [InlineData(2560, 720, true)]
    public void ThePageAndTheBannerStayWholeOnScreenAtEveryWindowShapeAndAWideOneSetsTheFiguresBeside(int w, int h, bool wide)
    {
        // The catch earns a banner before the pause panel opens, because a banner earned behind a
        // panel waits and would not be filled when it is measured.
        PlayerRecords.FishCaught(3000);
        _s.Host.RunFrames(3);
        var toast = Assert.IsType<AchievementToastForm>(GameEntry.UI.GetUIForm(UIFormId.AchievementToastForm));
        _s.Host.PressKey(Key.Escape);
        Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.PauseForm) is PauseForm, 60));
        StatsButton.Open();
        Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.StatsForm) is StatsForm, 60));
        var page = Assert.IsType<StatsForm>(GameEntry.UI.GetUIForm(UIFormId.StatsForm));
        // The window changes shape with both forms already open, so they have to lay themselves
        // out again, and the two frames give them time to do so. A square window counts as tall.
        _s.Run.World.Screen.Width = w;
        _s.Run.World.Screen.Height = h;
        _s.Host.RunFrames(2);

        Assert.Equal(wide, page.Wide);
        foreach (UGuiForm form in new UGuiForm[] { page, toast })
        {
            UiRect panel = form.Panel!.ScreenRect;
            // Half a pixel of slack at the window's edge, and one pixel for the graphics inside
            // the panel, absorb rounding at odd scales.
            Assert.True(panel.XMin >= -0.5f && panel.YMin >= -0.5f && panel.XMax <= w + 0.5f && panel.YMax <= h + 0.5f, $"{form.GetType().Name} {panel} leaves {w}x{h}");
            foreach (Graphic g in form.Panel.GetComponentsInChildren<Graphic>())
            {
                UiRect c = g.GetComponent<RectTransform>()!.ScreenRect;
                Assert.True(c.XMin >= panel.XMin - 1f && c.XMax <= panel.XMax + 1f && c.YMin >= panel.YMin - 1f && c.YMax <= panel.YMax + 1f,
                    $"{form.GetType().Name} at {w}x{h}: {g.SceneObject.Name} {c} reaches out of {panel}");
            }
        }
        // Wide, the figures stand left of the achievements; tall, above them.
        UiRect stats = page.Panel!.Transform.Find("stats")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        UiRect grid = page.Panel.Transform.Find("achievements")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // Screen y grows upwards, so standing above means that the bottom edge of the figures is
        // at or over the top edge of the achievements.
        Assert.True(wide ? stats.XMax <= grid.XMin : stats.YMin >= grid.YMax, $"figures {stats}, achievements {grid}");
    }

    [Fact]
    public void AnEarnedAchievementShowsItsNameOverTheHudOnceThenTheBannerHides()
    {
        var toast = Assert.IsType<AchievementToastForm>(GameEntry.UI.GetUIForm(UIFormId.AchievementToastForm));
        Assert.Null(toast.Shown);
        PlayerRecords.FishCaught(3000);
        _s.Host.RunFrames(3);
        Assert.Equal("first_catch", toast.Shown?.Code);
        Assert.Equal("First Catch", toast.NameText!.Content);
        // It is on top of the forms open, and it catches no touch.
        Assert.Equal(toast.Depth, GameEntry.UI.GetAllLoadedUIForms().Max(f => ((UGuiForm)f.Logic).Depth));
        Assert.DoesNotContain(toast.GetComponentsInChildren<Graphic>(), g => g.RaycastTarget);

        // The three phases of the banner added up, with 0.2 s to spare so that its last frame has
        // surely passed.
        _s.Host.RunSeconds(AchievementToastForm.InTime + AchievementToastForm.HoldTime + AchievementToastForm.OutTime + 0.2f);
        Assert.Null(toast.Shown);
        Assert.Equal(0f, toast.GetComponent<CanvasGroup>()!.Alpha);
        // The code is already in the profile's list, so the same catch shows nothing and adds no
        // second entry.
        PlayerRecords.FishCaught(3000);
        _s.Host.RunFrames(3);
        Assert.Null(toast.Shown);
        Assert.Equal(new[] { "first_catch" }, _s.User.Data.Achievements);
    }

    [Fact]
    public void ABannerEarnedWhileAPanelShowsWaitsWithItsChimeUntilThePlayerIsBackOnTheSea()
    {
        var toast = Assert.IsType<AchievementToastForm>(GameEntry.UI.GetUIForm(UIFormId.AchievementToastForm));
        UpgradeForm form = _s.OpenUpgrade();
        // The count runs from the start of the run, so the test compares against this reading and
        // not against zero.
        int chimes = Chimes();
        PlayerRecords.FishCaught(3000);
        // Half a second with the form open, ample for a banner that did not wait to show itself or
        // sound its chime.
        _s.Host.RunFrames(30);
        Assert.Null(toast.Shown);
        Assert.Equal(chimes, Chimes());

        form.Close(ignoreFade: true);
        _s.Host.RunFrames(3);
        Assert.Equal("first_catch", toast.Shown?.Code);
        Assert.Equal(chimes + 1, Chimes());
    }

    /// <summary>
    /// Adds the play counts of the sounds whose path ends in this file name, so the folder does not
    /// matter; with none played the sum is 0.
    /// </summary>
    private static int Chimes() =>
        GameEntry.Sound.PlayCounts.Where(kv => kv.Key.EndsWith("Achievement.wav", StringComparison.Ordinal)).Sum(kv => kv.Value);
}
