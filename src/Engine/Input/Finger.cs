using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// One touch (or the mouse's left button, as finger 0). Screen positions are in pixels with the
/// origin at the bottom-left corner and y up. The object is reused for a later touch once the frame
/// after its lift begins, so keep its <see cref="Index"/> or values, not the finger, past its up event.
/// </summary>
public sealed class Finger
{
    internal Finger(int index) => Index = index;

    public int Index { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 LastScreenPosition { get; internal set; }
    public Vector2 StartScreenPosition { get; internal set; }

    /// <summary>Whether the touch began over a UI control.</summary>
    public bool StartedOverControl { get; internal set; }

    public bool IsDown { get; internal set; }

    /// <summary>Seconds since the touch began.</summary>
    public float Age { get; internal set; }

    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;
}
