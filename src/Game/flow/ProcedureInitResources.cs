using KTGF.Framework;
using KTGF.Engine;

namespace KTGF;

/// <summary>Package resource mode: waits for the resource manager to check its manifest.</summary>
public class ProcedureInitResources : ProcedureBase
{
    private bool m_InitResourcesComplete;

    protected override void OnEnter(IFsm procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_InitResourcesComplete = false;
        GameEntry.Resource.InitResources(OnInitResourcesComplete);
        SplashView.Instance?.StartSimulate();
    }

    protected override void OnUpdate(IFsm procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (!m_InitResourcesComplete) return;
        ChangeState<ProcedurePreload>(procedureOwner);
    }

    private void OnInitResourcesComplete()
    {
        m_InitResourcesComplete = true;
        Log.Info("Init resources complete.");
    }
}
