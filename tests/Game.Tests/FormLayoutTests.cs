/*
 * Opens each form once and resizes the window under it, measuring the laid-out panel at every
 * shape. CheckEveryShape takes the panel at 540 × 960 as the design, then goes through Shapes and
 * compares proportions and text sizes with it, while AssertWholeAndInside checks the edges. Resize
 * must come before each measurement, because rects and scales are read as the last frame left
 * them. The evolve panel gets the edge check alone.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>
/// The real forms at window shapes from a small phone to a large monitor, portrait and landscape: each
/// form's panel keeps its designed shape, stays whole on screen with everything it holds inside it, and
/// its texts are never smaller than at 540 × 960 where the window has that room.
/// </summary>
public sealed class FormLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own game,
    /// and Dispose ends it.
    /// </summary>
    private readonly ScreenRun _s = new(tuning: TestTuning.Make());

    public void Dispose() => _s.Dispose();

    private static readonly (int W, int H)[] Shapes =
    {
        (540, 960), (360, 640), (640, 360), (960, 540), (1280, 720), (1920, 1080), (2560, 1440), (1440, 2560), (1000, 1000), (2560, 720),
    };

    private void Resize(int w, int h)
    {
        _s.Run.World.Screen.Width = w;
        _s.Run.World.Screen.Height = h;
        // The new size reaches the canvas scale and the layout only when a frame runs; without it
        // the old rects would be measured.
        _s.Host.RunFrame();
    }

    /// <summary>The panel's rect and the pixel size of each of its shown texts, by path.</summary>
    private static (UiRect Panel, Dictionary<string, float> Texts) Measure(UGuiForm form)
    {
        RectTransform panel = Assert.IsType<RectTransform>(form.Panel);
        var texts = new Dictionary<string, float>();
        foreach (Text text in panel.GetComponentsInChildren<Text>())
        {
            // Hidden and empty texts are left out, so the result covers only what a player could
            // read at this moment.
            if (!text.SceneObject.ActiveInHierarchy || string.IsNullOrEmpty(text.Content)) continue;
            // The size in pixels is the font size times the resolved vertical scale. The path
            // serves as the key because it stays the same from one window shape to the next.
            texts[Path(text.Transform, panel.Transform)] = text.FontSize * text.GetComponent<RectTransform>()!.Resolve().Scale.Y;
        }
        return (panel.ScreenRect, texts);
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back, giving for example Panel/row/title.
    /// It also stops at an object without a parent.
    /// </summary>
    private static string Path(Transform t, Transform root) => t == root || t.Parent is null ? t.SceneObject.Name : Path(t.Parent, root) + "/" + t.SceneObject.Name;

    private static void AssertWholeAndInside(UGuiForm form, int w, int h)
    {
        RectTransform panel = form.Panel!;
        UiRect r = panel.ScreenRect;
        string at = $"{form.GetType().Name} at {w}x{h}: panel {r}";
        // Half a pixel of slack allows for rounding at the window's edge; the graphics inside the
        // panel get a whole pixel.
        Assert.True(r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{at} leaves the window");
        foreach (Graphic g in panel.GetComponentsInChildren<Graphic>())
        {
            // Disabled or inactive graphics are not drawn, and those without a RectTransform have
            // no rect to compare, so both are passed over.
            if (!g.IsActiveAndEnabled || g.GetComponent<RectTransform>() is not { } rt) continue;
            UiRect c = rt.ScreenRect;
            Assert.True(c.XMin >= r.XMin - 1f && c.XMax <= r.XMax + 1f && c.YMin >= r.YMin - 1f && c.YMax <= r.YMax + 1f,
                $"{at}: {Path(g.Transform, panel.Transform)} {c} reaches out of it");
        }
    }

    /// <summary>
    /// Expects a form that is open and at rest, since its first measurement becomes the standard
    /// for all the others.
    /// </summary>
    private void CheckEveryShape(UGuiForm form)
    {
        Resize(540, 960);
        (UiRect design, Dictionary<string, float> designTexts) = Measure(form);
        // Without this, a form with no visible texts would pass the size comparison by comparing
        // nothing.
        Assert.NotEmpty(designTexts);
        float aspect = design.Width / design.Height;
        foreach ((int w, int h) in Shapes)
        {
            Resize(w, h);
            AssertWholeAndInside(form, w, h);
            (UiRect r, Dictionary<string, float> texts) = Measure(form);
            // The tolerance is relative: the ratio may differ from the design's by 1 %, whatever
            // the panel's size.
            Assert.True(MathF.Abs(r.Width / r.Height - aspect) < 0.01f * aspect, $"{form.GetType().Name} at {w}x{h} is {r}, not of its designed shape {design}");
            // Where the window has a 540 × 960 window's room in its own orientation, texts are at least that large.
            bool roomy = w >= h ? h >= 720 : w >= 540 && h >= 960;
            if (!roomy) continue;
            foreach ((string path, float size) in designTexts)
                Assert.True(texts[path] >= size - 0.01f, $"{form.GetType().Name} at {w}x{h}: {path} is {texts[path]} px, {size} px at 540x960");
        }
    }

    [Fact]
    public void TheUpgradeFormAndItsEvolvePanelKeepTheirShapeWholeOnScreenAtEveryWindowShape()
    {
        UpgradeForm form = _s.OpenUpgrade();
        CheckEveryShape(form);

        // Wide: the panel stops at its design's width (1056 of 1080 units) and each row's title and price lie in it.
        Resize(1920, 1080);
        UiRect panel = form.Panel!.ScreenRect;
        // At the scale of 0.75 that the scaler tests expect for this window, the limit is 1056 *
        // 0.75 = 792 px, well below half the window's width of 960.
        float scale = KTCanvasScaler.ScaleFor(1920, 1080, UGuiForm.DesignResolution);
        Assert.True(panel.Width <= 1056f * scale + 0.5f, $"the panel is {panel.Width} px wide at 1920x1080");
        Assert.True(panel.Width < 1920 * 0.5f, "the panel spans the wide window");
        foreach (UpgradeItemView row in new[] { form.KinfeWindow!.Speed!, form.KinfeWindow.Num!, form.KinfeWindow.Size! })
        {
            UiRect title = row.Title!.GetComponent<RectTransform>()!.ScreenRect;
            UiRect cost = row.Transform.Find("cost")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(title.XMin >= panel.XMin && cost.XMax <= panel.XMax, $"{row.SceneObject.Name}: {title} .. {cost} outside {panel}");
            // Lying inside the panel is not enough: a row stretched too wide would still pull
            // title and price apart, so the gap is limited to a quarter of the panel.
            Assert.True(cost.XMin - title.XMax < panel.Width * 0.25f, $"{row.SceneObject.Name}: the price is far from its title");
        }

        // Every blade row full: the evolve panel takes the window's place.
        Resize(540, 960);
        _s.User.UpgradeKinfeNum(TestTuning.KinfeSection);
        _s.User.UpgradeKinfeRadius(TestTuning.KinfeSection);
        _s.User.UpgradeKinfeRotateSpeed(TestTuning.KinfeSection);
        // The upgrades were made on the user data directly, not through the form's buttons, so the
        // window has to be told to read them again before the evolve panel can appear.
        form.KinfeWindow.RefreshData();
        _s.Host.RunFrame();
        Assert.True(form.EvoView!.SceneObject.ActiveInHierarchy, "no evolve panel");
        foreach ((int w, int h) in Shapes)
        {
            Resize(w, h);
            AssertWholeAndInside(form, w, h);
        }
    }

    [Fact]
    public void ThePausePanelKeepsItsShapeWholeOnScreenAtEveryWindowShape()
    {
        _s.Host.PressKey(Key.Escape);
        // The type pattern is false while the form is still null, so this waits until it is really
        // open.
        Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.PauseForm) is PauseForm, 60), "the pause form never opened");
        // The panel is measured as it stands, so it gets 0.4 s after opening before its first rect
        // is taken as the design.
        _s.Host.RunSeconds(0.4f);
        CheckEveryShape(Assert.IsType<PauseForm>(GameEntry.UI.GetUIForm(UIFormId.PauseForm)));
    }

    [Fact]
    public void TheLevelCompletePanelKeepsItsShapeWholeOnScreenAtEveryWindowShape()
    {
        // Opened by id, so no level has to be played to its end; only the layout matters here.
        GameEntry.UI.OpenUIForm(UIFormId.LevelCompleteForm);
        Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.LevelCompleteForm) is LevelCompleteForm, 60), "the level-complete form never opened");
        _s.Host.RunSeconds(0.4f);
        CheckEveryShape(Assert.IsType<LevelCompleteForm>(GameEntry.UI.GetUIForm(UIFormId.LevelCompleteForm)));
    }
}
