using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// A sprite (or a plain coloured rect without one) drawn over its rect, whole or filled in part.
/// Fill origins are listed on <see cref="KTGF.Engine.FillMethod"/>.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shows a whole texture as the sprite (convenient from content files).</summary>
    public Texture? SpriteTexture
    {
        get => Sprite?.Texture;
        set => Sprite = value is null ? null : Sprite.Create(value);
    }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathEx.Clamp01(value);
    }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect inside the rect (simple images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rect to the sprite's pixel size (at 100 pixels per unit); anchors collapse to the lower anchor.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        float k = 100f / Sprite.PixelsPerUnit;
        RectTransform rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Rect.Width * k, Sprite.Rect.Height * k);
    }

    /// <summary>The rect the sprite is drawn in: <paramref name="rect"/>, or the largest part of it with the sprite's aspect, kept at the pivot.</summary>
    public UiRect GetDrawRect(UiRect rect, Vector2 pivot)
    {
        if (!PreserveAspect || Sprite is null || Sprite.Rect.Width <= 0f || Sprite.Rect.Height <= 0f || rect.IsEmpty) return rect;
        float spriteAspect = Sprite.Rect.Width / Sprite.Rect.Height;
        float rectAspect = rect.Width / rect.Height;
        Vector2 size = spriteAspect > rectAspect
            ? new Vector2(rect.Width, rect.Width / spriteAspect)
            : new Vector2(rect.Height * spriteAspect, rect.Height);
        Vector2 p = rect.Min + pivot * rect.Size;
        return new UiRect(p - pivot * size, size);
    }
}
