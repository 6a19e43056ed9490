using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>The one game mode: plays the level of the profile's logic level id and shows the player in it.</summary>
public class LevelGame : GameBase
{
    private int _curLevelId;
    private string _curLevelName = string.Empty;

    public int CurLevelId => _curLevelId;
    public string CurLevelName => _curLevelName;

    public override void OnLoad()
    {
        base.OnLoad();
        AddEvent();
        LoadLevelScene();
    }

    public override void OnStart() { }

    public override void OnFinish(GameFinish gameFinish) { }

    public override void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    public override void OnShutdown()
    {
        base.OnShutdown();
        RemoveEvent();
        LevelProgress.EndLevel();
        GameEntry.Entity.HideAllLoadedEntities();
        GameEntry.Entity.HideAllLoadingEntities();
        GameEntry.UI.CloseAllLoadedUIForms();
        GameEntry.UI.CloseAllLoadingUIForms();
        GameEntry.User.Save(true);
        UnLoadLevel();
        // The player was hidden with the level: nobody may steer or read it until the next one shows.
        Game.Instance.PlayerEntity = null;
        Game.Instance.LoadHome();
    }

    private void AddEvent()
    {
        LevelSceneManager.Instance.AddLevelSceneLoadHandler(LevelSceneManager_OnLevelSceneLoad);
        LevelSceneManager.Instance.AddLevelSceneLoadFailureHandler(LevelSceneManager_OnLevelSceneLoadFailure);
        GameEntry.Event.Subscribe(UpgradeShopOpenEvent.EventId, OnUpgradeShopOpen);
    }

    private void RemoveEvent()
    {
        LevelSceneManager.Instance.RemoveLevelSceneLoadHandler(LevelSceneManager_OnLevelSceneLoad);
        LevelSceneManager.Instance.RemoveLevelSceneLoadFailureHandler(LevelSceneManager_OnLevelSceneLoadFailure);
        GameEntry.Event.Unsubscribe(UpgradeShopOpenEvent.EventId, OnUpgradeShopOpen);
    }

    private void LoadLevelScene()
    {
        _curLevelId = GameEntry.User.GetCurLogicLevelId();
        if (GameSetting.Instance.IsFixLevel()) _curLevelId = GameSetting.Instance.FixedLevel();
        _curLevelName = GameEntry.DataTable.GetLevelAssetNameById(_curLevelId) ?? string.Empty;
        LevelSceneManager.Instance.Load(AssetUtility.GetLevelSceneAsset(_curLevelName));
        Game.Instance.State = GameState.Loading;
    }

    private void UnLoadLevel()
    {
        LevelSceneManager.Instance.Unload(AssetUtility.GetLevelSceneAsset(_curLevelName));
    }

    private void LevelSceneManager_OnLevelSceneLoad(string sceneAseetName, object? userData)
    {
        Game.Instance.State = GameState.Loaded;
        // The goal and the round's fish are set before the level's areas show their fish.
        LevelProgress.Instance.BeginLevel();
        LevelReader.Instance.Read(sceneAseetName);
        LevelPools.Prebuild(LevelReader.Instance.World, sceneAseetName);
        // The shop's events, first fired at the first visit, purchase and evolution.
        ReferencePool.Reserve<UpgradeShopOpenEvent>(1);
        ReferencePool.Reserve<UpgradeLevelUpEvent>(1);
        ReferencePool.Reserve<UpgradeEvoEvent>(1);
        // One capacity report per fish touching the boat, and one balance change per fish paid at a sale,
        // queued until the next event update.
        ReferencePool.Reserve<CapacityChangedEvent>(UserComponent.MaxBoatCapacity());
        ReferencePool.Reserve<UserDataChangedEvent>(UserComponent.MaxBoatCapacity());
        // The profile is saved at every sale: its serializer is made now, not at the first sale.
        GameEntry.Setting.PrepareObject(GameEntry.User.Data);
        GameSound.PrepareSounds();
        GameSound.PlayLevelMusic();
        GameEntry.Entity.ShowPlayer(new PlayerEntityData(100)
        {
            Position = new Vector3(0f, -0.5f, 0f),
            Rotation = Quaternion.Identity,
        });
    }

    // Mend of the silent failure: the player sees which level failed and why under the splash bar,
    // and the game plays level 0 instead when that is another scene.
    private void LevelSceneManager_OnLevelSceneLoadFailure(string sceneAssetName, string errorMessage)
    {
        if (sceneAssetName != AssetUtility.GetLevelSceneAsset(_curLevelName)) return;
        SplashView.Instance?.ShowError($"Level '{_curLevelName}' ({sceneAssetName}) can not be loaded: {errorMessage}");
        string? fallback = GameEntry.DataTable.GetLevelAssetNameById(FallbackLevelId);
        if (fallback is null || fallback == _curLevelName) return;
        Log.Warning($"Level {_curLevelId} can not be loaded; playing level {FallbackLevelId} instead.");
        _curLevelId = FallbackLevelId;
        _curLevelName = fallback;
        LevelSceneManager.Instance.Load(AssetUtility.GetLevelSceneAsset(_curLevelName));
    }

    private const int FallbackLevelId = 0;

    protected override void OnShowEntitySuccess(object? sender, GameEventArgs e)
    {
        var ne = (ShowEntitySuccessEventArgs)e;
        if (ne.EntityLogicType == typeof(PlayerEntity)) Game.Instance.PlayerEntity = (PlayerEntity)ne.Entity;
    }

    private void OnUpgradeShopOpen(object? sender, GameEventArgs e)
    {
        // A level whose goal is met is over: its panel, not the shop, comes next.
        if (Game.Instance.State == GameState.Finish) return;
        GameEntry.UI.OpenUIForm(UIFormId.UpgradeForm);
    }
}
