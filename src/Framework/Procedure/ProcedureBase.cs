namespace KTGF.Framework;

/// <summary>
/// A top-level state of the program. The procedure manager calls, with its state machine as owner:
/// <see cref="OnInit"/> once when the procedures are created; <see cref="OnEnter"/> when the
/// procedure becomes current; <see cref="OnUpdate"/> every framework update while it is current;
/// <see cref="OnLeave"/> when another procedure takes over (or, with isShutdown, when the manager
/// stops); <see cref="OnDestroy"/> when the manager is destroyed. Overrides call the base.
/// </summary>
public abstract class ProcedureBase
{
    protected internal virtual void OnInit(IFsm procedureOwner) { }

    protected internal virtual void OnEnter(IFsm procedureOwner) { }

    protected internal virtual void OnUpdate(IFsm procedureOwner, float elapseSeconds, float realElapseSeconds) { }

    protected internal virtual void OnLeave(IFsm procedureOwner, bool isShutdown) { }

    protected internal virtual void OnDestroy(IFsm procedureOwner) { }

    /// <summary>Changes the owner to the procedure of type <typeparamref name="T"/>.</summary>
    protected void ChangeState<T>(IFsm procedureOwner) where T : ProcedureBase => ChangeState(procedureOwner, typeof(T));

    protected void ChangeState(IFsm procedureOwner, Type stateType)
    {
        ArgumentNullException.ThrowIfNull(procedureOwner);
        procedureOwner.ChangeState(stateType);
    }
}
