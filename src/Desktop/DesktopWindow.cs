using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>
/// The program's window as the game sees it (<see cref="IGameWindow"/>), and its housekeeping once a
/// frame: F11 and Alt+Enter toggle borderless fullscreen, losing the focus pauses the level, and the
/// window's size, position and fullscreen state are kept in the settings store and restored at the next
/// start. Headless there is no window: fullscreen is only remembered and a quit request ends the run.
/// </summary>
internal sealed class DesktopWindow : IGameWindow
{
    public const int MinWidth = 360;
    public const int MinHeight = 640;
    public const string WidthKey = "Desktop.Window.Width";
    public const string HeightKey = "Desktop.Window.Height";
    public const string XKey = "Desktop.Window.X";
    public const string YKey = "Desktop.Window.Y";
    public const string FullscreenKey = "Desktop.Window.Fullscreen";

    private readonly bool _windowed;
    private bool _fullscreen;
    private bool _restored;
    private bool _wasFocused;
    private int _width, _height, _x, _y;

    public DesktopWindow(bool windowed) => _windowed = windowed;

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

    /// <summary>Once a frame, after the world's step (so the keys of this frame are known).</summary>
    public void Update(InputState input)
    {
        if (!KeyCapture.Busy && KeyBindings.Pressed(input, BoundAction.Fullscreen) ||
            (input.GetKeyDown(Key.Enter) && (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt))))
            SetFullscreen(!IsFullscreen);
        if (!_windowed) return;

        bool focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused) GamePause.Pause();
        _wasFocused = focused;

        SettingComponent? store = Store();
        if (store is null) return;
        if (!_restored)
        {
            _restored = true;
            Restore(store);
            return;
        }
        Track(store);
    }

    private static SettingComponent? Store() => FrameworkComponents.Get<SettingComponent>();

    private void Restore(SettingComponent store)
    {
        if (store.HasSetting(WidthKey) && store.HasSetting(HeightKey))
        {
            int w = Math.Max(MinWidth, store.GetInt(WidthKey));
            int h = Math.Max(MinHeight, store.GetInt(HeightKey));
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            if (mw > 0 && mh > 0)
            {
                w = Math.Min(w, Math.Max(MinWidth, mw));
                h = Math.Min(h, Math.Max(MinHeight, mh));
            }
            Raylib.SetWindowSize(w, h);
            // What was stored may have been cut to the minimum or to the monitor: keep what is shown.
            if (w != store.GetInt(WidthKey)) store.SetInt(WidthKey, w);
            if (h != store.GetInt(HeightKey)) store.SetInt(HeightKey, h);
            if (store.HasSetting(XKey) && store.HasSetting(YKey))
            {
                int x = store.GetInt(XKey), y = store.GetInt(YKey);
                // Keep the title bar reachable when the monitors changed since.
                if (mw > 0 && mh > 0)
                {
                    x = Math.Clamp(x, 0, Math.Max(0, mw - 100));
                    y = Math.Clamp(y, 0, Math.Max(0, mh - 100));
                }
                Raylib.SetWindowPosition(x, y);
            }
        }
        if (store.GetBool(FullscreenKey, false) && !IsFullscreen) Raylib.ToggleBorderlessWindowed();
        Remember();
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

    private void Remember()
    {
        _width = Raylib.GetScreenWidth();
        _height = Raylib.GetScreenHeight();
        Vector2 p = Raylib.GetWindowPosition();
        _x = (int)p.X;
        _y = (int)p.Y;
    }
}
