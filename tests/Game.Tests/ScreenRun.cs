using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>
/// The real game run headless to the shown player, with the device plug-in replaced by a recorder,
/// and helpers to reach the forms and tap their controls with a finger.
/// </summary>
internal sealed class ScreenRun : IDisposable
{
    public ScreenRun(Action<string>? prepareAssets = null, Action? hostSetup = null, GameSettingSo? tuning = null)
    {
        Run = new GameRun(prepareAssets: prepareAssets, hostSetup: hostSetup, tuning: tuning);
        PlatformServices.JavaBridge = Plugin;
        Assert.True(Run.RunToPlayer(), "the player was never shown");
        // Controls take fingers once the splash view has gone.
        Assert.True(Run.Host.RunUntil(() => Run.World.FindComponent<SplashView>() is null, 180), "the splash view stayed");
    }

    public GameRun Run { get; }
    public HeadlessHost Host => Run.Host;
    public RecordingPlugin Plugin { get; } = new();
    public UserComponent User => GameEntry.User;

    public HomeForm Home => Assert.IsType<HomeForm>(GameEntry.UI.GetUIForm(UIFormId.HomeForm));

    /// <summary>Opens the upgrade form (or takes the open one) and lets its fade-in finish.</summary>
    public UpgradeForm OpenUpgrade()
    {
        if (GameEntry.UI.GetUIForm(UIFormId.UpgradeForm) is UpgradeForm open) return open;
        GameEntry.UI.OpenUIForm(UIFormId.UpgradeForm);
        Assert.True(Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.UpgradeForm) is not null, 120));
        Host.RunSeconds(0.4f);
        return Assert.IsType<UpgradeForm>(GameEntry.UI.GetUIForm(UIFormId.UpgradeForm));
    }

    /// <summary>A finger goes down and up on the centre of a control, one frame apart.</summary>
    public void Tap(Behaviour control)
    {
        RectTransform rect = control.SceneObject.GetComponent<RectTransform>()!;
        Vector2 p = rect.ScreenRect.Center;
        Host.FingerDown(0, p);
        Host.RunFrame();
        Host.FingerUp(0, p);
        Host.RunFrame();
    }

    public void Dispose()
    {
        Run.Dispose();
    }

    /// <summary>Stands in for the device plug-in and records its static calls.</summary>
    internal sealed class RecordingPlugin : IJavaBridge, IJavaClass
    {
        public readonly List<string> Toasts = new();
        public readonly List<int> ToastLengths = new();
        public readonly List<long[]> Vibrations = new();

        public string ClassName => NativeComponent.PluginClassName;

        public IJavaClass? FindClass(string className) => className == ClassName ? this : null;

        public void CallStatic(string methodName, long[] longs, int value)
        {
            if (methodName == "Vibrator") Vibrations.Add(longs);
        }

        public void CallStatic(string methodName, string text, int value)
        {
            if (methodName != "ShowToast") return;
            Toasts.Add(text);
            ToastLengths.Add(value);
        }
    }
}
