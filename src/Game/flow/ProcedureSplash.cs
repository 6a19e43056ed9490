using System.Collections;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>Keeps the splash up for one second, then goes on according to the resource mode.</summary>
public class ProcedureSplash : ProcedureBase
{
    private bool _animEnd;

    protected override void OnEnter(IFsm procedureOwner)
    {
        base.OnEnter(procedureOwner);
        _animEnd = false;
        GameEntry.Base.StartRoutine(Wait());
    }

    private IEnumerator Wait()
    {
        yield return new WaitSeconds(1f);
        _animEnd = true;
    }

    protected override void OnUpdate(IFsm procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (!_animEnd) return;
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
