using KTGF.Engine;

namespace KTGF.Fsm;

/// <summary>
/// A small finite state machine over an owner and a state key. Each state is initialised once when
/// added; <see cref="LaunchWithState"/> enters the first one; from then on a change exits the current
/// state, then enters the next. The machine never runs by itself: its owner calls <see cref="Update"/>
/// once a frame. Events reach only the current state, synchronously.
/// </summary>
public class KTFSM<TOwner, TStateKey> where TStateKey : notnull
{
    private readonly Dictionary<TStateKey, KTFSMState<TOwner, TStateKey>> _states;
    private Dictionary<TStateKey, KTFSMState<TOwner, TStateKey>>? _globalStates;
    private readonly Dictionary<string, object?> _data;
    private const int DataCapacity = 4;

    public KTFSM(TOwner owner) : this(owner, 0) { }

    /// <summary>A machine whose state table is sized for <paramref name="stateCount"/> states: adding them grows nothing.</summary>
    public KTFSM(TOwner owner, int stateCount)
    {
        _states = new Dictionary<TStateKey, KTFSMState<TOwner, TStateKey>>(stateCount);
        // Sized up front: a machine's first write to its board then costs nothing mid-game.
        _data = new Dictionary<string, object?>(DataCapacity);
        Owner = owner;
    }

    /// <summary>Key of the current state; the key type's default until the first change.</summary>
    public TStateKey CurrentStateKey { get; private set; } = default!;

    public TOwner Owner { get; }

    /// <summary>The state that receives updates and events; none before launch.</summary>
    public KTFSMState<TOwner, TStateKey>? CurrentState { get; private set; }

    /// <summary>The state that was current before the most recent change.</summary>
    public KTFSMState<TOwner, TStateKey>? LastState { get; private set; }

    /// <summary>A slot for the owner's use; the machine never fills or reads it.</summary>
    public KTFSMState<TOwner, TStateKey>? CurrentGlobalState { get; set; }

    /// <summary>The registered states, in the order they were added.</summary>
    public Dictionary<TStateKey, KTFSMState<TOwner, TStateKey>> States => _states;

    // Made when first asked for: most machines have no global states.
    public Dictionary<TStateKey, KTFSMState<TOwner, TStateKey>> GlobalStates => _globalStates ??= new();

    /// <summary>Registers a state and initialises it; a key already in use keeps its first state.</summary>
    public void AddState(TStateKey stateKey, KTFSMState<TOwner, TStateKey> state)
    {
        if (IsContainState(stateKey))
        {
            Log.Warning(string.Format("State <color=#F8F868>{0}</color> is already exist!!", stateKey));
            return;
        }
        state.OnInit(Owner, this);
        _states.Add(stateKey, state);
    }

    /// <summary>Starts the machine in the given state.</summary>
    public void LaunchWithState(TStateKey stateKey) => ChangeState(stateKey);

    /// <summary>
    /// Exits the current state and enters the one under <paramref name="stateKey"/>, even when it is the
    /// current one. Safe to call from inside a state's update; the change completes before it returns.
    /// </summary>
    internal void ChangeState(TStateKey stateKey)
    {
        if (!_states.TryGetValue(stateKey, out KTFSMState<TOwner, TStateKey>? target))
        {
            Log.Warning(string.Format("State <color=#F8F868>{0}</color> Not Exist!!", stateKey));
            return;
        }
        CurrentState?.OnExit(Owner, this, false);
        LastState = CurrentState;
        CurrentState = target;
        CurrentStateKey = stateKey;
        target.OnEnter(Owner, this);
    }

    /// <summary>The per-frame step: updates the current state only.</summary>
    public void Update(float dt) => CurrentState?.OnUpdate(Owner, this, dt);

    /// <summary>Hands an event to the current state's handlers at once; nothing happens before launch.</summary>
    public void FireEvent(object? sender, int eventId, object? userdata) =>
        CurrentState?.OnEvent(this, sender, eventId, userdata);

    public void SetData(string key, object? value) => _data[key] = value;

    /// <summary>The value stored under <paramref name="key"/>, or null when absent.</summary>
    public object? GetData(string key) => _data.TryGetValue(key, out object? value) ? value : null;

    private bool IsContainState(TStateKey stateKey) => _states.ContainsKey(stateKey);

    /// <summary>
    /// Exits the current state (with isShutdown true), destroys every registered state in the order
    /// added and empties the tables and the data board. Current, last state and key keep their values.
    /// </summary>
    /// <summary>
    /// Leaves the current state (as a shutdown) and forgets the data, but keeps the states, so the machine can
    /// be launched again: an owner shown over and over reuses one machine instead of building one each time.
    /// </summary>
    public void Stop()
    {
        CurrentState?.OnExit(Owner, this, true);
        CurrentState = null;
        LastState = null;
        CurrentStateKey = default!;
        _data.Clear();
    }

    public void Shutdown()
    {
        CurrentState?.OnExit(Owner, this, true);
        foreach (KeyValuePair<TStateKey, KTFSMState<TOwner, TStateKey>> pair in _states)
            pair.Value.OnDestroy(Owner, this);
        _states.Clear();
        _globalStates?.Clear();
        _data.Clear();
    }
}
