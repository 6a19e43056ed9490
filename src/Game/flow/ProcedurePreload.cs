/*
 * Requests everything the game needs before play and waits until all of it has arrived. Each
 * request first enters a false flag in m_LoadedFlag; its success handler or callback turns the
 * flag true, and OnUpdate polls the flags and moves on to ProcedureMain once none is false.
 * Config, tables and dictionary report through global events, matched to this procedure by user
 * data, while the font reports through its own callbacks. A failed load is logged and shown on the
 * splash, and its flag stays false, which keeps the game in this procedure.
 */
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>Loads the config, the data tables, the dictionary and the font, then goes on to the main procedure.</summary>
public class ProcedurePreload : ProcedureBase
{
    /// <summary>
    /// A name added here is both loaded and waited for, with no other change in this class. Names
    /// must be unique, since a repeated one would give the same flag key twice and Dictionary.Add
    /// would throw.
    /// </summary>
    public static readonly string[] DataTableNames =
    {
        "Boat", "Entity", "Fish", "Kinfe", "Level", "LevelGoal", "Music", "Sound", "UIForm", "UISound",
        "Achievement",
    };

    /// <summary>
    /// Keyed by asset name, or by "Font." plus the name for the font. Finished entries stay in with
    /// true, so LoadedFlags shows the whole set and not just what is pending.
    /// </summary>
    private readonly Dictionary<string, bool> m_LoadedFlag = new();

    /// <summary>Asset names (and the font key) still waiting, for the splash and the run report.</summary>
    public IReadOnlyDictionary<string, bool> LoadedFlags => m_LoadedFlag;

    protected override void OnEnter(IFsm procedureOwner)
    {
        base.OnEnter(procedureOwner);
        // Subscribing comes before the requests below, so a load that finishes early still finds
        // its handler.
        GameEntry.Event.Subscribe(LoadConfigSuccessEventArgs.EventId, OnLoadConfigSuccess);
        GameEntry.Event.Subscribe(LoadConfigFailureEventArgs.EventId, OnLoadConfigFailure);
        GameEntry.Event.Subscribe(LoadDataTableSuccessEventArgs.EventId, OnLoadDataTableSuccess);
        GameEntry.Event.Subscribe(LoadDataTableFailureEventArgs.EventId, OnLoadDataTableFailure);
        GameEntry.Event.Subscribe(LoadDictionarySuccessEventArgs.EventId, OnLoadDictionarySuccess);
        GameEntry.Event.Subscribe(LoadDictionaryFailureEventArgs.EventId, OnLoadDictionaryFailure);
        // Without this, entering the procedure a second time would add the same keys again and
        // throw.
        m_LoadedFlag.Clear();
        PreloadResources();
    }

    /// <summary>
    /// Mirrors the subscriptions of OnEnter one for one; a handler added there needs its line here,
    /// or it stays subscribed after the procedure is left.
    /// </summary>
    protected override void OnLeave(IFsm procedureOwner, bool isShutdown)
    {
        GameEntry.Event.Unsubscribe(LoadConfigSuccessEventArgs.EventId, OnLoadConfigSuccess);
        GameEntry.Event.Unsubscribe(LoadConfigFailureEventArgs.EventId, OnLoadConfigFailure);
        GameEntry.Event.Unsubscribe(LoadDataTableSuccessEventArgs.EventId, OnLoadDataTableSuccess);
        GameEntry.Event.Unsubscribe(LoadDataTableFailureEventArgs.EventId, OnLoadDataTableFailure);
        GameEntry.Event.Unsubscribe(LoadDictionarySuccessEventArgs.EventId, OnLoadDictionarySuccess);
        GameEntry.Event.Unsubscribe(LoadDictionaryFailureEventArgs.EventId, OnLoadDictionaryFailure);
        base.OnLeave(procedureOwner, isShutdown);
    }

    protected override void OnUpdate(IFsm procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        // One false flag is enough to wait another update. An empty set would pass at once, but
        // OnEnter has filled it before the first update.
        foreach (KeyValuePair<string, bool> flag in m_LoadedFlag)
            if (!flag.Value) return;
        ChangeState<ProcedureMain>(procedureOwner);
    }

    /// <summary>
    /// Makes 14 requests with the present list: one config, eleven tables, one dictionary and one
    /// font, so 14 flags must turn true.
    /// </summary>
    private void PreloadResources()
    {
        LoadConfig("DefaultConfig");
        foreach (string name in DataTableNames) LoadDataTable(name);
        LoadDictionary("Default");
        LoadFont("HanSans SDF");
    }

    private void LoadConfig(string configName)
    {
        string asset = AssetUtility.GetConfigAsset(configName, false);
        // The flag goes in before the request: if the load finished inside the call, its handler
        // would set the key first and this Add would then throw on the duplicate.
        m_LoadedFlag.Add(asset, false);
        GameEntry.Config.ReadData(asset, Constant.AssetPriority.ConfigAsset, this);
    }

    private void LoadDataTable(string dataTableName)
    {
        string asset = AssetUtility.GetDataTableAsset(dataTableName, false);
        m_LoadedFlag.Add(asset, false);
        // Passing this as user data is what lets the event handlers tell this procedure's loads
        // from others.
        GameEntry.DataTable.LoadDataTable(dataTableName, asset, this);
    }

    private void LoadDictionary(string dictionaryName)
    {
        string asset = AssetUtility.GetDictionaryAsset(dictionaryName, false);
        m_LoadedFlag.Add(asset, false);
        GameEntry.Localization.ReadData(asset, Constant.AssetPriority.DictionaryAsset, this);
    }

    private void LoadFont(string fontName)
    {
        // The font's key is made up here and is not its asset path; the success callback captures
        // it, so both places use the same string.
        string key = string.Format("Font.{0}", fontName);
        m_LoadedFlag.Add(key, false);
        // These callbacks belong to this one request, so they need no user data check and nothing
        // to unsubscribe in OnLeave.
        GameEntry.Resource.LoadAsset(AssetUtility.GetTextFontAsset(fontName), typeof(Font), Constant.AssetPriority.FontAsset,
            new LoadAssetCallbacks(
                (assetName, asset, duration, userData) =>
                {
                    m_LoadedFlag[key] = true;
                    UGuiForm.SetMainTextFont((Font)asset);
                    Log.Info($"Load font '{fontName}' OK.");
                },
                (assetName, errorMessage, userData) =>
                {
                    Log.Error($"Can not load font '{fontName}' from '{assetName}' with error message '{errorMessage}'.");
                    SplashView.Instance?.ShowError(errorMessage);
                }));
    }

    private void OnLoadConfigSuccess(object? sender, GameEventArgs e)
    {
        var ne = (LoadConfigSuccessEventArgs)e;
        // The event reaches subscribers for any config load. Without this check, someone else's
        // asset name would be written into the flags as an extra entry.
        if (ne.UserData != this) return;
        m_LoadedFlag[ne.ConfigAssetName] = true;
        Log.Info($"Load config '{ne.ConfigAssetName}' OK.");
    }

    /// <summary>
    /// Leaves the flag false on purpose of the wait: OnUpdate keeps returning, and the splash shows
    /// the message meanwhile.
    /// </summary>
    private void OnLoadConfigFailure(object? sender, GameEventArgs e)
    {
        var ne = (LoadConfigFailureEventArgs)e;
        if (ne.UserData != this) return;
        Log.Error($"Can not load config '{ne.ConfigAssetName}' from '{ne.ConfigAssetName}' with error message '{ne.ErrorMessage}'.");
        SplashView.Instance?.ShowError(ne.ErrorMessage);
    }

    private void OnLoadDataTableSuccess(object? sender, GameEventArgs e)
    {
        var ne = (LoadDataTableSuccessEventArgs)e;
        if (ne.UserData != this) return;
        // The name in the event must equal the one LoadDataTable used as key. A different spelling
        // would add a new true entry and leave the awaited one false, so the wait would not end.
        m_LoadedFlag[ne.DataTableAssetName] = true;
        Log.Info($"Load data table '{ne.DataTableAssetName}' OK.");
    }

    private void OnLoadDataTableFailure(object? sender, GameEventArgs e)
    {
        var ne = (LoadDataTableFailureEventArgs)e;
        if (ne.UserData != this) return;
        Log.Error($"Can not load data table '{ne.DataTableAssetName}' from '{ne.DataTableAssetName}' with error message '{ne.ErrorMessage}'.");
        SplashView.Instance?.ShowError(ne.ErrorMessage);
    }

    private void OnLoadDictionarySuccess(object? sender, GameEventArgs e)
    {
        var ne = (LoadDictionarySuccessEventArgs)e;
        if (ne.UserData != this) return;
        m_LoadedFlag[ne.DictionaryAssetName] = true;
        Log.Info($"Load dictionary '{ne.DictionaryAssetName}' OK.");
    }

    /// <summary>
    /// As with a config or a table, one failed dictionary holds the game here; this class does not
    /// request it again until the procedure is entered anew.
    /// </summary>
    private void OnLoadDictionaryFailure(object? sender, GameEventArgs e)
    {
        var ne = (LoadDictionaryFailureEventArgs)e;
        if (ne.UserData != this) return;
        Log.Error($"Can not load dictionary '{ne.DictionaryAssetName}' from '{ne.DictionaryAssetName}' with error message '{ne.ErrorMessage}'.");
        SplashView.Instance?.ShowError(ne.ErrorMessage);
    }
}
