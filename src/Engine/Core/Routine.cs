using System.Collections;

namespace KTGF.Engine;

/// <summary>Yield this from a routine to wait a number of seconds of scaled game time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield this from a routine to resume after the frame has been drawn.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>
/// A running timed routine. Yield null to wait one frame, a <see cref="WaitSeconds"/>, a
/// <see cref="WaitEndOfFrame"/>, another <see cref="Routine"/> to wait for it, or an
/// <see cref="IEnumerator"/> to run it nested.
/// </summary>
public sealed class Routine
{
    // The running iterator, and those it was nested in (made only when a routine nests: most never do).
    private IEnumerator _top;
    private Stack<IEnumerator>? _outer;
    internal enum WaitKind { None, NextFrame, Seconds, EndOfFrame, Routine }

    internal WaitKind Wait;
    internal float ResumeTime;
    internal int ResumeFrame;
    internal Routine? Awaited;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Advance(GameTime time)
    {
        while (!IsDone)
        {
            IEnumerator top = _top;
            if (!top.MoveNext())
            {
                if (_outer is null || _outer.Count == 0) { IsDone = true; return; }
                _top = _outer.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Wait = WaitKind.NextFrame;
                    ResumeFrame = time.FrameCount + 1;
                    return;
                case WaitSeconds w:
                    Wait = WaitKind.Seconds;
                    ResumeTime = time.Time + w.Seconds;
                    ResumeFrame = time.FrameCount + 1;
                    return;
                case WaitEndOfFrame:
                    Wait = WaitKind.EndOfFrame;
                    return;
                case Routine r:
                    Wait = WaitKind.Routine;
                    Awaited = r;
                    ResumeFrame = time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>()).Push(top);
                    _top = nested;
                    continue;
                default:
                    Wait = WaitKind.NextFrame;
                    ResumeFrame = time.FrameCount + 1;
                    return;
            }
        }
    }
}
