using System.Collections;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Keeps its panel invisible (canvas-group alpha 0) for <c>_delayTime</c> seconds of scaled time each
/// time the panel becomes active, then shows it and raises <see cref="OnActiveEvent"/>. A panel
/// switched off before the delay ends stays at alpha 0 and raises nothing.
/// </summary>
public sealed class DelayActive : Behaviour
{
    public delegate void ActiveHandler();

    /// <summary>Raised when the panel becomes visible.</summary>
    public event ActiveHandler? OnActiveEvent;

    private float _delayTime = 1.5f;
    private CanvasGroup _canvasGroup = null!;
    private WaitSeconds? _wait;

    protected override void OnCreate()
    {
        base.OnCreate();
        _canvasGroup = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
    }

    protected override void OnActivate()
    {
        _canvasGroup.Alpha = 0f;
        StartRoutine(ShowAfterDelay());
    }

    protected override void OnDeactivate() => StopAllRoutines();

    private IEnumerator ShowAfterDelay()
    {
        yield return _wait ??= new WaitSeconds(_delayTime);
        _canvasGroup.Alpha = 1f;
        OnActiveEvent?.Invoke();
    }
}
