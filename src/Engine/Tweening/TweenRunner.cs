/*
 * Keeps running scale tweens in one list that ScaleTo appends to and the frame step advances.
 * Replacing or killing a tween only sets IsDone; its entry stays, and is counted, until the sweep
 * at the end of the next frame step. Completion callbacks can therefore call ScaleTo or KillAll
 * without shifting the indices being walked.
 */
using System.Numerics;

namespace KTGF.Engine;

/// <summary>Steps scale tweens each frame with the scaled frame time; eased out (quadratic).</summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<Tween> _tweens = new();

    public int Count => _tweens.Count;

    /// <summary>Tweens the transform's uniform scale to <paramref name="value"/>, replacing a tween already running on it.</summary>
    public Tween ScaleTo(Transform target, float value, float duration)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].Target == target) _tweens[i].IsDone = true;
        var tween = new Tween(target, target.LocalScale.X, value, duration);
        if (duration <= 0f)
        {
            target.LocalScale = new Vector3(value);
            tween.IsDone = true;
            tween.OnComplete?.Invoke();
            return tween;
        }
        _tweens.Add(tween);
        return tween;
    }

    public void KillAll(Transform target)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].Target == target) _tweens[i].IsDone = true;
    }

    void IFrameSystem.OnFrame(World world)
    {
        float dt = world.Time.DeltaTime;
        // Taken before the loop, so a tween added by a completion callback first advances next
        // frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsDone) continue;
            if (t.Target.SceneObject.IsDestroyed) { t.IsDone = true; continue; }
            t.Elapsed += dt;
            float k = MathEx.Clamp01(t.Elapsed / t.Duration);
            // At half time k = 0.5 gives 1 - 0.25 = 0.75, so a tween from 1 to 2 stands at 1.75.
            float eased = 1f - (1f - k) * (1f - k);
            t.Target.LocalScale = new Vector3(t.From + (t.To - t.From) * eased);
            if (k >= 1f)
            {
                t.IsDone = true;
                if (t.OnComplete is { } done)
                {
                    // Catching here lets the remaining tweens step and the sweep below still run.
                    try { done(); }
                    catch (Exception e) { world.Faults.Report("Tween completion", done, e); }
                }
            }
        }
        _tweens.RemoveAll(static t => t.IsDone);
    }
}
