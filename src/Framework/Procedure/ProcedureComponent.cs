using System.Collections;
using System.Reflection;
using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The procedure manager. Before its first frame it creates the procedures named by
/// <see cref="AvailableProcedureTypeNames"/> and initialises each; at the end of that frame (once
/// every service has been collected) it enters <see cref="EntranceProcedureTypeName"/>. The
/// current procedure is updated from the framework loop, first of all modules.
/// </summary>
public sealed class ProcedureComponent : FrameworkComponent, IFrameworkUpdatable
{
    /// <summary>Content setting: full type names of the procedures.</summary>
    public string[] AvailableProcedureTypeNames = Array.Empty<string>();

    /// <summary>Content setting: full type name of the first procedure.</summary>
    public string EntranceProcedureTypeName = "";

    private ProcedureFsm? _fsm;

    /// <summary>The state machine, once the procedures have been created.</summary>
    public IFsm? Fsm => _fsm;

    public ProcedureBase? CurrentProcedure => _fsm?.CurrentState;

    /// <summary>Seconds since the current procedure was entered; 0 when there is none.</summary>
    public float CurrentProcedureTime => _fsm?.CurrentStateTime ?? 0f;

    public bool HasProcedure<T>() where T : ProcedureBase => HasProcedure(typeof(T));

    public bool HasProcedure(Type procedureType) => _fsm is not null && _fsm.HasState(procedureType);

    public ProcedureBase? GetProcedure(Type procedureType) => _fsm?.GetState(procedureType);

    public T? GetProcedure<T>() where T : ProcedureBase => GetProcedure(typeof(T)) as T;

    protected override void OnCreate()
    {
        base.OnCreate();
        FrameworkLoop.Register(FrameworkLoop.OrderProcedure, this);
    }

    protected override void OnFirstFrame()
    {
        // Nothing starts on a broken setup: a service the procedures need may be missing.
        if (World.StartupFailure is not null) return;
        var procedures = new List<ProcedureBase>();
        foreach (string name in AvailableProcedureTypeNames)
        {
            Type? type = FindType(name);
            if (type is null || !typeof(ProcedureBase).IsAssignableFrom(type) || type.IsAbstract)
            {
                World.FailStartup($"Can not find procedure type '{name}'.");
                return;
            }
            if (procedures.Exists(p => p.GetType() == type))
            {
                World.FailStartup($"The procedure '{name}' is listed twice.");
                return;
            }
            procedures.Add((ProcedureBase)Activator.CreateInstance(type)!);
        }

        Type? entrance = FindType(EntranceProcedureTypeName);
        if (entrance is null || procedures.Find(p => p.GetType() == entrance) is null)
        {
            World.FailStartup($"Entrance procedure '{EntranceProcedureTypeName}' is invalid.");
            return;
        }

        _fsm = new ProcedureFsm(procedures, World.Faults);
        StartRoutine(EnterAtEndOfFrame(entrance));
    }

    private IEnumerator EnterAtEndOfFrame(Type entrance)
    {
        yield return WaitEndOfFrame.Instance;
        if (World.StartupFailure is null) _fsm?.Start(entrance);
    }

    void IFrameworkUpdatable.FrameworkUpdate(float elapseSeconds, float realElapseSeconds) =>
        _fsm?.Update(elapseSeconds, realElapseSeconds);

    protected override void OnDestroyed()
    {
        FrameworkLoop.Unregister(this);
        _fsm?.Shutdown();
        _fsm = null;
    }

    /// <summary>A type by full name from the project's own assemblies, or by assembly-qualified name.</summary>
    internal static Type? FindType(string typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetName().Name?.StartsWith("KTGF", StringComparison.Ordinal) != true) continue;
            if (assembly.GetType(typeName) is Type type) return type;
        }
        return typeName.Contains(',') ? Type.GetType(typeName) : null;
    }
}
