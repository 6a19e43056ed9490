/*
 * Builds the worlds, root canvases and rects that the UI tests start from. NewWorld comes first,
 * RootCanvas puts a canvas into that world, and Rect or ImageAt hang children below any scene
 * object.
 */
using System.Numerics;
using KTGF.Engine;

namespace KTGF.Tests;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class UiTestScene
{
    public static World NewWorld(int width, int height)
    {
        var world = new World(seed: 1);
        world.Screen.Width = width;
        world.Screen.Height = height;
        // Each call replaces the current world, so the one built last is current.
        World.Current = world;
        return world;
    }

    public static Canvas RootCanvas(World world, string name = "Canvas", bool raycaster = true, Vector2? reference = null)
    {
        var obj = new SceneObject(world, name);
        obj.AddComponent<RectTransform>();
        Canvas canvas = obj.AddComponent<Canvas>();
        // Without a reference resolution no scaler is added, and canvas units stay equal to
        // pixels.
        if (reference is { } r) obj.AddComponent<CanvasScaler>().ReferenceResolution = r;
        if (raycaster) obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        // The world is taken from the parent, so a child cannot end up in a different world from
        // its parent.
        var obj = new SceneObject(parent.World, name, parent.Transform);
        RectTransform rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A centred fixed-size rect with an image on it.</summary>
    public static Image ImageAt(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        // Both anchors meet at the parent's centre, so the size delta is the whole size and the
        // position is an offset from that centre.
        RectTransform rt = Rect(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);
        return rt.SceneObject.AddComponent<Image>();
    }
}
