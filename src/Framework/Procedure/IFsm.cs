namespace KTGF.Framework;

/// <summary>The procedure manager's state machine, handed to every procedure callback as its owner.</summary>
public interface IFsm
{
    /// <summary>The current procedure, or null before the machine starts and after it shuts down.</summary>
    ProcedureBase? CurrentState { get; }

    /// <summary>Seconds (scaled) since the current procedure was entered.</summary>
    float CurrentStateTime { get; }

    bool IsRunning { get; }

    bool HasState(Type stateType);

    ProcedureBase? GetState(Type stateType);

    /// <summary>Leaves the current procedure and enters the one of <paramref name="stateType"/> at once.</summary>
    void ChangeState(Type stateType);
}
