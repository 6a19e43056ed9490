using KTGF.Engine;
using KTGF.Framework;

namespace KTGF.Desktop;

/// <summary>Draws the UI over the 3D pass (canvases in sort order), then the developer overlay when it is on.</summary>
internal sealed class UiPass
{
    private readonly UiRenderer _renderer;

    public UiPass(string assetsRoot) => _renderer = new UiRenderer { AssetsRoot = assetsRoot };

    /// <summary>Loads what every graphic of the world draws with, shown or not.</summary>
    public void Prepare(World world) => _renderer.Prepare(world);

    public void Draw(World world)
    {
        _renderer.Draw(world);
        NoticeOverlay.Draw(_renderer, SaveNotice.Text, world.Screen.Width, world.Screen.Height);
        ToastOverlay.Draw(_renderer, DesktopPlatform.Toasts, world.Screen.Width, world.Screen.Height);
        DebugOverlay.Draw(_renderer, FrameworkComponents.Get<DebuggerComponent>(), world.Screen.Width, world.Screen.Height);
    }

    public void Unload() => _renderer.Unload();
}
