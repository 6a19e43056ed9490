/*
 * Checks how UI forms open, stack and translate their texts, and tries two UI components on their
 * own. The form and text tests start the whole game and wait for the player, because they go
 * through GameEntry.UI and the loaded dictionary. The progress bar and canvas scaler tests build a
 * bare World instead, make it World.Current and add only the objects they need. Opening a form
 * takes frames, so the form tests run a few before they look at the result.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class FormBaseTests
{
    private const string Panel = "Assets/GameMain/UI/UIForms/TestPanel.template";

    /// <summary>
    /// The depth and translation checks rest on these values: the root canvas has order 5, the
    /// inner one overrides sorting with 7, and the label holds a dictionary key instead of a
    /// finished text.
    /// </summary>
    private static void AddPanel(string root) => File.WriteAllText(Path.Combine(root, Panel), """
        { "object": { "name": "TestPanel", "components": [
            { "type": "KTGF.Engine.RectTransform" },
            { "type": "KTGF.Engine.Canvas", "fields": { "SortOrder": 5 } },
            { "type": "KTGF.GameForm" } ],
          "children": [
            { "name": "label", "components": [ { "type": "KTGF.Engine.RectTransform" },
                { "type": "KTGF.Engine.Text", "fields": { "Content": "upgrade_title" } } ] },
            { "name": "inner", "components": [ { "type": "KTGF.Engine.RectTransform" },
                { "type": "KTGF.Engine.Canvas", "fields": { "SortOrder": 7, "OverrideSorting": true } } ] } ] } }
        """);

    [Fact]
    public void ASingleInstanceFormRequestedTwiceOpensOnce()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        int? first = GameEntry.UI.OpenUIForm(UIFormId.UpgradeForm);
        // Asked for before a frame has run, so the second request must be turned down while the
        // first form is still on its way. The call after the five frames covers the form that is
        // already open.
        int? second = GameEntry.UI.OpenUIForm(UIFormId.UpgradeForm);
        run.Host.RunFrames(5);
        Assert.NotNull(first);
        Assert.Null(second);
        Assert.Single(GameEntry.UI.GetUIForms("Assets/GameMain/UI/UIForms/UpgradeForm.template"));
        Assert.Null(GameEntry.UI.OpenUIForm(UIFormId.UpgradeForm));
        // An id missing from the table gives null and a logged message, not an exception.
        Assert.Null(GameEntry.UI.OpenUIForm((int)77));
        Assert.Contains(run.Logs.Entries, e => e.Message == "Can not load UI form '77' from data table.");
    }

    [Fact]
    public void FormCanvasesFollowTheGroupDepthAndTextsAreLocalised()
    {
        using var run = new GameRun(prepareAssets: AddPanel);
        Assert.True(run.RunToPlayer());
        GameEntry.UI.AddUIGroup("Test", 1);
        // Opened by asset path, the same template may be shown twice. The second copy is the one
        // measured, since its place in the group has to show up in its depth.
        GameEntry.UI.OpenUIForm(Panel, "Test", 50, false);
        int serial = GameEntry.UI.OpenUIForm(Panel, "Test", 50, false);
        run.Host.RunFrames(5);

        var form = (UGuiForm)GameEntry.UI.GetUIForm(serial)!.Logic;
        Assert.Equal(5, form.OriginalDepth);
        // Group depth, place in the group and the canvas's own order add up to 10000 + 200 + 5 =
        // 10205. The inner canvas keeps its distance of 2 above that, so it ends at 10207.
        Assert.Equal(1 * 10000 + 2 * 100 + 5, form.Depth);
        Canvas inner = form.Transform.Find("inner")!.SceneObject.GetComponent<Canvas>()!;
        Assert.Equal(form.Depth + 7 - 5, inner.SortOrder);
        Assert.Equal("Upgrades", form.Transform.Find("label")!.SceneObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void LocalTextFallsBackToTheKeyAndFormatsOnlyWithArguments()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        var text = new SceneObject(run.World, "t").AddComponent<Text>();
        // Without arguments the placeholder stays as it is; the same key with 42 fills it in.
        UIExtension.SetLocalText(text, "Loading.progress");
        Assert.Equal("Loading… {0}%", text.Content);
        UIExtension.SetLocalText(text, "Loading.progress", 42);
        Assert.Equal("Loading… 42%", text.Content);
        UIExtension.SetLocalText(text, "no such key");
        Assert.Equal("no such key", text.Content);
    }

    [Fact]
    public void SplitProgressShowsTheFirstCountSegments()
    {
        var world = new World();
        World.Current = world;
        var root = new SceneObject(world, "bar");
        // The root stays inactive until the four segments and the bar are in place, so the bar
        // first comes to life with all its children present.
        root.SetActive(false);
        var holder = new SceneObject(world, "segments", root.Transform);
        var images = new List<Image>();
        for (int i = 0; i < 4; i++) images.Add(new SceneObject(world, "s" + i, holder.Transform).AddComponent<Image>());
        var bar = root.AddComponent<SplitProgress>();
        root.SetActive(true);

        bar.SetValue(2);
        Assert.Equal(new[] { 1f, 1f, 0f, 0f }, images.Select(i => i.Color.A));
        // A count beyond the four segments lights them all and must not run past the end.
        bar.SetValue(9);
        Assert.All(images, i => Assert.Equal(1f, i.Color.A));
    }

    // The UI follows the window's shorter side: 1080 units of it from portrait 9:16 down, 1440 from landscape
    // 16:9 up, in between by the aspect ratio, but never smaller than at 540 × 960 while that side has 540 px;
    // the player's UI size multiplies it, kept to 0.75–1.5.
    [Theory]
    [InlineData(1080, 1920, 1f, 1.0f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(360, 640, 1f, 0.3333f)]
    [InlineData(400, 960, 1f, 0.3704f)]
    [InlineData(1280, 720, 1f, 0.5f)]
    [InlineData(1920, 1080, 1f, 0.75f)]
    [InlineData(2560, 1440, 1f, 1.0f)]
    [InlineData(2560, 720, 1f, 0.5f)]
    [InlineData(960, 540, 1f, 0.5f)]
    [InlineData(640, 360, 1f, 0.3333f)]
    [InlineData(1000, 1000, 1f, 0.8267f)]
    [InlineData(1920, 1080, 1.5f, 1.125f)]
    [InlineData(1280, 720, 0.75f, 0.375f)]
    [InlineData(1920, 1080, 3f, 1.125f)]
    public void TheUiScaleFollowsTheShorterSideAndThePlayersSize(int width, int height, float user, float scale)
    {
        // Some rows worked out: 1000 × 1000 lies 0.36 of the way from 9:16 to 16:9, so its side
        // counts 1080 + 0.36 * 360 = 1209.6 units and the scale is 0.8267. 960 × 540 would give
        // 540 / 1440 = 0.375 and is raised to 0.5. The player's size comes after that floor: 1280
        // × 720 at 0.75 gives 0.375, and a size of 3 is cut to 1.5, so 0.75 becomes 1.125.
        var world = new World();
        World.Current = world;
        world.Screen.Width = width;
        world.Screen.Height = height;
        var obj = new SceneObject(world, "canvas");
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>();
        var scaler = obj.AddComponent<KTCanvasScaler>();
        KTCanvasScaler.UserScale = user;
        try
        {
            // Called directly with the size, so no frame has to run in this bare world.
            scaler.UpdateScale(new Vector2(width, height));
            Assert.Equal(scale, scaler.ScaleFactor, 3);
        }
        finally { KTCanvasScaler.UserScale = 1f; }
    }
}
