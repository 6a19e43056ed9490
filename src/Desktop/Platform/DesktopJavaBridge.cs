using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>The desktop's Java bridge: only the game's device plug-in class exists, played by <see cref="DesktopDevicePlugin"/>.</summary>
internal sealed class DesktopJavaBridge : IJavaBridge
{
    private readonly DesktopDevicePlugin _plugin;

    public DesktopJavaBridge(DesktopToasts toasts) => _plugin = new DesktopDevicePlugin(toasts);

    public IJavaClass? FindClass(string className)
    {
        if (className == DesktopDevicePlugin.JavaClassName) return _plugin;
        Log.Warning($"No Java class '{className}' on the desktop.");
        return null;
    }
}
