using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// A 3D coin that flies from where it is shown to its data's <see cref="FlyerEntityData.Target"/> on a
/// quadratic Bezier arc raised above the midpoint, then hides itself. The game itself shows none.
/// </summary>
public class FlyMoneyEntity : Entity
{
    /// <summary>Flight time in seconds.</summary>
    public float FlyTime = 0.6f;

    /// <summary>Height of the arc's control point above the midpoint.</summary>
    public float ArcHeight = 3f;

    public FlyerEntityData? Data;

    private Vector3 _start;
    private float _time;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Data = userData as FlyerEntityData;
        _start = CachedTransform.Position;
        _time = 0f;
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (Data is null) return;
        _time += elapseSeconds;
        float t = FlyTime > 0f ? MathEx.Clamp01(_time / FlyTime) : 1f;
        // The target may move while the coin flies, so the arc is rebuilt toward where it is now.
        Vector3 end = Data.Target is { } target && !target.SceneObject.IsDestroyed ? target.Position : Data.TargetPosition;
        Vector3 control = (_start + end) * 0.5f + new Vector3(0f, ArcHeight, 0f);
        CachedTransform.Position = BezierMath.Bezier_2(_start, control, end, t);
        if (t >= 1f) GameEntry.Entity.HideEntity(this);
    }
}
