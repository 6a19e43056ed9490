using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>
/// The program's window as the game sees it (<see cref="IGameWindow"/>), and its housekeeping once a
/// frame: F11 and Alt+Enter toggle borderless fullscreen, losing the focus pauses the level, and the
/// window's size, position and fullscreen state are kept in the settings store and restored at the next
/// start (see <see cref="Open"/>). Headless there is no window: fullscreen is only remembered and a quit request ends the run.
/// </summary>
internal sealed class DesktopWindow : IGameWindow
{
    // Either shape down to the smallest phone-like window: 360 × 640 portrait or 640 × 360 landscape.
    public const int MinWidth = 360;
    public const int MinHeight = 360;
    public const string WidthKey = "Desktop.Window.Width";
    public const string HeightKey = "Desktop.Window.Height";
    public const string XKey = "Desktop.Window.X";
    public const string YKey = "Desktop.Window.Y";
    public const string FullscreenKey = "Desktop.Window.Fullscreen";

    private readonly bool _windowed;
    private readonly (int Width, int Height)? _size;
    private bool _fullscreen;
    private bool _restored;
    private bool _wasFocused;
    private int _width, _height, _x, _y;

    /// <param name="size">A size asked for on the command line: it wins over the stored and the first placement.</param>
    public DesktopWindow(bool windowed, (int Width, int Height)? size = null)
    {
        _windowed = windowed;
        _size = size;
    }

    public bool IsFullscreen => _windowed ? Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) : _fullscreen;

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen) return;
        if (_windowed) Raylib.ToggleBorderlessWindowed();
        else _fullscreen = fullscreen;
        Log.Info(fullscreen ? "Fullscreen on." : "Fullscreen off.");
        Store()?.SetBool(FullscreenKey, fullscreen);
    }

    /// <summary>The pause panel's Quit: the same request a signal makes, so the loop ends through its one way out.</summary>
    public void RequestQuit() => AppLifetime.RequestQuit("the pause panel's Quit");

    /// <summary>
    /// Places the window before it is first shown, then shows it: where it was last time (brought back on a
    /// monitor when it no longer fits one), or on a first start a landscape window that fits the monitor
    /// (<see cref="WindowPlacement.First"/>); then fullscreen when it was left so.
    /// </summary>
    public void Open()
    {
        if (!_windowed) return;
        _restored = true;
        SettingComponent? store = Store();
        WindowPlacement.Rect place = _size is { } size ? Centred(size.Width, size.Height)
            : store is not null && store.HasSetting(WidthKey) && store.HasSetting(HeightKey) ? Stored(store)
            : WindowPlacement.First(CurrentMonitor(), MinWidth, MinHeight);
        bool resize = place.Width != Raylib.GetScreenWidth() || place.Height != Raylib.GetScreenHeight();
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        // The drawing area follows the new size once the server confirms it, and the GL drawable on its next
        // swap: wait for the one and make the other (an empty picture, never shown), so the first frame fills the window.
        for (int i = 0; resize && i < 100; i++)
        {
            Raylib.PollInputEvents();
            if (Raylib.IsWindowResized()) break;
            Thread.Sleep(2);
        }
        if (resize)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }
        if (store is not null)
        {
            // What was stored may have been cut to the minimum or brought back on screen: keep what is shown.
            if (!store.HasSetting(WidthKey) || store.GetInt(WidthKey) != place.Width) store.SetInt(WidthKey, place.Width);
            if (!store.HasSetting(HeightKey) || store.GetInt(HeightKey) != place.Height) store.SetInt(HeightKey, place.Height);
            if (!store.HasSetting(XKey) || store.GetInt(XKey) != place.X) store.SetInt(XKey, place.X);
            if (!store.HasSetting(YKey) || store.GetInt(YKey) != place.Y) store.SetInt(YKey, place.Y);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (store?.GetBool(FullscreenKey, false) == true && !IsFullscreen) Raylib.ToggleBorderlessWindowed();
        _width = place.Width; _height = place.Height; _x = place.X; _y = place.Y;
    }

    /// <summary>Once a frame, after the world's step (so the keys of this frame are known).</summary>
    public void Update(InputState input)
    {
        if (FullscreenShortcut.Pressed(input)) SetFullscreen(!IsFullscreen);
        if (!_windowed) return;

        bool focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused && World.Current is { } world) IHostSignals.Of(world).Pause();
        _wasFocused = focused;

        SettingComponent? store = Store();
        if (store is null || !_restored) return;
        Track(store);
    }

    /// <summary>The window's client area in desktop pixels, as shown now (headless: the picture's size).</summary>
    public WindowPlacement.Rect Placement(Screen screen)
    {
        if (!_windowed || !Raylib.IsWindowReady()) return new WindowPlacement.Rect(0, 0, screen.Width, screen.Height);
        Vector2 p = Raylib.GetWindowPosition();
        return new WindowPlacement.Rect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The monitor the window is on, or null headless.</summary>
    public WindowPlacement.Rect? Monitor() => _windowed && Raylib.IsWindowReady() ? CurrentMonitor() : null;

    /// <summary>The report's <c>window</c> (x, y, width, height) and <c>monitor</c> (width, height; null headless).</summary>
    public void Report(IDictionary<string, object?> report, Screen screen)
    {
        WindowPlacement.Rect w = Placement(screen);
        report["window"] = new Dictionary<string, int> { ["x"] = w.X, ["y"] = w.Y, ["width"] = w.Width, ["height"] = w.Height };
        report["monitor"] = Monitor() is { } m ? new Dictionary<string, int> { ["width"] = m.Width, ["height"] = m.Height } : null;
    }

    private static SettingComponent? Store() => FrameworkComponents.Get<SettingComponent>();

    private static WindowPlacement.Rect CurrentMonitor() => MonitorRect(Raylib.GetCurrentMonitor());

    private static WindowPlacement.Rect MonitorRect(int monitor)
    {
        Vector2 at = Raylib.GetMonitorPosition(monitor);
        return new WindowPlacement.Rect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    private static WindowPlacement.Rect Centred(int width, int height)
    {
        WindowPlacement.Rect m = CurrentMonitor();
        return new WindowPlacement.Rect(Math.Max(m.X, m.X + (m.Width - width) / 2), Math.Max(m.Y, m.Y + (m.Height - height) / 2), width, height);
    }

    private static WindowPlacement.Rect Stored(SettingComponent store)
    {
        int w = Math.Max(MinWidth, store.GetInt(WidthKey));
        int h = Math.Max(MinHeight, store.GetInt(HeightKey));
        int count = Math.Clamp(Raylib.GetMonitorCount(), 0, 16);
        Span<WindowPlacement.Rect> monitors = stackalloc WindowPlacement.Rect[count];
        int known = 0;
        for (int i = 0; i < count; i++)
        {
            WindowPlacement.Rect m = MonitorRect(i);
            if (m.Width > 0 && m.Height > 0) monitors[known++] = m;
        }
        if (known == 0) return new WindowPlacement.Rect(store.GetInt(XKey), store.GetInt(YKey), w, h);
        // A size without a position (or a position of a size since cut) is centred on the window's monitor.
        if (!store.HasSetting(XKey) || !store.HasSetting(YKey))
        {
            WindowPlacement.Rect m = CurrentMonitor();
            WindowPlacement.Rect centred = new(m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2, w, h);
            return WindowPlacement.BringBack(centred, monitors[..known], MinWidth, MinHeight);
        }
        var stored = new WindowPlacement.Rect(store.GetInt(XKey), store.GetInt(YKey), w, h);
        return WindowPlacement.BringBack(stored, monitors[..known], MinWidth, MinHeight);
    }

    private void Track(SettingComponent store)
    {
        // Fullscreen has the monitor's size; the window keeps the size it had before.
        if (IsFullscreen) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // The size hint is the window manager's to honour; without one (or against one that ignores it) grow back.
        if (w < MinWidth || h < MinHeight)
        {
            w = Math.Max(w, MinWidth);
            h = Math.Max(h, MinHeight);
            Raylib.SetWindowSize(w, h);
        }
        Vector2 p = Raylib.GetWindowPosition();
        int x = (int)p.X, y = (int)p.Y;
        if (w == _width && h == _height && x == _x && y == _y) return;
        if (w != _width) store.SetInt(WidthKey, w);
        if (h != _height) store.SetInt(HeightKey, h);
        if (x != _x) store.SetInt(XKey, x);
        if (y != _y) store.SetInt(YKey, y);
        _width = w; _height = h; _x = x; _y = y;
    }
}
