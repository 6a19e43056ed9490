using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The state machine behind the procedure manager: one instance of each procedure type, one of
/// them current. A change leaves the current procedure and enters the next one immediately.
/// </summary>
public sealed class ProcedureFsm : IFsm
{
    private readonly List<ProcedureBase> _states = new();
    private readonly FaultLog? _faults;
    private bool _destroyed;

    /// <param name="faults">Where a procedure's exception goes (logged, and the machine keeps running); without it, exceptions reach the caller.</param>
    public ProcedureFsm(IReadOnlyList<ProcedureBase> states, FaultLog? faults = null)
    {
        _faults = faults;
        ArgumentNullException.ThrowIfNull(states);
        foreach (ProcedureBase state in states)
        {
            ArgumentNullException.ThrowIfNull(state);
            if (GetState(state.GetType()) is not null)
                throw new ArgumentException($"Procedure '{state.GetType().FullName}' is listed twice.", nameof(states));
            _states.Add(state);
        }
        foreach (ProcedureBase state in _states)
        {
            try { state.OnInit(this); }
            catch (Exception e) when (_faults is not null) { _faults.Report(nameof(ProcedureBase.OnInit), state, e); }
        }
    }

    public ProcedureBase? CurrentState { get; private set; }

    public float CurrentStateTime { get; private set; }

    public bool IsRunning => CurrentState is not null;

    public int Count => _states.Count;

    public bool HasState(Type stateType) => GetState(stateType) is not null;

    public ProcedureBase? GetState(Type stateType)
    {
        foreach (ProcedureBase s in _states) if (s.GetType() == stateType) return s;
        return null;
    }

    /// <summary>Enters the first procedure.</summary>
    public void Start(Type stateType)
    {
        if (_destroyed) throw new InvalidOperationException("The procedure machine has been destroyed.");
        if (IsRunning) throw new InvalidOperationException("The procedure machine is already running.");
        ProcedureBase state = GetState(stateType)
            ?? throw new InvalidOperationException($"There is no procedure '{stateType.FullName}'.");
        CurrentStateTime = 0f;
        CurrentState = state;
        Enter(state);
    }

    public void ChangeState(Type stateType)
    {
        ProcedureBase current = CurrentState ?? throw new InvalidOperationException("The procedure machine is not running.");
        ProcedureBase next = GetState(stateType)
            ?? throw new InvalidOperationException($"There is no procedure '{stateType.FullName}'.");
        try { current.OnLeave(this, false); }
        catch (Exception e) when (_faults is not null) { _faults.Report(nameof(ProcedureBase.OnLeave), current, e); }
        CurrentStateTime = 0f;
        CurrentState = next;
        Enter(next);
    }

    // A procedure whose enter or update throws stays current; the fault is logged once per place.
    private void Enter(ProcedureBase state)
    {
        try { state.OnEnter(this); }
        catch (Exception e) when (_faults is not null) { _faults.Report(nameof(ProcedureBase.OnEnter), state, e); }
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        ProcedureBase? current = CurrentState;
        if (current is null) return;
        CurrentStateTime += elapseSeconds;
        try { current.OnUpdate(this, elapseSeconds, realElapseSeconds); }
        catch (Exception e) when (_faults is not null) { _faults.Report(nameof(ProcedureBase.OnUpdate), current, e); }
    }

    /// <summary>Leaves the current procedure (as a shutdown) and destroys every procedure.</summary>
    public void Shutdown()
    {
        if (_destroyed) return;
        _destroyed = true;
        ProcedureBase? current = CurrentState;
        CurrentState = null;
        CurrentStateTime = 0f;
        if (current is not null) Guard(() => current.OnLeave(this, true));
        foreach (ProcedureBase state in _states) Guard(() => state.OnDestroy(this));
        _states.Clear();
    }

    private static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"Procedure shutdown failed: {e}"); }
    }
}
