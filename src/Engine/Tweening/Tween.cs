namespace KTGF.Engine;

/// <summary>A running tween of a transform's uniform scale.</summary>
public sealed class Tween
{
    internal Tween(Transform target, float from, float to, float duration)
    {
        Target = target;
        From = from;
        To = to;
        Duration = duration;
    }

    public Transform Target { get; }
    public float From { get; }
    public float To { get; }
    public float Duration { get; }
    public float Elapsed { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>Called once when the tween reaches its value (not when it is replaced or killed).</summary>
    public Action? OnComplete { get; set; }

    public void Kill() => IsDone = true;
}
