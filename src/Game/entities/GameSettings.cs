using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Every setting of the game, declared once with its key, type, default and range: read and write them
/// through these declarations, never through the store's bare keys. The stored texts are the ones the
/// game has always written ("true", "0.3", "English"), so older settings files load as they are.
/// The profile ("Setting.UserData") and the window's placement are kept in the same store but are no
/// player options; they keep their own readers.
/// </summary>
public static class GameSettings
{
    public static readonly SettingRegistry Registry = new();

    /// <summary>
    /// The chosen language by its name; empty until the player picks one (the device's is used). Any
    /// language's name reads back; one the game does not speak becomes English at the start.
    /// </summary>
    public static readonly ChoiceSetting Language = Registry.Add(new ChoiceSetting(Constant.Setting.Language, "",
        Enum.GetNames<KTGF.Framework.Language>()));

    public static readonly BoolSetting MusicMuted = Registry.Add(new BoolSetting(Constant.Setting.MusicMuted, false));
    public static readonly FloatSetting MusicVolume = Registry.Add(new FloatSetting(Constant.Setting.MusicVolume, 0.3f, 0f, 1f));
    public static readonly BoolSetting SoundMuted = Registry.Add(new BoolSetting(Constant.Setting.SoundMuted, false));
    public static readonly FloatSetting SoundVolume = Registry.Add(new FloatSetting(Constant.Setting.SoundVolume, 1f, 0f, 1f));
    public static readonly BoolSetting UISoundMuted = Registry.Add(new BoolSetting(Constant.Setting.UISoundMuted, false));
    public static readonly FloatSetting UISoundVolume = Registry.Add(new FloatSetting(Constant.Setting.UISoundVolume, 1f, 0f, 1f));
    public static readonly BoolSetting VibrateMuted = Registry.Add(new BoolSetting(Constant.Setting.VibrateMuted, false));

    public static readonly BoolSetting VSync = Registry.Add(new BoolSetting(Constant.Setting.VSync, true));

    /// <summary>Frames per second at most; 0 draws as fast as the machine can.</summary>
    public static readonly IntSetting FrameCap = Registry.Add(IntSetting.OneOf(Constant.Setting.FrameCap, 60, 30, 60, 120, 144, 0));

    public const string AntiAliasingOff = "off";
    public const string AntiAliasingMsaa4 = "msaa4";
    /// <summary>4× multisampling is chosen when the window opens: a change holds from the next start.</summary>
    public static readonly ChoiceSetting AntiAliasing = Registry.Add(new ChoiceSetting(Constant.Setting.AntiAliasing, AntiAliasingOff, AntiAliasingOff, AntiAliasingMsaa4));

    /// <summary>The 3D picture's size as a fraction of the window's; the UI is always drawn at full size.</summary>
    public static readonly FloatSetting RenderScale = Registry.Add(new FloatSetting(Constant.Setting.RenderScale, 1f, 0.5f, 1f));

    /// <summary>The rebindable keys; empty holds the defaults (see <see cref="KTGF.KeyBindings"/>).</summary>
    public static readonly TextSetting KeyBindings = Registry.Add(new TextSetting(Constant.Setting.KeyBindings, "",
        "a list such as \"SteerUp=W,Pause=Escape\" with a different key for each action", KTGF.KeyBindings.IsValidText));

    /// <summary>A multiplier of the HUD's and the forms' size; a form is never made larger than the window.</summary>
    public static readonly FloatSetting UiScale = Registry.Add(new FloatSetting(Constant.Setting.UiScale, 1f, 0.75f, 1.5f));

    /// <summary>No camera shake, gentler bursts and fades.</summary>
    public static readonly BoolSetting ReducedMotion = Registry.Add(new BoolSetting(Constant.Setting.ReducedMotion, false));

    /// <summary>The mute setting of a sound group ("Music", "Sound", "UISound"), or null for a group the game does not keep.</summary>
    public static BoolSetting? MutedOf(string group) => group switch
    {
        "Music" => MusicMuted,
        "Sound" => SoundMuted,
        "UISound" => UISoundMuted,
        _ => null,
    };

    /// <summary>The volume setting of a sound group, or null for a group the game does not keep.</summary>
    public static FloatSetting? VolumeOf(string group) => group switch
    {
        "Music" => MusicVolume,
        "Sound" => SoundVolume,
        "UISound" => UISoundVolume,
        _ => null,
    };

    /// <summary>The store the game runs with, or null before it exists (tests, tools).</summary>
    public static SettingComponent? Store => FrameworkComponents.Get<SettingComponent>();

    /// <summary>Whether reduced motion is on in the running game.</summary>
    public static bool ReducedMotionOn => ReducedMotion.Get(Store);
}
