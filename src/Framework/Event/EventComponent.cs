using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The event pool. <see cref="Fire"/> queues an event, which is dispatched to its subscribers, in
/// firing order, on the pool's next update; <see cref="FireNow"/> dispatches at once. Handlers may
/// subscribe and unsubscribe during a dispatch. After dispatch the arguments go back to the
/// reference pool, which clears them.
/// </summary>
public sealed class EventComponent : FrameworkComponent, IFrameworkUpdatable
{
    private readonly Dictionary<int, List<EventHandler<GameEventArgs>>> _handlers = new();
    private readonly Queue<(object Sender, GameEventArgs Args)> _queue = new();
    private readonly List<EventHandler<GameEventArgs>> _dispatching = new();
    private bool _inDispatch;

    protected override void OnCreate()
    {
        base.OnCreate();
        FrameworkLoop.Register(FrameworkLoop.OrderEvents, this);
    }

    protected override void OnDestroyed() => FrameworkLoop.Unregister(this);

    public int EventCount => _queue.Count;

    public int Count(int id) => _handlers.TryGetValue(id, out var list) ? list.Count : 0;

    public bool Check(int id, EventHandler<GameEventArgs> handler) =>
        _handlers.TryGetValue(id, out var list) && list.Contains(handler);

    public void Subscribe(int id, EventHandler<GameEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryGetValue(id, out var list))
        {
            list = new List<EventHandler<GameEventArgs>>();
            _handlers[id] = list;
        }
        list.Add(handler);
    }

    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler)
    {
        if (_handlers.TryGetValue(id, out var list)) list.Remove(handler);
    }

    /// <summary>Queues the event for the next update.</summary>
    public void Fire(object sender, GameEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _queue.Enqueue((sender, e));
    }

    /// <summary>Dispatches the event now, before returning.</summary>
    public void FireNow(object sender, GameEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Dispatch(sender, e);
    }

    void IFrameworkUpdatable.FrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        // Only what was queued before this update runs now; events fired by handlers wait for the next one.
        int count = _queue.Count;
        for (int i = 0; i < count; i++)
        {
            (object sender, GameEventArgs e) = _queue.Dequeue();
            Dispatch(sender, e);
        }
    }

    // One failing handler is logged (once per place) and the others still hear the event.
    private void Fault(EventHandler<GameEventArgs> handler, Exception e)
    {
        if (HasSceneObject) World.Faults.Report("Event handler", handler, e);
        else FaultLog.ReportFor(handler, "Event handler", e);
    }

    private void Dispatch(object sender, GameEventArgs e)
    {
        if (_handlers.TryGetValue(e.Id, out var list) && list.Count > 0)
        {
            // Dispatch over a snapshot so handlers can change the subscriptions while it runs.
            bool nested = _inDispatch;
            List<EventHandler<GameEventArgs>> snapshot = nested ? new List<EventHandler<GameEventArgs>>(list) : _dispatching;
            if (!nested) { snapshot.Clear(); snapshot.AddRange(list); }
            _inDispatch = true;
            try
            {
                for (int i = 0; i < snapshot.Count; i++)
                {
                    EventHandler<GameEventArgs> h = snapshot[i];
                    // A handler removed earlier in this dispatch no longer hears it.
                    if (i > 0 && !list.Contains(h)) continue;
                    try { h(sender, e); }
                    catch (Exception ex) { Fault(h, ex); }
                }
            }
            finally
            {
                _inDispatch = nested;
                if (!nested) snapshot.Clear();
            }
        }
        ReferencePool.Release(e);
    }
}
