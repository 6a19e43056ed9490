using System.Collections;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The delay runner: runs callbacks after a wait in scaled game time. Delays started through
/// <see cref="DelayCallback"/> run on this object, so they outlive the caller's object.
/// </summary>
public sealed class IEnumeratorHelper : SingletonBehaviour<IEnumeratorHelper>
{
    /// <summary>A routine that waits <paramref name="time"/> seconds, then calls <paramref name="action"/> when set.</summary>
    public IEnumerator Delay(float time, Action? action)
    {
        yield return new WaitSeconds(time);
        action?.Invoke();
    }

    /// <summary>Starts <see cref="Delay"/> on the delay runner; the handle cancels it through <see cref="Stop"/>.</summary>
    public Routine DelayCallback(float time, Action? action) => StartRoutine(Delay(time, action));

    /// <summary>Cancels a started delay; its callback never runs.</summary>
    public void Stop(Routine? routine) => StopRoutine(routine);
}
