using KTGF.Framework;

namespace KTGF;

/// <summary>The game singleton: which game mode runs, how far its level has loaded, and the current player.</summary>
public class Game : SingletonBehaviour<Game>
{
    public GameBase? CurrentGame;
    public GameState State = GameState.None;
    public PlayerEntity? PlayerEntity;

    // Catch and upgrade effects last a second; a blade ring in a shoal or a run of purchases shows a few at once.
    private const int BurstCatchEffects = 8;
    private const int BurstUpgradeEffects = 4;

    public void Init() => State = GameState.Init;

    public void LoadHome()
    {
        State = GameState.HomeLoad;
        GameEntry.UI.OpenUIForm(UIFormId.HomeForm);
        // The shop's form is big; made now, the first visit to the shop does not build it mid-game.
        GameEntry.UI.PreloadUIForm(UIFormId.UpgradeForm);
        // The achievement banner waits over the HUD, unseen, so that an achievement mid-game opens no form.
        GameEntry.UI.OpenUIForm(UIFormId.AchievementToastForm);
        // Likewise the objects that come in bursts: a sale's coin shower, catch and upgrade effects.
        EntityComponent entities = GameEntry.Entity;
        entities.PreloadEntities(typeof(UIMoneyEntity2D), UIMoneyEntity2D.GroupName, UIhudInstance.UIMoneyTypeId, PlayerEntity.SellCoinCount);
        entities.PreloadEntities(typeof(Effect), "Effect", FishEntityFsmStateBeCatching.CatchEffectTypeId, BurstCatchEffects);
        entities.PreloadEntities(typeof(Effect), "Effect", PlayerEntity.UpgradeFxTypeId,
            Math.Max(BurstUpgradeEffects, PlayerEntity.CompleteBurstCount + 1));
        LoadGame();
    }

    public void LoadGame()
    {
        State = GameState.Loading;
        CurrentGame = new LevelGame();
        CurrentGame.OnLoad();
    }

    public void StartGame()
    {
        if (State != GameState.Loaded || CurrentGame is null) return;
        State = GameState.Start;
        CurrentGame.OnStart();
    }

    public void FinishGame(GameFinish finish)
    {
        State = GameState.Finish;
        CurrentGame?.OnFinish(finish);
    }

    public void ShutdownGame()
    {
        State = GameState.Shutdown;
        CurrentGame?.OnShutdown();
    }
}
