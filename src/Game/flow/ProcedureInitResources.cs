using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>Package resource mode: waits for the resource manager to check its manifest.</summary>
public class ProcedureInitResources : ProcedureBase
{
    private bool m_InitResourcesComplete;

    protected override void OnEnter(IFsm procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_InitResourcesComplete = false;
        GameEntry.Resource.InitResources(OnInitResourcesComplete, OnInitResourcesFailure);
        SplashView.Instance?.StartSimulate();
    }

    protected override void OnUpdate(IFsm procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (!m_InitResourcesComplete) return;
        ChangeState<ProcedurePreload>(procedureOwner);
    }

    // An unreadable manifest stops start-up here; the player reads why under the splash bar.
    private void OnInitResourcesFailure(string errorMessage)
    {
        SplashView.Instance?.PauseSimulate();
        SplashView.Instance?.ShowError(errorMessage);
    }

    private void OnInitResourcesComplete()
    {
        m_InitResourcesComplete = true;
        Log.Info("Init resources complete.");
    }
}
