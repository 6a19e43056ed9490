/*
 * Settles the choices the rest of start-up relies on, then hands over to ProcedureSplash. OnEnter
 * runs the steps once, in order: the language comes first because the resource variant and the
 * health notice are both chosen from it. A missing sound group ends the sequence early, before the
 * default dictionary and the splash are set up. OnUpdate leaves at its first call unless the world
 * holds a startup failure, in which case the game stays in this procedure.
 */
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>The entrance procedure: build info, language, resource variant, sound settings, default dictionary, health notice.</summary>
public class ProcedureLaunch : ProcedureBase
{
    protected override void OnInit(IFsm procedureOwner)
    {
        base.OnInit(procedureOwner);
        GameEntry.Debugger.ActiveWindow = GameSetting.Instance.Setting.ActiveDebuggerWindow;
        // The overlay's keys are developer keys.
        GameEntry.Debugger.ToggleKeys = DevMode.Enabled;
    }

    protected override void OnEnter(IFsm procedureOwner)
    {
        base.OnEnter(procedureOwner);
        GameEntry.BuiltinData.InitBuildInfo();
        InitLanguageSettings();
        InitCurrentVariant();
        if (!InitSoundSettings()) return;
        GameEntry.BuiltinData.InitDefaultDictionary();
        InitSplashView();
    }

    protected override void OnUpdate(IFsm procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (GameEntry.Base.World.StartupFailure is not null) return;
        ChangeState<ProcedureSplash>(procedureOwner);
    }

    private static void InitLanguageSettings()
    {
        Language language = GameEntry.Localization.Language;
        // Empty until the player picks one in the pause panel: the device's language holds.
        string stored = GameSettings.Language.Get(GameEntry.Setting);
        // TryParse matches names by case and also accepts numbers, so a stored "99" parses to an
        // undefined value; the next check turns that into English. Text that does not parse keeps
        // the device's language.
        if (stored.Length > 0 && Enum.TryParse(stored, out Language parsed)) language = parsed;
        if (language != Language.ChineseSimplified && language != Language.English) language = Language.English;
        GameEntry.Localization.Language = language;
        Log.Info($"Init language settings complete, current language is '{language}'.");
    }

    private static void InitCurrentVariant()
    {
        if (GameEntry.Base.EditorResourceMode) return;
        // Only two languages are left by now, so whatever is not English is simplified Chinese.
        string variant = GameEntry.Localization.Language == Language.English ? "en-us" : "zh-cn";
        GameEntry.Resource.SetCurrentVariant(variant);
        Log.Info("Init current variant complete.");
    }

    /// <summary>
    /// Checks the groups before touching any, so a missing one leaves no setting half applied.
    /// </summary>
    private static bool InitSoundSettings()
    {
        // The launcher scene must carry the three groups; without one the game's sounds have nowhere to play.
        foreach (string group in SoundGroups)
        {
            if (GameEntry.Sound.GetSoundGroup(group) is not null) continue;
            GameEntry.FailStartup($"The launcher scene's sound component has no sound group '{group}'; the game can not start.");
            return false;
        }
        foreach (string group in SoundGroups)
        {
            bool muted = GameSettings.MutedOf(group)!.Get(GameEntry.Setting);
            float volume = GameSettings.VolumeOf(group)!.Get(GameEntry.Setting);
            GameEntry.Sound.Mute(group, muted);
            GameEntry.Sound.SetVolume(group, volume);
        }
        Log.Info("Init sound settings complete.");
        return true;
    }

    /// <summary>
    /// Each name must be a group in the launcher scene and also have a muted and a volume setting:
    /// the lookups above are dereferenced without a null check.
    /// </summary>
    private static readonly string[] SoundGroups = { "Music", "Sound", "UISound" };

    private static void InitSplashView()
    {
        AntiAddict mode = GameSetting.Instance.Setting.AntiAddict;
        bool show = mode == AntiAddict.AlwaysShow ||
                    (mode == AntiAddict.OnlyCN && GameEntry.Localization.Language == Language.ChineseSimplified);
        SplashView.Instance?.ShowHealth(show);
    }
}
