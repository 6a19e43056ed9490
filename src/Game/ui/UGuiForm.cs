using System.Collections;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Base of every screen: fills the screen, gives its texts the main font and localises them, binds its
/// annotated children, fades in on open and resume and out on close, and keeps its canvases' sort
/// orders in line with its depth in its UI group.
/// </summary>
public abstract class UGuiForm : UIFormLogic
{
    public const int DepthFactor = 100;
    public const float FadeTime = 0.3f;

    private static Font? s_MainFont;
    private Canvas? _cachedCanvas;
    private CanvasGroup? _canvasGroup;
    private readonly List<Canvas> _cachedCanvasContainer = new();
    // The dictionary key each localised text was made from, so a language switch can localise it again.
    private readonly List<(Text Text, string Key)> _localizedTexts = new();
    private int _languageGeneration;
    // The form's fades with the routines that run them: a fade whose routine is over (finished or
    // stopped, so never stepped again) serves the next one, and opening or closing makes no iterator.
    private readonly List<(FormFade Fade, Routine Routine)> _fades = new(2);

    public int OriginalDepth { get; private set; }

    public int Depth => _cachedCanvas?.SortOrder ?? 0;

    public static Font? MainFont => s_MainFont;

    /// <summary>Forgets the main font, as in a fresh process (start-up sets it again).</summary>
    public static void ResetMainTextFont() => s_MainFont = null;

    public static void SetMainTextFont(Font? mainFont)
    {
        if (mainFont is null) return;
        s_MainFont = mainFont;
    }

    public void Close() => Close(false);

    public void Close(bool ignoreFade)
    {
        StopAllRoutines();
        if (ignoreFade) GameEntry.UI.CloseUIForm(this);
        else StartFade(0f, closeAfter: true);
    }

    public void PlayUISound(int uiSoundId) => GameEntry.Sound.PlayUISound(uiSoundId);

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _cachedCanvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
        _cachedCanvas.OverrideSorting = true;
        OriginalDepth = _cachedCanvas.SortOrder;
        _canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

        RectTransform rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        rect.SizeDelta = System.Numerics.Vector2.Zero;

        if (GetComponent<GraphicRaycaster>() is null) SceneObject.AddComponent<GraphicRaycaster>();

        foreach (Text text in GetComponentsInChildren<Text>(true))
        {
            if (s_MainFont is not null) text.Font = s_MainFont;
            if (string.IsNullOrEmpty(text.Content)) continue;
            // Only dictionary keys are kept: other texts are the code's to fill ("0/6", the gold).
            if (GameEntry.Localization?.HasRawString(text.Content) == true) _localizedTexts.Add((text, text.Content));
            UIExtension.SetLocalText(text, text.Content);
        }
        _languageGeneration = GameLanguage.Generation;

        KTBehaviour.BindComponents(this, Transform);
    }

    /// <summary>Localises the form's texts again from their dictionary keys (after a language switch).</summary>
    public virtual void Relocalise()
    {
        _languageGeneration = GameLanguage.Generation;
        foreach ((Text text, string key) in _localizedTexts) UIExtension.SetLocalText(text, key);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // A pooled form closed during a language switch catches up as it opens.
        if (_languageGeneration != GameLanguage.Generation) Relocalise();
        if (_canvasGroup is null) return;
        _canvasGroup.Alpha = 0f;
        StopAllRoutines();
        StartFade(1f, closeAfter: false);
    }

    protected override void OnResume()
    {
        base.OnResume();
        if (_canvasGroup is null) return;
        _canvasGroup.Alpha = 0f;
        StartFade(1f, closeAfter: false);
    }

    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        int oldDepth = Depth;
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
        int deltaDepth = UGuiGroupHelper.DepthFactor * uiGroupDepth + DepthFactor * depthInUIGroup - oldDepth + OriginalDepth;
        _cachedCanvasContainer.Clear();
        SceneObject.GetComponentsInChildren(true, _cachedCanvasContainer);
        foreach (Canvas canvas in _cachedCanvasContainer) canvas.SortOrder += deltaDepth;
        _cachedCanvasContainer.Clear();
    }

    private void StartFade(float alpha, bool closeAfter)
    {
        FormFade? fade = null;
        for (int i = 0; i < _fades.Count; i++)
        {
            if (!_fades[i].Routine.IsDone) continue;
            fade = _fades[i].Fade;
            _fades.RemoveAt(i);
            break;
        }
        fade ??= new FormFade(this);
        fade.Set(alpha, FadeTime, closeAfter);
        _fades.Add((fade, StartRoutine(fade)));
    }

    /// <summary>
    /// Fades the form's canvas group to an alpha over a duration, a step at each end of frame as
    /// <see cref="UIExtension.FadeToAlpha"/> does, then closes the form when asked (at once when it has no group).
    /// </summary>
    private sealed class FormFade(UGuiForm form) : IEnumerator
    {
        private float _target, _duration, _time, _from;
        private bool _closeAfter, _started;

        public void Set(float alpha, float duration, bool closeAfter)
        {
            (_target, _duration, _closeAfter) = (alpha, duration, closeAfter);
            _started = false;
        }

        public object Current => WaitEndOfFrame.Instance;

        public bool MoveNext()
        {
            if (form._canvasGroup is { } group)
            {
                if (!_started)
                {
                    (_started, _time, _from) = (true, 0f, group.Alpha);
                }
                if (_time < _duration)
                {
                    _time += World.Current!.Time.DeltaTime;
                    group.Alpha = MathEx.Lerp(_from, _target, _time / _duration);
                    return true;
                }
                group.Alpha = _target;
            }
            if (_closeAfter)
            {
                _closeAfter = false;
                GameEntry.UI.CloseUIForm(form);
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
