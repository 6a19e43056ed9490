/*
 * Exercises UI forms, localised texts, a segmented progress bar and the canvas scaler. The form
 * and text tests play the real game through GameRun and must get past RunToPlayer before they use
 * GameEntry or the text tables. The bar and scaler tests need no game: they build a bare World,
 * make it World.Current and drive the component directly.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class FormBaseTests
{
    private const string Panel = "Assets/GameMain/UI/UIForms/TestPanel.template";

    /// <summary>
    /// GameRun passes the root of its temporary copy of the assets, so the repository's own folder
    /// is not touched. The two SortOrder values, 5 on the root canvas and 7 on the inner one, are
    /// the inputs of the depth arithmetic in the canvas test.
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
        // No frame runs between the two requests, so this one is refused before the first form has
        // had a frame to finish opening.
        int? second = GameEntry.UI.OpenUIForm(UIFormId.UpgradeForm);
        run.Host.RunFrames(5);
        Assert.NotNull(first);
        Assert.Null(second);
        Assert.Single(GameEntry.UI.GetUIForms("Assets/GameMain/UI/UIForms/UpgradeForm.template"));
        // Asked again once the form is up, the answer is still null.
        Assert.Null(GameEntry.UI.OpenUIForm(UIFormId.UpgradeForm));
        // An id without a table row gives null and a log entry rather than an exception.
        Assert.Null(GameEntry.UI.OpenUIForm((int)77));
        Assert.Contains(run.Logs.Entries, e => e.Message == "Can not load UI form '77' from data table.");
    }

    [Fact]
    public void FormCanvasesFollowTheGroupDepthAndTextsAreLocalised()
    {
        using var run = new GameRun(prepareAssets: AddPanel);
        Assert.True(run.RunToPlayer());
        GameEntry.UI.AddUIGroup("Test", 1);
        GameEntry.UI.OpenUIForm(Panel, "Test", 50, false);
        // Only the second instance's serial is kept; its place in the group is the 2 in the
        // expected depth.
        int serial = GameEntry.UI.OpenUIForm(Panel, "Test", 50, false);
        run.Host.RunFrames(5);

        var form = (UGuiForm)GameEntry.UI.GetUIForm(serial)!.Logic;
        Assert.Equal(5, form.OriginalDepth);
        // 10000 for the group's depth of 1, 200 for the second form and 5 for the canvas itself
        // make 10205.
        Assert.Equal(1 * 10000 + 2 * 100 + 5, form.Depth);
        Canvas inner = form.Transform.Find("inner")!.SceneObject.GetComponent<Canvas>()!;
        // The inner canvas keeps its distance from the root canvas: 7 - 5 = 2 above the form, so
        // 10207.
        Assert.Equal(form.Depth + 7 - 5, inner.SortOrder);
        // The template's content was the key "upgrade_title"; GameRun's default device language is
        // English.
        Assert.Equal("Upgrades", form.Transform.Find("label")!.SceneObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void LocalTextFallsBackToTheKeyAndFormatsOnlyWithArguments()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        var text = new SceneObject(run.World, "t").AddComponent<Text>();
        UIExtension.SetLocalText(text, "Loading.progress");
        // Without arguments the text is not formatted, so the placeholder stays visible.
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
        // The root stays inactive until the holder, its four images and the bar are attached, so
        // activation meets a complete hierarchy.
        root.SetActive(false);
        var holder = new SceneObject(world, "segments", root.Transform);
        var images = new List<Image>();
        for (int i = 0; i < 4; i++) images.Add(new SceneObject(world, "s" + i, holder.Transform).AddComponent<Image>());
        var bar = root.AddComponent<SplitProgress>();
        root.SetActive(true);

        bar.SetValue(2);
        Assert.Equal(new[] { 1f, 1f, 0f, 0f }, images.Select(i => i.Color.A));
        // A value above the four segments lights them all and does not run past the end.
        bar.SetValue(9);
        Assert.All(images, i => Assert.Equal(1f, i.Color.A));
    }

    // The reference area fits, except where that would make the UI smaller than a 540 × 960 window's
    // at the same height (narrow windows): there the height sets the size.
    [Theory]
    [InlineData(1080, 1920, 1f, 1.0f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1920, 960, 1f, 0.5f)]
    [InlineData(360, 640, 1f, 0.3333f)]
    [InlineData(400, 960, 0f, 0.5f)]
    [InlineData(1080, 2340, 0f, 1.21875f)]
    public void ScalerFitsTheReferenceAreaButNeverShrinksBelowTheFloor(int width, int height, float match, float scale)
    {
        var world = new World();
        World.Current = world;
        world.Screen.Width = width;
        world.Screen.Height = height;
        var obj = new SceneObject(world, "canvas");
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>();
        var scaler = obj.AddComponent<KTCanvasScaler>();
        scaler.UpdateScale(new Vector2(width, height));
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        // The scale in each row is height / 1920, also where the match value is 0: 960 / 1920 =
        // 0.5 at 400 × 960. Three decimals let 0.3333 stand for 640 / 1920.
        Assert.Equal(scale, scaler.ScaleFactor, 3);
        Assert.True(1920f * scaler.ScaleFactor <= height + 0.5f, "the reference height always fits");
    }
}
