using System.Numerics;

namespace KTGF.Engine;

/// <summary>A region of a texture shown by images. <see cref="Rect"/> is in texture pixels, origin bottom-left.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, UiRect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
    }

    public Texture Texture { get; }
    public UiRect Rect { get; }

    /// <summary>The sprite's pivot as a fraction of its rect.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public string Name => Texture.Name;

    public static Sprite Create(Texture texture, UiRect rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        new(texture, rect, pivot, pixelsPerUnit);

    /// <summary>A sprite covering the whole texture, pivot at its lower-left corner.</summary>
    public static Sprite Create(Texture texture) => new(texture, new UiRect(0f, 0f, texture.Width, texture.Height), Vector2.Zero);

    /// <summary>The sprite's rect in texture fractions (0..1, origin bottom-left).</summary>
    public UiRect UvRect
    {
        get
        {
            float w = MathF.Max(1, Texture.Width), h = MathF.Max(1, Texture.Height);
            return new UiRect(Rect.X / w, Rect.Y / h, Rect.Width / w, Rect.Height / h);
        }
    }

    public override string ToString() => $"Sprite({Texture.Name} {Rect})";
}
