using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// A manager's request to make an object from a ".template" asset: what the queue itself needs. A
/// manager derives its own request with what it adds (a logic type, a pooled object, flags).
/// </summary>
internal abstract class TemplateRequest
{
    public int Id;
    public string AssetName = null!;
    public string GroupName = null!;
    public object? UserData;

    /// <summary>The queue's <see cref="TemplateRequestQueue{TRequest}.Clock"/> when the request was made.</summary>
    public float StartClock;

    /// <summary>The frame the request was made on; a deferred request completes on a later one.</summary>
    public int RequestFrame;

    /// <summary>Set when the request is known to fail; it fails with this message on a later frame.</summary>
    public string? FailMessage;

    public bool Cancelled;

    /// <summary>Called when the request is given back: the manager's references are dropped.</summary>
    protected virtual void OnClear() { }

    internal void Reset(int id, string assetName, string groupName, object? userData, float startClock, int requestFrame)
    {
        Id = id;
        AssetName = assetName;
        GroupName = groupName;
        UserData = userData;
        StartClock = startClock;
        RequestFrame = requestFrame;
        FailMessage = null;
        Cancelled = false;
    }

    internal void Clear()
    {
        UserData = null;
        FailMessage = null;
        OnClear();
    }
}

/// <summary>What a manager does when one of its requests completes, fails or is cancelled.</summary>
internal interface ITemplateRequestHandler<in TRequest> where TRequest : TemplateRequest
{
    /// <summary>The template has loaded: make the object and complete the request.</summary>
    void OnTemplateLoaded(TRequest request, string assetName, object asset);

    /// <summary>A deferred request without a fail message is due: complete it from what it took (a pooled object).</summary>
    void OnDeferredDue(TRequest request);

    /// <summary>The request fails (its template did not load, or its fail message is due).</summary>
    void OnRequestFailed(TRequest request, string errorMessage);

    /// <summary>The request was cancelled: give back what it took (a pooled object).</summary>
    void OnRequestCancelled(TRequest request);
}

/// <summary>
/// The request queue the entity and UI managers share. A request is either waiting for its template
/// (loaded through the resource component) or deferred (a pooled object to reuse, or a known failure)
/// and completes on a later frame in <see cref="Update"/>; it may be cancelled until then. Requests
/// are pooled, so steady play allocates none; one is given back only once nothing (no pending load,
/// no list) refers to it.
/// </summary>
internal sealed class TemplateRequestQueue<TRequest> where TRequest : TemplateRequest, new()
{
    private readonly ITemplateRequestHandler<TRequest> _handler;
    private readonly Dictionary<int, TRequest> _loading = new();
    private readonly List<TRequest> _deferred = new();
    private readonly List<TRequest> _deferredBuffer = new();
    private readonly Stack<TRequest> _free = new();
    private readonly LoadAssetCallbacks _templateCallbacks;
    // Requests made so far, free or in flight.
    private int _made;

    public TemplateRequestQueue(ITemplateRequestHandler<TRequest> handler)
    {
        _handler = handler;
        _templateCallbacks = new LoadAssetCallbacks(OnTemplateLoaded, OnTemplateFailed);
    }

    /// <summary>Seconds of real time passed through <see cref="Update"/>; requests' durations are measured on it.</summary>
    public float Clock { get; private set; }

    /// <summary>Requests not yet completed nor cancelled.</summary>
    public int Count => _loading.Count;

    public bool Contains(int id) => _loading.ContainsKey(id);

    public bool ContainsAsset(string assetName, Func<TRequest, bool>? where = null)
    {
        foreach (TRequest r in _loading.Values)
            if (r.AssetName == assetName && (where is null || where(r))) return true;
        return false;
    }

    public int[] GetIds()
    {
        var ids = new int[_loading.Count];
        _loading.Keys.CopyTo(ids, 0);
        return ids;
    }

    /// <summary>Takes a request (a free one when there is one) and counts it as loading under <paramref name="id"/>.</summary>
    public TRequest Add(int id, string assetName, string groupName, object? userData, int frame)
    {
        if (_free.Count == 0) { _free.Push(new TRequest()); _made++; }
        TRequest r = _free.Pop();
        r.Reset(id, assetName, groupName, userData, Clock, frame);
        _loading.Add(id, r);
        return r;
    }

    /// <summary>
    /// Makes requests and room in the lists ahead, for <paramref name="count"/> requests in flight at once,
    /// so that as many shows or opens later take everything from here.
    /// </summary>
    public void Reserve(int count)
    {
        _loading.EnsureRoom(count);
        _deferred.EnsureCapacity(count);
        _deferredBuffer.EnsureCapacity(count);
        _free.EnsureCapacity(count);
        for (; _made < count; _made++) _free.Push(new TRequest());
    }

    /// <summary>Completes the request on a later frame: with its fail message when set, else through the handler.</summary>
    public void Defer(TRequest request) => _deferred.Add(request);

    /// <summary>Fails the request with <paramref name="errorMessage"/> on a later frame.</summary>
    public void FailLater(TRequest request, string errorMessage)
    {
        request.FailMessage = errorMessage;
        _deferred.Add(request);
    }

    /// <summary>Loads the request's template; without a resource component it fails on a later frame with <paramref name="noResourcesMessage"/>.</summary>
    public void Load(TRequest request, int priority, string noResourcesMessage)
    {
        ResourceComponent? resources = FrameworkComponents.Get<ResourceComponent>();
        if (resources is null) FailLater(request, noResourcesMessage);
        else resources.LoadAsset(request.AssetName, typeof(Template), priority, _templateCallbacks, request);
    }

    /// <summary>Cancels the request loading under <paramref name="id"/>; false when there is none.</summary>
    public bool Cancel(int id)
    {
        if (!_loading.TryGetValue(id, out TRequest? request)) return false;
        Cancel(request);
        return true;
    }

    /// <summary>Cancels every request still loading; none of them will complete.</summary>
    public void CancelAll()
    {
        if (_loading.Count == 0) return;
        var requests = new TRequest[_loading.Count];
        _loading.Values.CopyTo(requests, 0);
        foreach (TRequest r in requests) Cancel(r);
    }

    private void Cancel(TRequest request)
    {
        request.Cancelled = true;
        _loading.Remove(request.Id);
        bool deferred = _deferred.RemoveInstance(request);
        _handler.OnRequestCancelled(request);
        // A request waiting for its template is given back when the load calls back.
        if (deferred) Release(request);
    }

    private void OnTemplateLoaded(string assetName, object asset, float duration, object? userData)
    {
        var request = (TRequest)userData!;
        if (!request.Cancelled)
        {
            _loading.Remove(request.Id);
            _handler.OnTemplateLoaded(request, assetName, asset);
        }
        Release(request);
    }

    private void OnTemplateFailed(string assetName, string errorMessage, object? userData)
    {
        var request = (TRequest)userData!;
        if (!request.Cancelled)
        {
            _loading.Remove(request.Id);
            _handler.OnRequestFailed(request, errorMessage);
        }
        Release(request);
    }

    /// <summary>Advances the clock and completes the deferred requests made before <paramref name="frame"/>.</summary>
    public void Update(float realElapseSeconds, int frame)
    {
        Clock += realElapseSeconds;
        if (_deferred.Count == 0) return;

        _deferredBuffer.Clear();
        for (int i = 0; i < _deferred.Count; i++)
            if (_deferred[i].RequestFrame < frame) _deferredBuffer.Add(_deferred[i]);
        for (int i = 0; i < _deferredBuffer.Count; i++)
        {
            TRequest r = _deferredBuffer[i];
            // (A request given back and taken again by a handler above is a new one: it waits its frame.)
            if (r.Cancelled || r.RequestFrame >= frame || !_deferred.RemoveInstance(r)) continue;
            _loading.Remove(r.Id);
            if (r.FailMessage is { } message) _handler.OnRequestFailed(r, message);
            else _handler.OnDeferredDue(r);
            Release(r);
        }
        _deferredBuffer.Clear();
    }

    private void Release(TRequest r)
    {
        r.Clear();
        _free.Push(r);
    }
}
