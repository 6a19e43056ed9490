/*
 * Advances a world's unfinished routines when their waits are over. Start runs a body at once up
 * to its first wait and queues it only if it is not done by then. ResumeTimed and ResumeEndOfFrame
 * share one pass that differs only in the wait kinds it accepts. Stopping merely marks a routine
 * done; the end of the next pass drops it from the queue.
 */
using System.Collections;

namespace KTGF.Engine;

/// <summary>Steps every routine of a world at the two points of the frame where routines resume.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Routines started during a pass wait here until it ends. Otherwise one started in the
    /// end-of-frame pass that yields WaitEndOfFrame would resume again in that same pass, since
    /// that wait checks no frame number.
    /// </summary>
    private readonly List<Routine> _pending = new();
    private bool _running;

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count + _pending.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.Live)
        {
            Log.Warning($"Routine not started: '{owner}' is inactive.");
            routine.Stop();
            return routine;
        }
        (owner.Routines ??= new List<Routine>()).Add(routine);
        // The owner already lists the routine, so a StopAll reached from inside this first run
        // stops it too.
        Advance(routine);
        if (!routine.IsDone)
        {
            if (_running) _pending.Add(routine); else _routines.Add(routine);
        }
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.Routines is null) return;
        foreach (Routine r in owner.Routines) r.Stop();
        owner.Routines.Clear();
    }

    // A routine that throws is stopped (its iterator cannot go on) and logged; the others still run.
    private void Advance(Routine r)
    {
        try { r.Advance(_world.Time); }
        catch (Exception e)
        {
            r.Stop();
            _world.Faults.Report("Routine", r.Owner, e);
        }
    }

    /// <summary>Resumes routines waiting on frames, seconds or other routines.</summary>
    internal void ResumeTimed() => Resume(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        GameTime time = _world.Time;
        _running = true;
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (r.IsDone) continue;
            // ResumeFrame is the yielding frame plus one, so even a zero-second wait yielded in
            // frame 10 resumes in frame 11 at the earliest.
            bool ready = r.Wait switch
            {
                Routine.WaitKind.EndOfFrame => endOfFrame,
                Routine.WaitKind.NextFrame => !endOfFrame && time.FrameCount >= r.ResumeFrame,
                Routine.WaitKind.Seconds => !endOfFrame && time.FrameCount >= r.ResumeFrame && time.Time >= r.ResumeTime,
                Routine.WaitKind.Routine => !endOfFrame && time.FrameCount >= r.ResumeFrame && (r.Awaited?.IsDone ?? true),
                _ => false,
            };
            if (ready) Advance(r);
        }
        _running = false;
        // Compacts in place once no index is in use: of A, done B, C, the C moves to slot 1 and
        // the leftover last slot is cut.
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (r.IsDone) { r.Owner.Routines?.Remove(r); continue; }
            _routines[kept++] = r;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
        if (_pending.Count > 0)
        {
            foreach (Routine r in _pending) if (!r.IsDone) _routines.Add(r);
            _pending.Clear();
        }
    }
}
