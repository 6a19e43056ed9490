using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Device services: vibration with a pattern and short on-screen messages (toasts), both calls into
/// the game's device plug-in through the Java bridge. Without the plug-in the calls do nothing.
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
    /// of -1 plays it once.
    /// </summary>
    public void Vibrate(long[] patter, int repeat = -1)
    {
        ktJavaClass?.CallStatic(VibratorMethod, patter, repeat);
    }

    /// <summary>The standard short vibration.</summary>
    public void VibrateNormal() => Vibrate(normalVibratePat, -1);

    /// <summary>Shows a short message; the length code goes to the plug-in unchanged (0 = short).</summary>
    public void ShowToast(string msg, int length)
    {
        ktJavaClass?.CallStatic(ShowToastMethod, msg, length);
    }
}
