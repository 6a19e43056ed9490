namespace KTGF.Fsm;

/// <summary>
/// A state of a <see cref="KTFSM{TOwner,TStateKey}"/>. Lifecycle: <see cref="OnInit"/> once when
/// added, then <see cref="OnEnter"/>, <see cref="OnUpdate"/> each step and <see cref="OnExit"/> per
/// visit, and <see cref="OnDestroy"/> at shutdown. Overrides call the base first. The state keeps its
/// own table of event handlers, heard only while it is current.
/// </summary>
public abstract class KTFSMState<TOwner, TStateKey> where TStateKey : notnull
{
    private Dictionary<int, FSMEventHandler<TOwner, TStateKey>?> _fSMEventHandlers = null!;

    protected TOwner _cachedOwner = default!;
    protected KTFSM<TOwner, TStateKey> _cachedFsm = null!;

    public KTFSMState() : this(false) { }

    public KTFSMState(bool isGolbalState) => init(isGolbalState);

    /// <summary>Set at construction; the machine gives it no meaning.</summary>
    public bool IsGolbalState { get; private set; }

    private void init(bool isGolbalState)
    {
        IsGolbalState = isGolbalState;
        // Sized up front, so the first subscription (often long after the state was built) allocates nothing.
        _fSMEventHandlers = new Dictionary<int, FSMEventHandler<TOwner, TStateKey>?>(2);
    }

    /// <summary>Stores the owner and the machine.</summary>
    protected internal virtual void OnInit(TOwner owner, KTFSM<TOwner, TStateKey> fsm)
    {
        _cachedOwner = owner;
        _cachedFsm = fsm;
    }

    protected internal virtual void OnEnter(TOwner owner, KTFSM<TOwner, TStateKey> fsm) { }

    protected internal virtual void OnUpdate(TOwner owner, KTFSM<TOwner, TStateKey> fsm, float dt) { }

    protected internal virtual void OnExit(TOwner owner, KTFSM<TOwner, TStateKey> fsm, bool isShutdown) { }

    /// <summary>Drops every event handler of the state.</summary>
    protected internal virtual void OnDestroy(TOwner owner, KTFSM<TOwner, TStateKey> fsm) => UnsubscribeAllEvent();

    /// <summary>Appends a handler for the event id; a handler added twice runs twice.</summary>
    protected void SubscribeEvent(int eventId, FSMEventHandler<TOwner, TStateKey> handler)
    {
        if (_fSMEventHandlers.TryGetValue(eventId, out FSMEventHandler<TOwner, TStateKey>? list))
            _fSMEventHandlers[eventId] = list + handler;
        else
            _fSMEventHandlers.Add(eventId, handler);
    }

    /// <summary>Removes the last occurrence of an equal handler (same target and method); the id stays listed.</summary>
    protected void UnsubscribeEvent(int eventId, FSMEventHandler<TOwner, TStateKey> handler)
    {
        if (!_fSMEventHandlers.TryGetValue(eventId, out FSMEventHandler<TOwner, TStateKey>? list)) return;
        _fSMEventHandlers[eventId] = list - handler;
    }

    protected void UnsubscribeAllEvent() => _fSMEventHandlers.Clear();

    /// <summary>Calls the handlers of the id in subscription order; the id itself is not passed on.</summary>
    internal void OnEvent(KTFSM<TOwner, TStateKey> fsm, object? sender, int eventId, object? userData)
    {
        if (_fSMEventHandlers.TryGetValue(eventId, out FSMEventHandler<TOwner, TStateKey>? list) && list is not null)
            list(fsm, sender, userData);
    }

    protected void ChangeState(KTFSM<TOwner, TStateKey> fsm, TStateKey stateKey) => fsm.ChangeState(stateKey);
}
