using KTGF.Framework;
namespace KTGF;

/// <summary>The procedure of play: hooks the splash to the first level load and asks the game to load the home.</summary>
public class ProcedureMain : ProcedureBase
{
    protected override void OnEnter(IFsm procedureOwner)
    {
        base.OnEnter(procedureOwner);
        LevelSceneManager.Instance.AddLevelSceneLoadUpdateHandler(OnLevelSceneLoadUpdate);
        LevelSceneManager.Instance.AddLevelSceneLoadHandler(OnLevelSceneLoad);
        // The tables are loaded now: hold the stored profile to them before anything reads it.
        GameEntry.User.ClampToContent();
        PlayerRecords.PrepareKinds();
        _levelComplete ??= OnLevelComplete;
        GameEntry.Event.Subscribe(LevelCompleteEvent.EventId, _levelComplete);
        // What the load found, named once to the player; a save that can not be made has its lasting notice.
        string? notice = SaveNotice.StartupKey(GameEntry.Setting.LoadOutcome)
            ?? (GameEntry.User.ProfileKeptAside ? SaveNotice.ProfileKeptAsideKey : null);
        if (notice is not null) GameEntry.Native.ShowToast(GameEntry.Localization.GetString(notice), 1);
        Game.Instance.LoadHome();
    }

    protected override void OnUpdate(IFsm procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        GamePause.Update(GameEntry.Base.World.Input);
        SaveNotice.Update();
        PlayerRecords.Update(elapseSeconds);
    }

    protected override void OnLeave(IFsm procedureOwner, bool isShutdown)
    {
        if (_levelComplete is not null && GameEntry.Event is { } events && events.Check(LevelCompleteEvent.EventId, _levelComplete))
            events.Unsubscribe(LevelCompleteEvent.EventId, _levelComplete);
        base.OnLeave(procedureOwner, isShutdown);
    }

    private EventHandler<GameEventArgs>? _levelComplete;

    // The completed level is in the profile's count by now; the achievements read it at the next update.
    private static void OnLevelComplete(object? sender, GameEventArgs e) => PlayerRecords.MarkChanged();

    private void OnLevelSceneLoadUpdate(string sceneAssetName, object? userData, float progress)
    {
        LevelSceneManager.Instance.RemoveLevelSceneLoadUpdateHandler(OnLevelSceneLoadUpdate);
        SplashView.Instance?.SetRealProgress(progress);
    }

    private void OnLevelSceneLoad(string sceneAssetName, object? userData)
    {
        LevelSceneManager.Instance.RemoveLevelSceneLoadHandler(OnLevelSceneLoad);
        SplashView.Instance?.DestroySelfByAnim();
    }
}
