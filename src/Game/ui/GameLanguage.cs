using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Switching the language while the game runs: the choice is stored as "Setting.Language", the
/// dictionaries of the new language replace the old ones, and once they have loaded every open form
/// and every localised scene text is localised again (forms closed meanwhile catch up when they reopen).
/// </summary>
public static class GameLanguage
{
    /// <summary>The languages the game speaks, in the order the pause form offers them.</summary>
    public static readonly Language[] Supported = { Language.English, Language.ChineseSimplified };

    /// <summary>Counts completed switches; a text localised under an older count is out of date.</summary>
    public static int Generation => Run.Generation;

    /// <summary>Whether a switch is still loading its dictionary.</summary>
    public static bool Loading => Run.PendingLoad is not null;

    /// <summary>Stores <paramref name="language"/> and starts loading its dictionary; an unsupported one becomes English.</summary>
    public static void Switch(Language language)
    {
        if (Array.IndexOf(Supported, language) < 0) language = Language.English;
        // The store writes it at the end of the frame, like every other change.
        GameSettings.Language.Set(GameEntry.Setting, language.ToString());
        LocalizationComponent localization = GameEntry.Localization;
        if (localization.Language == language && Run.PendingLoad is null) return;

        localization.Language = language;
        if (!GameEntry.Base.EditorResourceMode) GameEntry.Resource.SetCurrentVariant(language == Language.English ? "en-us" : "zh-cn");
        localization.RemoveAllRawStrings();
        GameEntry.BuiltinData.InitDefaultDictionary();

        if (Run.OnSuccess is null)
        {
            Run.OnSuccess = OnLoadSuccess;
            Run.OnFailure = OnLoadFailure;
            GameEntry.Event.Subscribe(LoadDictionarySuccessEventArgs.EventId, Run.OnSuccess);
            GameEntry.Event.Subscribe(LoadDictionaryFailureEventArgs.EventId, Run.OnFailure!);
        }
        var token = new object();
        Run.PendingLoad = token;
        localization.ReadData(AssetUtility.GetDictionaryAsset("Default", false), Constant.AssetPriority.DictionaryAsset, token);
        Log.Info($"Switching the language to '{language}'.");
    }

    private static void OnLoadSuccess(object? sender, GameEventArgs e)
    {
        if (e is not LoadDictionarySuccessEventArgs done || Run.PendingLoad is null || done.UserData != Run.PendingLoad) return;
        Run.PendingLoad = null;
        Run.Generation++;
        RelocaliseAll();
    }

    private static void OnLoadFailure(object? sender, GameEventArgs e)
    {
        if (e is not LoadDictionaryFailureEventArgs failed || Run.PendingLoad is null || failed.UserData != Run.PendingLoad) return;
        Run.PendingLoad = null;
        Log.Error($"The dictionary of '{GameEntry.Localization.Language}' could not be loaded: {failed.ErrorMessage}");
    }

    /// <summary>Localises every open form and every localised scene text again from the current dictionary.</summary>
    public static void RelocaliseAll()
    {
        foreach (UIFormInstance form in GameEntry.UI.GetAllLoadedUIForms())
            if (form.Logic is UGuiForm logic) logic.Relocalise();
        World? world = World.Current;
        if (world is null) return;
        foreach (Scene scene in world.AllScenes())
            foreach (SceneObject root in scene.RootObjects)
                foreach (SceneLocalization texts in root.GetComponentsInChildren<SceneLocalization>(true))
                    texts.Relocalise();
    }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public int Generation;
        public object? PendingLoad;
        public EventHandler<GameEventArgs>? OnSuccess;
        public EventHandler<GameEventArgs>? OnFailure;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
