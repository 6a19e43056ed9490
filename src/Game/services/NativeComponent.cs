using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Device services: vibration with a pattern and short on-screen messages (toasts), both calls into
/// the game's device plug-in through the Java bridge. Without the plug-in the calls do nothing.
/// Vibration stays off while the player has muted it ("Setting.VibrateMuted"); where the platform
/// has no motor it is shown on screen instead (<see cref="VibrationFeelView"/>).
/// </summary>
public sealed class NativeComponent : FrameworkComponent
{
    /// <summary>The plug-in's Java class.</summary>
    public const string PluginClassName = "com.harbek.ktplugins_v1_0.Utils";

    private const string VibratorMethod = "Vibrator";
    private const string ShowToastMethod = "ShowToast";

    /// <summary>The standard vibration: wait 0 ms, vibrate 30 ms.</summary>
    public readonly long[] normalVibratePat = { 0, 30 };

    /// <summary>The plug-in class handle, obtained before the first frame; null where there is no plug-in.</summary>
    public IJavaClass? ktJavaClass;

    protected override void OnFirstFrame()
    {
        ktJavaClass = PlatformServices.JavaBridge.FindClass(PluginClassName);
        if (ktJavaClass is null) Log.Info($"Native plug-in '{PluginClassName}' is not available; vibration and toasts are off.");
    }

    /// <summary>
    /// Vibrates with an off/on pattern in milliseconds (starting with an off time); a repeat index
    /// of -1 plays it once. <paramref name="feel"/> says how a platform without a motor shows it.
    /// </summary>
    public void Vibrate(long[] patter, int repeat = -1, VibrationFeel feel = VibrationFeel.CameraShake)
    {
        if (VibrateMuted) return;
        ktJavaClass?.CallStatic(VibratorMethod, patter, repeat);
        if (PlatformServices.ShowVibration) VibrationFeelView.Instance.Play(feel, OnTime(patter));
    }

    /// <summary>The standard short vibration.</summary>
    public void VibrateNormal(VibrationFeel feel = VibrationFeel.HudPulse) => Vibrate(normalVibratePat, -1, feel);

    /// <summary>Whether the player has switched vibration off (read at each call, so a change applies at once).</summary>
    public static bool VibrateMuted =>
        GameSettings.VibrateMuted.Get(GameSettings.Store);

    /// <summary>The time the motor runs in a pattern: its on times (every second entry).</summary>
    public static long OnTime(long[]? pattern)
    {
        long on = 0;
        if (pattern is null) return 0;
        for (int i = 1; i < pattern.Length; i += 2) on += Math.Max(0, pattern[i]);
        return on;
    }

    /// <summary>Shows a short message; the length code goes to the plug-in unchanged (0 = short).</summary>
    public void ShowToast(string msg, int length)
    {
        ktJavaClass?.CallStatic(ShowToastMethod, msg, length);
    }
}
