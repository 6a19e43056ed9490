using System.Collections;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The launcher's splash: the optional health notice, a progress bar that mixes simulated progress with
/// the real progress of the first level load, and a short fade once that level has loaded. Start-up holds it
/// for its first second (<see cref="Hold"/>) while the loads already run under it: the bar shows and the
/// dismiss begins only once that second has passed.
/// </summary>
public class SplashView : Behaviour
{
    public static SplashView? Instance { get => Run.Instance; set => Run.Instance = value; }

    public float SimuProgressValue;
    public float RealProgressValue;

    private CanvasGroup? _mainGroup;
    private CanvasGroup? _health;
    private SceneObject? _progress;
    private Image? _progressBar;
    private Text? _progressTip;
    private Text? _errorTip;
    private readonly List<(Text Text, string Key)> _localizedTexts = new();
    private bool _simulate;
    private bool _dismissing;
    private bool _failed;
    private readonly float _simulateSpeed = 0.1f;
    private float _progressValueToShow;
    private float _heldUntil;
    private bool _wasHeld;
    private readonly float maxSimuProgressValue = 0.9f;

    public float ProgressValueToShow => _progressValueToShow;
    public bool Simulating => _simulate;

    /// <summary>
    /// True while start-up's loads run under the bar: from the first load step until the level has loaded
    /// and the dismiss begins, unless a step failed. Each step takes a frame, so the host may draw these
    /// frames faster; the wait before and the dismiss after count game time and are not shortened.
    /// </summary>
    public bool Loading => _simulate && !_dismissing && !_failed;

    /// <summary>How far the bar is drawn (its fill amount), 0 … 1.</summary>
    public float BarFill => _progressBar?.FillAmount ?? 0f;

    protected override void OnCreate()
    {
        Instance = this;
        _mainGroup = GetComponent<CanvasGroup>();
        _health = Transform.FindDeep("splash_health")?.SceneObject.GetComponent<CanvasGroup>();
        _progress = Transform.FindDeep("progress")?.SceneObject;
        _progressBar = Transform.FindDeep("progressBar")?.SceneObject.GetComponent<Image>();
        _progressTip = Transform.FindDeep("progressTip")?.SceneObject.GetComponent<Text>();
        _errorTip = Transform.FindDeep("errorTip")?.SceneObject.GetComponent<Text>();
        foreach (Text text in GetComponentsInChildren<Text>(true))
        {
            if (string.IsNullOrEmpty(text.Content)) continue;
            _localizedTexts.Add((text, text.Content));
            // The splash is drawn from the very first frame, before start-up knows the language:
            // its texts stay empty until ShowHealth localises them, so no dictionary key is ever seen.
            text.Content = "";
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstFrame() => UpdateProgress();

    /// <summary>
    /// Shows or hides the health notice. Start-up calls it once the language and the built-in
    /// dictionary are known, so the splash's texts (title, notice) are localised here as well.
    /// </summary>
    public void ShowHealth(bool show)
    {
        if (_health is not null) _health.Alpha = show ? 1f : 0f;
        foreach ((Text text, string key) in _localizedTexts) UIExtension.SetLocalText(text, key);
    }

    /// <summary>Holds the splash for <paramref name="seconds"/> of game time from now: its bar stays hidden and its dismiss waits.</summary>
    public void Hold(float seconds)
    {
        _heldUntil = World.Time.Time + seconds;
        _wasHeld = true;
        UpdateProgress();
    }

    /// <summary>True during the hold (<see cref="Hold"/>).</summary>
    public bool Held => World.Time.Time < _heldUntil;

    public void StartSimulate() => _simulate = true;

    public void PauseSimulate() => _simulate = false;

    public void AddSimuProgress(float value)
    {
        SimuProgressValue = MathEx.Clamp(SimuProgressValue + value, 0f, maxSimuProgressValue);
        UpdateProgress();
    }

    public void SetRealProgress(float value)
    {
        RealProgressValue = MathEx.Clamp(RealProgressValue + value, 0f, 1f);
        UpdateProgress();
    }

    /// <summary>Shows a start-up failure under the bar, so the player is not left in front of a silent bar.</summary>
    public void ShowError(string message)
    {
        _failed = true;
        if (_errorTip is null) return;
        _errorTip.SceneObject.SetActive(true);
        _errorTip.Content = message;
    }

    public void DestroySelf()
    {
        _simulate = false;
        World.Destroy(SceneObject);
    }

    public void DestroySelfByAnim()
    {
        _dismissing = true;
        StartRoutine(DismissRoutine());
    }

    private void UpdateProgress()
    {
        float v = MathF.Max(SimuProgressValue, RealProgressValue);
        _progressValueToShow = v;
        if (_progress is null) return;
        if (v <= 0f || Held)
        {
            _progress.SetActive(false);
            return;
        }
        if (!_progress.ActiveSelf) _progress.SetActive(true);
        if (_progressTip is not null) UIExtension.SetLocalText(_progressTip, "Loading.progress", (int)MathF.Floor(v * 100f));
    }

    protected override void OnFrame()
    {
        // The bar shows, and starts to fill, once the hold is over.
        if (_wasHeld)
        {
            if (Held) return;
            _wasHeld = false;
            UpdateProgress();
        }
        if (_progressBar is not null)
        {
            float fill = MathEx.Lerp(_progressBar.FillAmount, _progressValueToShow, 0.5f);
            // Halving the gap never closes it; the last sliver snaps so a full bar reads as full.
            if (MathF.Abs(_progressValueToShow - fill) < 0.002f) fill = _progressValueToShow;
            _progressBar.FillAmount = fill;
        }
        if (_simulate) AddSimuProgress(_simulateSpeed * World.Time.DeltaTime);
    }

    private IEnumerator DismissRoutine()
    {
        // The level may have loaded within the hold: the splash keeps its second first.
        while (Held) yield return null;
        // The dismiss starts once the level has loaded, so the load is complete: the bar fills to
        // 100 % during the wait instead of fading at the few per cent of the first progress report.
        RealProgressValue = 1f;
        UpdateProgress();
        yield return new WaitSeconds(0.6f);
        // At a low frame rate the halving steps may still be short of full: the fade starts from a full bar.
        if (_progressBar is not null) _progressBar.FillAmount = _progressValueToShow;
        if (_mainGroup is not null)
        {
            float from = _mainGroup.Alpha;
            float elapsed = 0f;
            while (elapsed < 0.1f)
            {
                elapsed += World.Time.DeltaTime;
                _mainGroup.Alpha = MathEx.Lerp(from, 0.5f, elapsed / 0.1f);
                yield return null;
            }
            _mainGroup.Alpha = 0.5f;
        }
        DestroySelf();
    }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public SplashView? Instance;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
