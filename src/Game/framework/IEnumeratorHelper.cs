using System.Collections;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The delay runner: runs callbacks after a wait in scaled game time. Delays started through
/// <see cref="DelayCallback(float, Action?)"/> run on this object, so they outlive the caller's object.
/// </summary>
public sealed class IEnumeratorHelper : SingletonBehaviour<IEnumeratorHelper>
{
    // Handle-less delays: plain entries in reused lists, sized for a grown deck sold at once, so a
    // delay per sale makes no garbage.
    private readonly List<Timed> _timed = new(32);
    private readonly List<Timed> _due = new(32);

    private readonly struct Timed(float at, int afterFrame, Action<object> action, object state)
    {
        public readonly float At = at;
        public readonly int AfterFrame = afterFrame;
        public readonly Action<object> Action = action;
        public readonly object State = state;
    }

    /// <summary>A routine that waits <paramref name="time"/> seconds, then calls <paramref name="action"/> when set.</summary>
    public IEnumerator Delay(float time, Action? action)
    {
        yield return new WaitSeconds(time);
        action?.Invoke();
    }

    /// <summary>Starts <see cref="Delay"/> on the delay runner; the handle cancels it through <see cref="Stop"/>.</summary>
    public Routine DelayCallback(float time, Action? action) => StartRoutine(Delay(time, action));

    /// <summary>
    /// Calls <paramref name="action"/> with <paramref name="state"/> after <paramref name="time"/> seconds of
    /// scaled game time, at the earliest on the next frame, like a started delay; it has no handle and
    /// cannot be stopped. Pass a cached (static) action so that nothing is allocated.
    /// </summary>
    public void DelayCallback(float time, Action<object> action, object state)
    {
        ArgumentNullException.ThrowIfNull(action);
        _timed.Add(new Timed(World.Time.Time + time, World.Time.FrameCount, action, state));
    }

    /// <summary>Handle-less delays still waiting.</summary>
    public int PendingDelays => _timed.Count;

    /// <summary>Cancels a started delay; its callback never runs.</summary>
    public void Stop(Routine? routine) => StopRoutine(routine);

    protected override void OnAfterFrame()
    {
        if (_timed.Count == 0) return;
        GameTime time = World.Time;
        int kept = 0;
        for (int i = 0; i < _timed.Count; i++)
        {
            Timed t = _timed[i];
            if (time.FrameCount > t.AfterFrame && time.Time >= t.At) _due.Add(t);
            else _timed[kept++] = t;
        }
        _timed.RemoveRange(kept, _timed.Count - kept);
        // Called after the list is settled: a callback may start another delay.
        for (int i = 0; i < _due.Count; i++)
        {
            try { _due[i].Action(_due[i].State); }
            catch (Exception e) { World.Faults.Report("Delay callback", this, e); }
        }
        _due.Clear();
    }

    // Like the routines of an object that goes inactive, its waiting delays are dropped.
    protected override void OnDeactivate()
    {
        _timed.Clear();
        base.OnDeactivate();
    }
}
