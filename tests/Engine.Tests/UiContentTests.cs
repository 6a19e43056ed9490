/*
 * Checks that UI content loads from real asset files and from template JSON. Assets finds the
 * assets folder on disk and registers the render and UI loaders, so these tests need that folder
 * to be reachable from the test output directory. The template test parses a form, instantiates it
 * into a test world, and reads the components back to see that each named field arrived with the
 * right type.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class UiContentTests
{
    private static AssetDatabase Assets()
    {
        // FindRoot gives null when there is no assets folder, and the exception then states the
        // cause instead of a later load failing.
        string root = AssetDatabase.FindRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("assets folder not found");
        var db = new AssetDatabase(root);
        RenderAssets.Register(db);
        UiAssets.Register(db);
        return db;
    }

    [Fact]
    public void TheGameFontDescriptorAndTtfFilesLoadAsFonts()
    {
        AssetDatabase db = Assets();

        Font font = db.Load<Font>("Assets/GameMain/Fonts/HanSans SDF.asset");
        Assert.Equal(48, font.BaseSize);
        Assert.True(db.Exists(font.TtfPath));
        Assert.True(db.Exists(font.FallbackTtfPath!));
        // Asking for the same path as a plain object must return the instance already loaded, not
        // a second font.
        Assert.Same(font, db.Load(("Assets/GameMain/Fonts/HanSans SDF.asset"), typeof(object)));

        Assert.IsType<Font>(db.Load("Assets/GameMain/Fonts/Roboto-Regular.ttf", typeof(object)));
    }

    [Fact]
    public void UiComponentsAreBuiltFromTemplateFieldsByName()
    {
        // Enums are written by name, vectors and colours as number arrays, and the font as an
        // asset reference that is loaded while the template is built.
        const string json = """
        {"object": {"name": "Form", "components": [
            {"type": "KTGF.Engine.RectTransform"},
            {"type": "KTGF.Engine.Canvas", "fields": {"SortOrder": 3, "OverrideSorting": true}},
            {"type": "KTGF.Engine.CanvasGroup", "fields": {"Alpha": 0.5}},
            {"type": "KTGF.Engine.GraphicRaycaster"}],
          "children": [
            {"name": "bar", "components": [
              {"type": "KTGF.Engine.RectTransform", "fields": {"AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1], "SizeDelta": [-40, 60], "AnchoredPosition": [0, -20]}},
              {"type": "KTGF.Engine.Image", "fields": {"Type": "Filled", "FillMethod": "Horizontal", "FillAmount": 0.5, "Color": [0.3, 0.8, 0.4, 1]}}]},
            {"name": "label", "components": [
              {"type": "KTGF.Engine.RectTransform"},
              {"type": "KTGF.Engine.Text", "fields": {"Content": "12/12", "FontSize": 36, "Alignment": "MiddleCenter",
                "Font": {"asset": "Assets/GameMain/Fonts/HanSans SDF.asset"}}},
              {"type": "KTGF.Engine.Button"}]}]}}
        """;
        World world = UiTestScene.NewWorld(540, 960);
        Template template = Template.Parse("Test/Form.template", json, Assets());
        SceneObject form = template.Instantiate(world);

        Image bar = form.Find("bar")!.GetComponent<Image>()!;
        Text label = form.Find("label")!.GetComponent<Text>()!;
        Assert.Equal(ImageType.Filled, bar.Type);
        Assert.Equal(0.5f, bar.FillAmount);
        // The anchors span the full width, so SizeDelta is added to it: 540 - 40 = 500. Vertically
        // both anchors sit at 1, so the height is the 60 itself.
        Assert.Equal(new Vector2(500, 60), bar.RectTransform.Size);
        Assert.Equal(TextAnchor.MiddleCenter, label.Alignment);
        Assert.Equal("12/12", label.Content);
        Assert.Equal(48, label.Font!.BaseSize);
        Assert.Equal(3, form.GetComponent<Canvas>()!.SortOrder);
        // Dividing by the bar's own alpha leaves only the 0.5 that comes from the form's
        // CanvasGroup.
        Assert.Equal(0.5f, bar.EffectiveAlpha * 1f / bar.Color.A, 5);
    }
}
