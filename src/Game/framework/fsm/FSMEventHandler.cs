namespace KTGF.Fsm;

/// <summary>
/// A handler a state subscribes for one event id. Handlers compare by target and method, so a state
/// may build a fresh handler for the same method to unsubscribe it.
/// </summary>
public delegate void FSMEventHandler<TOwner, TStateKey>(KTFSM<TOwner, TStateKey> fsm, object? sender, object? data)
    where TStateKey : notnull;
