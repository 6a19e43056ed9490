using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The UI manager. Opens forms from ".template" assets (whose root carries the form's
/// <see cref="UIFormLogic"/>) into named UI groups under <see cref="InstanceRoot"/>, pools closed
/// form objects, and steps every open form's <see cref="UIFormLogic.OnUpdate"/> once per frame.
/// Openings complete on a later frame and report through the event pool
/// (<see cref="OpenUIFormSuccessEventArgs"/> or <see cref="OpenUIFormFailureEventArgs"/>); closings
/// are immediate and report <see cref="CloseUIFormCompleteEventArgs"/>.
/// </summary>
public sealed class UIComponent : FrameworkComponent, IFrameworkUpdatable, ITemplateRequestHandler<UIComponent.OpenRequest>
{
    /// <summary>Content setting: the groups made when the component is created.</summary>
    public UIGroupSettings[] UIGroups = Array.Empty<UIGroupSettings>();

    /// <summary>Content setting: the object under which the group objects are made (this object when unset).</summary>
    public Transform? InstanceRoot;

    /// <summary>Content setting: full name of the <see cref="UIGroupHelperBase"/> type put on each group's object.</summary>
    public string UIGroupHelperTypeName = "";

    /// <summary>Content setting: closed form objects kept for reuse; the oldest beyond this are destroyed.</summary>
    public int InstanceCapacity = 16;

    private readonly List<UIGroup> _groups = new();
    // Room for more forms open at once than the game ever shows, so opening one grows neither list.
    private readonly List<UIFormInstance> _open = new(2 * FormsInFlight);
    private readonly List<UIFormInstance> _updateBuffer = new(2 * FormsInFlight);
    private readonly List<UIFormInstance> _pool = new();
    private readonly TemplateRequestQueue<OpenRequest> _requests;
    private Type? _helperType;
    private int _serial;
    private bool _created;

    // Forms opening or closing at once, at most, in a game with a handful of forms.
    private const int FormsInFlight = 4;

    public UIComponent()
    {
        _requests = new TemplateRequestQueue<OpenRequest>(this);
        // Made now, so the first visit to a form mid-game makes no request and no event of its own.
        _requests.Reserve(FormsInFlight);
        ReferencePool.Reserve<OpenUIFormSuccessEventArgs>(FormsInFlight);
        ReferencePool.Reserve<CloseUIFormCompleteEventArgs>(FormsInFlight);
    }

    public int UIGroupCount => _groups.Count;

    protected override void OnCreate()
    {
        base.OnCreate();
        FrameworkLoop.Register(FrameworkLoop.OrderUI, this);
        _created = true;
        foreach (UIGroupSettings g in UIGroups)
            if (!AddUIGroup(g.Name, g.Depth)) Log.Warning($"Add UI group '{g.Name}' failure.");
    }

    protected override void OnDestroyed() => FrameworkLoop.Unregister(this);

    // ---- groups ----

    public bool HasUIGroup(string uiGroupName) => GetUIGroup(uiGroupName) is not null;

    public UIGroup? GetUIGroup(string uiGroupName)
    {
        foreach (UIGroup g in _groups) if (g.Name == uiGroupName) return g;
        return null;
    }

    public UIGroup[] GetAllUIGroups() => _groups.ToArray();

    /// <summary>Adds a group with its object "UI Group - name" and helper; false when the name is empty or taken.</summary>
    public bool AddUIGroup(string uiGroupName, int depth = 0)
    {
        if (string.IsNullOrEmpty(uiGroupName) || HasUIGroup(uiGroupName)) return false;
        if (!_created) throw new InvalidOperationException("The UI component is not created yet.");
        Transform parent = InstanceRoot is { SceneObject.IsDestroyed: false } root ? root : Transform;
        var obj = new SceneObject(World, $"UI Group - {uiGroupName}", parent);
        var helper = (UIGroupHelperBase)obj.AddComponent(HelperType());
        _groups.Add(new UIGroup(uiGroupName, depth, obj, helper));
        return true;
    }

    private Type HelperType()
    {
        if (_helperType is not null) return _helperType;
        _helperType = typeof(DefaultUIGroupHelper);
        if (string.IsNullOrEmpty(UIGroupHelperTypeName)) return _helperType;
        Type? found = Type.GetType(UIGroupHelperTypeName);
        if (found is null)
            foreach (System.Reflection.Assembly a in AppDomain.CurrentDomain.GetAssemblies())
                if ((found = a.GetType(UIGroupHelperTypeName)) is not null) break;
        if (found is null || !typeof(UIGroupHelperBase).IsAssignableFrom(found) || found.IsAbstract)
            Log.Error($"Can not create UI group helper '{UIGroupHelperTypeName}'; using the default one.");
        else _helperType = found;
        return _helperType;
    }

    // ---- queries ----

    public bool HasUIForm(int serialId) => GetUIForm(serialId) is not null;

    public bool HasUIForm(string uiFormAssetName) => GetUIForm(uiFormAssetName) is not null;

    public UIFormInstance? GetUIForm(int serialId)
    {
        foreach (UIFormInstance f in _open) if (f.SerialId == serialId) return f;
        return null;
    }

    public UIFormInstance? GetUIForm(string uiFormAssetName)
    {
        foreach (UIFormInstance f in _open) if (f.UIFormAssetName == uiFormAssetName) return f;
        return null;
    }

    public UIFormInstance[] GetUIForms(string uiFormAssetName)
    {
        var hits = new List<UIFormInstance>();
        foreach (UIFormInstance f in _open) if (f.UIFormAssetName == uiFormAssetName) hits.Add(f);
        return hits.ToArray();
    }

    public UIFormInstance[] GetAllLoadedUIForms() => _open.ToArray();

    public int[] GetAllLoadingUIFormSerialIds() => _requests.GetIds();

    public bool IsLoadingUIForm(int serialId) => _requests.Contains(serialId);

    /// <summary>True while an opening of the form loads (a preload of it does not count: it opens nothing).</summary>
    public bool IsLoadingUIForm(string uiFormAssetName) => _requests.ContainsAsset(uiFormAssetName, static r => !r.Preload);

    /// <summary>True while the form is open (opened and not yet closed).</summary>
    public bool IsValidUIForm(UIFormLogic uiForm) => uiForm.UIForm is { Open: true };

    // ---- open ----

    /// <summary>
    /// Opens the form made from the template <paramref name="uiFormAssetName"/> on top of the named
    /// group and returns its serial id. Completes on a later frame: a closed object of the same asset
    /// is reused from the pool, else the template is loaded and instantiated under the group's object.
    /// With <paramref name="pauseCoveredUIForm"/> the forms below it are paused while it is open.
    /// </summary>
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority, bool pauseCoveredUIForm, object? userData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(uiFormAssetName);
        int serialId = ++_serial;
        OpenRequest request = _requests.Add(serialId, uiFormAssetName, uiGroupName, userData, World.Time.FrameCount);
        request.PauseCovered = pauseCoveredUIForm;
        if (!HasUIGroup(uiGroupName)) _requests.FailLater(request, $"UI group '{uiGroupName}' does not exist.");
        else if ((request.Pooled = TakePooled(uiFormAssetName)) is not null) _requests.Defer(request);
        else _requests.Load(request, priority, "There is no resource component to load the UI form template.");
        return serialId;
    }

    public int OpenUIForm(string uiFormAssetName, string uiGroupName, object? userData = null) =>
        OpenUIForm(uiFormAssetName, uiGroupName, 0, false, userData);

    /// <summary>
    /// Makes the form from its template ahead of its first opening and keeps it closed in the pool, so
    /// that opening it mid-game reuses it instead of loading and building it then. Completes on a later
    /// frame and opens nothing; does nothing when one is pooled, open or being preloaded already. False
    /// when the group does not exist.
    /// </summary>
    public bool PreloadUIForm(string uiFormAssetName, string uiGroupName, int priority = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(uiFormAssetName);
        if (!HasUIGroup(uiGroupName)) return false;
        foreach (UIFormInstance f in _pool)
            if (f.UIFormAssetName == uiFormAssetName && !f.Handle.IsDestroyed) return true;
        if (HasUIForm(uiFormAssetName) || _requests.ContainsAsset(uiFormAssetName, static r => r.Preload)) return true;
        OpenRequest request = _requests.Add(++_serial, uiFormAssetName, uiGroupName, null, World.Time.FrameCount);
        request.Preload = true;
        _requests.Load(request, priority, "There is no resource component to load the UI form template.");
        return true;
    }

    private UIFormInstance? TakePooled(string assetName)
    {
        for (int i = _pool.Count - 1; i >= 0; i--)
        {
            UIFormInstance f = _pool[i];
            if (f.UIFormAssetName != assetName) continue;
            _pool.RemoveAt(i);
            if (f.Handle.IsDestroyed || f.Logic.IsDestroyed) continue;
            return f;
        }
        return null;
    }

    private void ReturnToPool(UIFormInstance form)
    {
        _pool.Add(form);
        while (_pool.Count > Math.Max(0, InstanceCapacity))
        {
            UIFormInstance oldest = _pool[0];
            _pool.RemoveAt(0);
            if (!oldest.Handle.IsDestroyed) World.Destroy(oldest.Handle);
        }
    }

    void ITemplateRequestHandler<OpenRequest>.OnTemplateLoaded(OpenRequest request, string assetName, object asset)
    {
        UIGroup? group = GetUIGroup(request.GroupName);
        if (group is null) { Fail(request, $"UI group '{request.GroupName}' does not exist."); return; }
        if (!TemplateSpawner.TryInstantiate(World, assetName, asset, group.Root.Transform, out SceneObject? obj, out string? error))
        {
            Fail(request, error);
            return;
        }
        UIFormLogic? logic = obj.GetComponent<UIFormLogic>();
        if (logic is null)
        {
            World.Destroy(obj);
            Fail(request, $"UI form '{assetName}' has no form logic on its root object.");
            return;
        }
        var form = new UIFormInstance(request.Id, request.AssetName, obj, logic, group);
        logic.UIForm = form;
        try { logic.OnInit(request.UserData); }
        catch (Exception e) { Fault(logic, nameof(UIFormLogic.OnInit), e); }
        if (request.Preload)
        {
            // Put away in the same callback, before anything draws it.
            obj.SetActive(false);
            ReturnToPool(form);
            return;
        }
        Open(form, group, request, reused: false);
    }

    void ITemplateRequestHandler<OpenRequest>.OnRequestFailed(OpenRequest request, string errorMessage) => Fail(request, errorMessage);

    void ITemplateRequestHandler<OpenRequest>.OnDeferredDue(OpenRequest request)
    {
        UIGroup? group = GetUIGroup(request.GroupName);
        if (group is null) Fail(request, $"UI group '{request.GroupName}' does not exist.");
        else if (request.Pooled is { } pooled) Open(pooled, group, request, reused: true);
    }

    void ITemplateRequestHandler<OpenRequest>.OnRequestCancelled(OpenRequest request)
    {
        if (request.Pooled is { } pooled) _pool.Add(pooled);
    }

    private void Open(UIFormInstance form, UIGroup group, OpenRequest request, bool reused)
    {
        if (form.Handle.Transform.Parent != group.Root.Transform) form.Handle.Transform.SetParent(group.Root.Transform, worldPositionStays: false);
        form.SerialId = request.Id;
        form.UIGroup = group;
        form.PauseCoveredUIForm = request.PauseCovered;
        form.DepthInUIGroup = 0;
        form.Paused = false;
        form.Covered = false;
        form.Open = true;
        bool recycled = reused && form.EverOpened;
        form.EverOpened = true;
        if (recycled)
        {
            try { form.Logic.OnRecycle(); }
            catch (Exception e) { Fault(form.Logic, nameof(UIFormLogic.OnRecycle), e); }
        }
        group.AddOnTop(form);
        _open.Add(form);
        try { form.Logic.OnOpen(request.UserData); }
        catch (Exception e) { Fault(form.Logic, nameof(UIFormLogic.OnOpen), e); }
        group.Refresh();
        ManagerEvents.Fire(this, OpenUIFormSuccessEventArgs.Create(form.Logic, _requests.Clock - request.StartClock, request.UserData));
    }

    // A form that cannot open is an error of its own, whether or not anyone listens to the failure event.
    private void Fail(OpenRequest request, string errorMessage)
    {
        if (request.Preload)
        {
            // Nothing was asked to open: the form just loads when it is opened.
            Log.Warning($"Can not preload UI form '{request.AssetName}' in UI group '{request.GroupName}': {errorMessage}");
            return;
        }
        Log.Error($"Can not open UI form '{request.AssetName}' in UI group '{request.GroupName}': {errorMessage}");
        ManagerEvents.Fire(this, OpenUIFormFailureEventArgs.Create(request.Id, request.AssetName, request.GroupName, request.PauseCovered, errorMessage, request.UserData));
    }

    // Callbacks into form logic run guarded: a faulty form is logged once per place and the manager's
    // own bookkeeping (groups, pool, events) still completes.
    internal static void Fault(UIFormLogic logic, string handler, Exception e) => FaultLog.ReportFor(logic, handler, e);

    // ---- close ----

    /// <summary>Closes the form (or cancels its opening while it loads); its object goes back to the pool.</summary>
    public void CloseUIForm(int serialId, object? userData = null)
    {
        if (_requests.Cancel(serialId)) return;
        UIFormInstance? form = GetUIForm(serialId);
        if (form is null)
        {
            Log.Error($"Can not find UI form '{serialId}'.");
            return;
        }
        Close(form, isShutdown: false, userData);
    }

    public void CloseUIForm(UIFormInstance uiForm, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(uiForm);
        if (!uiForm.Open)
        {
            Log.Error($"UI form '{uiForm.SerialId}' is not open.");
            return;
        }
        Close(uiForm, isShutdown: false, userData);
    }

    public void CloseUIForm(UIFormLogic uiForm, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(uiForm);
        CloseUIForm(uiForm.UIForm, userData);
    }

    public void CloseAllLoadedUIForms(object? userData = null)
    {
        foreach (UIFormInstance f in _open.ToArray())
            if (f.Open) Close(f, isShutdown: false, userData);
    }

    /// <summary>Cancels every opening still loading; none of them will appear.</summary>
    public void CloseAllLoadingUIForms() => _requests.CancelAll();

    private void Close(UIFormInstance form, bool isShutdown, object? userData)
    {
        UIGroup group = form.UIGroup;
        form.Open = false;
        group.Remove(form);
        _open.RemoveInstance(form);
        try { form.Logic.OnClose(isShutdown, userData); }
        catch (Exception e) { Fault(form.Logic, nameof(UIFormLogic.OnClose), e); }
        form.Logic.ResetState();
        form.Paused = false;
        form.Covered = false;
        group.Refresh();
        if (!form.Handle.IsDestroyed)
        {
            form.Handle.SetActive(false);
            ReturnToPool(form);
        }
        ManagerEvents.Fire(this, CloseUIFormCompleteEventArgs.Create(form.SerialId, form.UIFormAssetName, group, userData));
    }

    /// <summary>Brings an open form to the top of its group.</summary>
    public void RefocusUIForm(UIFormInstance uiForm, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(uiForm);
        if (!uiForm.Open)
        {
            Log.Error($"UI form '{uiForm.SerialId}' is not open.");
            return;
        }
        uiForm.UIGroup.MoveToTop(uiForm);
        uiForm.UIGroup.Refresh();
        try { uiForm.Logic.OnRefocus(userData); }
        catch (Exception e) { Fault(uiForm.Logic, nameof(UIFormLogic.OnRefocus), e); }
    }

    public void RefocusUIForm(UIFormLogic uiForm, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(uiForm);
        RefocusUIForm(uiForm.UIForm, userData);
    }

    // ---- frame ----

    void IFrameworkUpdatable.FrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        _requests.Update(realElapseSeconds, World.Time.FrameCount);

        if (_open.Count > 0)
        {
            _updateBuffer.Clear();
            _updateBuffer.AddRange(_open);
            for (int i = 0; i < _updateBuffer.Count; i++)
            {
                UIFormInstance f = _updateBuffer[i];
                if (!f.Open || f.Logic.IsDestroyed) continue;
                try { f.Logic.OnUpdate(elapseSeconds, realElapseSeconds); }
                catch (Exception e) { Fault(f.Logic, nameof(UIFormLogic.OnUpdate), e); }
            }
            _updateBuffer.Clear();
        }
    }

    /// <summary>An opening in flight (its id is the form's serial id): what the UI manager adds to the shared request.</summary>
    private sealed class OpenRequest : TemplateRequest
    {
        public bool PauseCovered;
        public UIFormInstance? Pooled;

        /// <summary>Made ahead: the form goes to the pool closed instead of opening.</summary>
        public bool Preload;

        protected override void OnClear()
        {
            Pooled = null;
            Preload = false;
        }
    }
}
