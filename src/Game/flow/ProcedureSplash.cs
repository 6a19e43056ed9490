using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Holds the splash for one second and goes on at once according to the resource mode: the loads run under
/// the held splash, which shows its bar and begins its dismiss only once the second has passed.
/// </summary>
public class ProcedureSplash : ProcedureBase
{
    private const float WaitSeconds = 1f;

    protected override void OnEnter(IFsm procedureOwner)
    {
        base.OnEnter(procedureOwner);
        // Counted on game time from here, as the splash's fade is.
        SplashView.Instance?.Hold(WaitSeconds);
    }

    protected override void OnUpdate(IFsm procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (GameEntry.Base.EditorResourceMode)
        {
            Log.Info("Editor resource mode detected.");
            SplashView.Instance?.StartSimulate();
            ChangeState<ProcedurePreload>(procedureOwner);
        }
        else if (GameEntry.Resource.ResourceMode == ResourceMode.Package)
        {
            Log.Info("Package resource mode detected.");
            ChangeState<ProcedureInitResources>(procedureOwner);
        }
    }
}
