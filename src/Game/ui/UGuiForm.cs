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

    private Canvas? _cachedCanvas;
    private CanvasGroup? _canvasGroup;
    private readonly List<Canvas> _cachedCanvasContainer = new();
    // The dictionary key each localised text was made from, so a language switch can localise it again.
    private readonly List<(Text Text, string Key)> _localizedTexts = new();
    private int _languageGeneration;
    // The form's fades: one that is over (finished or stopped, so never stepped again) serves the next, and
    // opening or closing makes no iterator. Its UI group's helper steps them (see FadeRunner), so no routine either.
    private readonly List<FormFade> _fades = new(2);
    private RectTransform? _panel;

    public int OriginalDepth { get; private set; }

    public int Depth => _cachedCanvas?.SortOrder ?? 0;

    public static Font? MainFont => Run.MainFont;

    /// <summary>The design every form is made for, in canvas units, when its canvas scaler does not say.</summary>
    public static readonly System.Numerics.Vector2 DesignResolution = new(1080f, 1920f);

    /// <summary>
    /// The form's main panel, its panel named "panel" (see <see cref="MakePanels"/>); null for a form without
    /// one, such as the HUD.
    /// </summary>
    public RectTransform? Panel => _panel;

    /// <summary>How many open forms show a panel (see <see cref="OpenPanelRect"/>); a form open but unseen, such as the achievement banner between banners, does not count.</summary>
    public static int OpenPanelCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Run.OpenPanels.Count; i++)
                if (Run.OpenPanels[i].PanelShown) n++;
            return n;
        }
    }

    /// <summary>The screen rect (pixels, origin bottom-left) of the <paramref name="index"/>th shown panel of the open forms.</summary>
    public static UiRect OpenPanelRect(int index)
    {
        for (int i = 0; i < Run.OpenPanels.Count; i++)
        {
            if (!Run.OpenPanels[i].PanelShown) continue;
            if (index-- == 0) return Run.OpenPanels[i]._panel!.ScreenRect;
        }
        return default;
    }

    private bool PanelShown => _panel is not null && _panel.SceneObject.ActiveInHierarchy;

    // By reference, by hand: the list's own search would make its comparer at the first closing in play.
    private int OpenPanelIndex()
    {
        for (int i = 0; i < Run.OpenPanels.Count; i++)
            if (ReferenceEquals(Run.OpenPanels[i], this)) return i;
        return -1;
    }

    public static void SetMainTextFont(Font? mainFont)
    {
        if (mainFont is null) return;
        Run.MainFont = mainFont;
    }

    public void Close() => Close(false);

    /// <summary>How long the form fades in as it opens; a form may shorten it (to nothing, for reduced motion).</summary>
    protected virtual float OpenFadeTime => FadeTime;

    /// <summary>Whether Escape closes this form when it is the topmost such form (the pause then waits for the next Escape).</summary>
    public virtual bool ClosesOnEscape => false;

    /// <summary>True from a close request until the form opens again: a form fading out is not the one Escape closes.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>What Escape does to the form: it closes.</summary>
    public virtual void OnEscape() => Close();

    public void Close(bool ignoreFade)
    {
        IsClosing = true;
        StopAllRoutines();
        if (ignoreFade) GameEntry.UI.CloseUIForm(this);
        else StartFade(0f, FadeTime, closeAfter: true);
    }

    public void PlayUISound(int uiSoundId) => GameEntry.Sound.PlayUISound(uiSoundId);

    /// <summary>Stops the form's routines and its fades, which its UI group's helper may be stepping for it.</summary>
    public new void StopAllRoutines()
    {
        for (int i = 0; i < _fades.Count; i++) _fades[i].Stop();
        base.StopAllRoutines();
    }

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
        MakePanels();

        if (GetComponent<GraphicRaycaster>() is null) SceneObject.AddComponent<GraphicRaycaster>();
        // Sized for the form's canvases now, so a depth change as it opens grows nothing.
        SceneObject.GetComponentsInChildren(true, _cachedCanvasContainer);
        _cachedCanvasContainer.Clear();

        foreach (Text text in GetComponentsInChildren<Text>(true))
        {
            if (Run.MainFont is not null) text.Font = Run.MainFont;
            if (string.IsNullOrEmpty(text.Content)) continue;
            // Only dictionary keys are kept: other texts are the code's to fill ("0/6", the gold).
            if (GameEntry.Localization?.HasRawString(text.Content) == true) _localizedTexts.Add((text, text.Content));
            UIExtension.SetLocalText(text, text.Content);
        }
        _languageGeneration = GameLanguage.Generation;

        KTBehaviour.BindComponents(this, Transform);
        // The fades of the first opening and closing (the second for a close during the fade in), made with the form.
        _fades.Add(new FormFade(this));
        _fades.Add(new FormFade(this));
    }

    /// <summary>
    /// Every direct child that does not cover the whole form (a shade, a touch blocker, a HUD layer do) is a
    /// panel: it keeps the size it has in the form's design (a panel stretched across the design stops at the
    /// design's width on a wider screen, centred on its pivot) and shrinks as a whole where the screen is too
    /// small for it. So every form keeps its designed proportions at any window shape, and its rows are never
    /// pulled apart.
    /// </summary>
    private void MakePanels()
    {
        System.Numerics.Vector2 design = DesignResolution;
        for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasScaler>() is { } scaler)
            {
                design = scaler.ReferenceResolution;
                break;
            }
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].SceneObject;
            if (child.GetComponent<RectTransform>() is not { } panel) continue;
            if (panel.AnchorMin == System.Numerics.Vector2.Zero && panel.AnchorMax == System.Numerics.Vector2.One) continue;
            System.Numerics.Vector2 span = panel.AnchorMax - panel.AnchorMin;
            panel.MaxSize = new System.Numerics.Vector2(
                span.X > 0f ? design.X * span.X + panel.SizeDelta.X : 0f,
                span.Y > 0f ? design.Y * span.Y + panel.SizeDelta.Y : 0f);
            panel.FitInParent = true;
            if (_panel is null && child.Name == "panel") _panel = panel;
        }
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
        IsClosing = false;
        if (_panel is not null && OpenPanelIndex() < 0) Run.OpenPanels.Add(this);
        // A pooled form closed during a language switch catches up as it opens.
        if (_languageGeneration != GameLanguage.Generation) Relocalise();
        if (_canvasGroup is null) return;
        _canvasGroup.Alpha = 0f;
        StopAllRoutines();
        StartFade(1f, OpenFadeTime, closeAfter: false);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (OpenPanelIndex() is var at and >= 0) Run.OpenPanels.RemoveAt(at);
        // As the form's own routines stop with its object, so do the fades stepped for it.
        for (int i = 0; i < _fades.Count; i++) _fades[i].Stop();
    }

    protected override void OnResume()
    {
        base.OnResume();
        if (_canvasGroup is null) return;
        _canvasGroup.Alpha = 0f;
        StartFade(1f, FadeTime, closeAfter: false);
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

    private void StartFade(float alpha, float duration, bool closeAfter)
    {
        FormFade? fade = null;
        for (int i = 0; i < _fades.Count; i++)
        {
            if (!_fades[i].Done) continue;
            fade = _fades[i];
            _fades.RemoveAt(i);
            break;
        }
        fade ??= new FormFade(this);
        fade.Set(alpha, duration, closeAfter);
        _fades.Add(fade);
        // Without a group helper of the game's (a form made apart from the UI manager), the form runs it itself.
        if (UIForm?.UIGroup.Helper is UGuiGroupHelper helper && helper.Fades.Start(fade)) return;
        fade.Routine = base.StartRoutine(fade);
    }

    /// <summary>
    /// Steps the fades of one UI group's forms at each end of frame from one routine of the group's helper, which
    /// lasts as long as the group: each fade runs as a routine of its form's would (its first step as it starts,
    /// then one after each drawn frame, stopped with the form's routines), while opening or closing a form starts
    /// no routine of its own.
    /// </summary>
    internal sealed class FadeRunner(Behaviour owner) : IEnumerator
    {
        // Each fade with the run it was started for: a fade stopped and set again is a new run.
        private readonly List<(FormFade Fade, int Run)> _fades = new(4);
        private Routine? _routine;

        /// <summary>Gives the fade its first step and keeps it for the ends of frames; false when the helper cannot run routines.</summary>
        public bool Start(FormFade fade)
        {
            if (owner.IsDestroyed || !owner.Enabled || !owner.SceneObject.ActiveInHierarchy) return false;
            if (_routine is null || _routine.IsDone) _routine = owner.StartRoutine(this);
            if (_routine.IsDone) return false;
            if (Step(fade)) _fades.Add((fade, fade.Run));
            return true;
        }

        // A fade that throws is stopped and reported as a routine of its form's would be.
        private bool Step(FormFade fade)
        {
            try { return fade.MoveNext(); }
            catch (Exception e)
            {
                fade.Stop();
                owner.World.Faults.Report("Routine", fade.Form, e);
                return false;
            }
        }

        object IEnumerator.Current => WaitEndOfFrame.Instance;

        bool IEnumerator.MoveNext()
        {
            // Fades started by these steps wait for the next end of frame, as routines started now would.
            int count = _fades.Count, kept = 0;
            for (int i = 0; i < count; i++)
            {
                (FormFade fade, int run) = _fades[i];
                if (fade.Run != run || !fade.Running) continue;
                if (fade.Form.IsDestroyed || !fade.Form.SceneObject.ActiveInHierarchy)
                {
                    fade.Stop();
                    continue;
                }
                if (Step(fade)) _fades[kept++] = (fade, run);
            }
            for (int i = count; i < _fades.Count; i++) _fades[kept++] = _fades[i];
            _fades.RemoveRange(kept, _fades.Count - kept);
            return true;
        }

        void IEnumerator.Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// Fades the form's canvas group to an alpha over a duration, a step at each end of frame as
    /// <see cref="UIExtension.FadeToAlpha"/> does, then closes the form when asked (at once when it has no group).
    /// </summary>
    internal sealed class FormFade(UGuiForm form) : IEnumerator
    {
        private float _target, _duration, _time, _from;
        private bool _closeAfter, _started;

        public UGuiForm Form => form;

        /// <summary>Counts the fade's runs, each begun by <see cref="Set"/>.</summary>
        public int Run { get; private set; }

        /// <summary>True from <see cref="Set"/> until the fade ends or is stopped.</summary>
        public bool Running { get; private set; }

        /// <summary>The form's own routine running the fade, when no group helper steps it.</summary>
        public Routine? Routine;

        /// <summary>Over: never stepped again, free for the next fade.</summary>
        public bool Done => !Running || Routine is { IsDone: true };

        public void Set(float alpha, float duration, bool closeAfter)
        {
            (_target, _duration, _closeAfter) = (alpha, duration, closeAfter);
            _started = false;
            Run++;
            Running = true;
            Routine = null;
        }

        public void Stop() => Running = false;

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
                    // Real time: a form opened over the pause (game time standing still) fades in and out all the same.
                    _time += World.Current!.Time.UnscaledDeltaTime;
                    group.Alpha = MathEx.Lerp(_from, _target, _time / _duration);
                    return true;
                }
                group.Alpha = _target;
            }
            Running = false;
            if (_closeAfter)
            {
                _closeAfter = false;
                GameEntry.UI.CloseUIForm(form);
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        // The open forms that have a "panel" child, so a toast can keep off their rows; kept on open and close, read without garbage.
        public readonly List<UGuiForm> OpenPanels = new(8);
        public Font? MainFont;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
