using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>The control hint: a finger image tracing a figure-eight over a slide area until the player touches.</summary>
public class JoystickControlGuideView : Behaviour
{
    private RectTransform? _finger = null; // set in the content
    private RectTransform? _slidRect = null; // set in the content

    /// <summary>Angular speed in radians per second.</summary>
    private float _speed = MathF.PI;

    /// <summary>Fraction (0…1) of the half-size the finger travels.</summary>
    private float _offsetOfPercentage = 0.8f;

    private Vector2 cachedAnchoredPosition;
    private float _w;
    private float _h;

    /// <summary>The finger's last computed anchored position.</summary>
    public Vector2 CachedAnchoredPosition => cachedAnchoredPosition;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Unset in the content, the hint uses its own rect and its child "finger", so the piece can be
        // copied into any form without rewriting references.
        _slidRect ??= GetComponent<RectTransform>();
        _finger ??= Transform.Find("finger")?.SceneObject.GetComponent<RectTransform>();
        if (_slidRect is null) return;
        Vector2 size = _slidRect.Size;
        _w = size.X * 0.5f;
        _h = size.Y * 0.5f;
    }

    protected override void OnFrame()
    {
        float t = World.Time.TimeSinceLevelLoad;
        float k = MathEx.Clamp01(_offsetOfPercentage);
        cachedAnchoredPosition = new Vector2(MathF.Sin(_speed * t) * _w * k, MathF.Sin(2f * _speed * t) * _h * k);
        if (_finger is not null) _finger.AnchoredPosition = cachedAnchoredPosition;
    }
}
