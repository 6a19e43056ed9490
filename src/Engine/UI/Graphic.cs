namespace KTGF.Engine;

/// <summary>
/// Something drawn in a UI rect: an image or a text. Its colour is multiplied by the alpha of the
/// canvas groups above it; with <see cref="RaycastTarget"/> it catches touches (and makes the point
/// count as over a control).
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rectTransform;

    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rect this graphic fills; added to the object when missing.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform is { IsDestroyed: false }) return _rectTransform;
            _rectTransform = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return _rectTransform;
        }
    }

    /// <summary>The nearest canvas at or above this graphic.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The alpha of this graphic's colour times that of the canvas groups above.</summary>
    public float EffectiveAlpha => Color.A * (SceneObject.GetComponentInParent<CanvasGroup>()?.EffectiveAlpha ?? 1f);

    protected override void OnCreate() => _ = RectTransform;
}
