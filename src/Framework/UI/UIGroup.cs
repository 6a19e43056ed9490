using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// A stack of open forms, newest on top, with its own object and helper. After every change the
/// group refreshes from the top down: each form gets its depth in the group (1 at the bottom), the
/// forms below a form that pauses what it covers are paused, and every form but the top is covered.
/// </summary>
public sealed class UIGroup
{
    private readonly List<UIFormInstance> _forms = new();   // index 0 is the top
    private readonly List<UIFormInstance> _refreshBuffer = new();
    private int _depth;
    private bool _refreshing;
    private bool _refreshAgain;
    private bool _forceDepth;

    internal UIGroup(string name, int depth, SceneObject root, UIGroupHelperBase helper)
    {
        Name = name;
        _depth = depth;
        Root = root;
        Helper = helper;
        helper.SetDepth(depth);
    }

    public string Name { get; }

    /// <summary>The group's depth; changing it tells the helper and every form.</summary>
    public int Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            Helper.SetDepth(value);
            Refresh(forceDepth: true);
        }
    }

    /// <summary>The group's object ("UI Group - name"), parent of its forms.</summary>
    public SceneObject Root { get; }

    public UIGroupHelperBase Helper { get; }

    public int UIFormCount => _forms.Count;

    /// <summary>The top form, or null.</summary>
    public UIFormInstance? CurrentUIForm => _forms.Count > 0 ? _forms[0] : null;

    public bool HasUIForm(int serialId) => GetUIForm(serialId) is not null;

    public bool HasUIForm(string uiFormAssetName) => GetUIForm(uiFormAssetName) is not null;

    public UIFormInstance? GetUIForm(int serialId)
    {
        foreach (UIFormInstance f in _forms) if (f.SerialId == serialId) return f;
        return null;
    }

    public UIFormInstance? GetUIForm(string uiFormAssetName)
    {
        foreach (UIFormInstance f in _forms) if (f.UIFormAssetName == uiFormAssetName) return f;
        return null;
    }

    public UIFormInstance[] GetUIForms(string uiFormAssetName)
    {
        var hits = new List<UIFormInstance>();
        foreach (UIFormInstance f in _forms) if (f.UIFormAssetName == uiFormAssetName) hits.Add(f);
        return hits.ToArray();
    }

    /// <summary>The open forms, top first.</summary>
    public UIFormInstance[] GetAllUIForms() => _forms.ToArray();

    internal void AddOnTop(UIFormInstance form) => _forms.Insert(0, form);

    internal void Remove(UIFormInstance form) => _forms.RemoveInstance(form);

    internal bool MoveToTop(UIFormInstance form)
    {
        if (!_forms.RemoveInstance(form)) return false;
        _forms.Insert(0, form);
        return true;
    }

    /// <summary>Reassigns depths and pause/cover states; forms may open or close forms from these calls.</summary>
    internal void Refresh(bool forceDepth = false)
    {
        _forceDepth |= forceDepth;
        if (_refreshing)
        {
            _refreshAgain = true;
            return;
        }
        _refreshing = true;
        try
        {
            do
            {
                _refreshAgain = false;
                bool force = _forceDepth;
                _forceDepth = false;
                _refreshBuffer.Clear();
                _refreshBuffer.AddRange(_forms);
                bool pause = false;
                bool cover = false;
                int count = _refreshBuffer.Count;
                for (int i = 0; i < count && !_refreshAgain; i++)
                {
                    UIFormInstance f = _refreshBuffer[i];
                    if (!f.Open) continue;
                    // A form whose callback throws is logged and the group still settles the others.
                    try { RefreshOne(f, count - i, force, ref pause, ref cover); }
                    catch (Exception e) { UIComponent.Fault(f.Logic, "UI group refresh", e); }
                }
            }
            while (_refreshAgain);
        }
        finally
        {
            _refreshing = false;
            _refreshBuffer.Clear();
        }
    }

    private void RefreshOne(UIFormInstance f, int depth, bool force, ref bool pause, ref bool cover)
    {
        if (force || f.DepthInUIGroup != depth)
        {
            f.DepthInUIGroup = depth;
            f.Logic.OnDepthChanged(_depth, depth);
        }
        if (pause)
        {
            if (!f.Covered) { f.Covered = true; f.Logic.OnCover(); }
            if (!f.Paused) { f.Paused = true; f.Logic.OnPause(); }
            return;
        }
        if (f.Paused) { f.Paused = false; f.Logic.OnResume(); }
        if (f.PauseCoveredUIForm) pause = true;
        if (cover)
        {
            if (!f.Covered) { f.Covered = true; f.Logic.OnCover(); }
        }
        else
        {
            if (f.Covered) { f.Covered = false; f.Logic.OnReveal(); }
            cover = true;
        }
    }
}
