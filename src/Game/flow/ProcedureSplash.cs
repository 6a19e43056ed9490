using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>Keeps the splash up for one second, then goes on according to the resource mode.</summary>
public class ProcedureSplash : ProcedureBase
{
    private const float WaitSeconds = 1f;
    private float _animEndTime;

    protected override void OnEnter(IFsm procedureOwner)
    {
        base.OnEnter(procedureOwner);
        // The second is counted here, on game time, rather than by a routine: routines resume after the
        // procedures' update, which held the splash one frame past its second.
        _animEndTime = GameEntry.Base.World.Time.Time + WaitSeconds;
    }

    protected override void OnUpdate(IFsm procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (GameEntry.Base.World.Time.Time < _animEndTime) return;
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
