using System.Runtime.InteropServices;
using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>
/// Sees the left mouse button's presses and releases as the X server sends them (XInput 2 raw events
/// on a connection of its own), so a click whose press and release both come between two frames, which
/// the window library only shows as "up", is still counted. Linux under X only; elsewhere (or when the
/// libraries or the extension are missing) <see cref="TryOpen"/> gives null and the window library's
/// state is all there is.
/// </summary>
internal sealed unsafe class X11ButtonTaps : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllDevices = 0;
    private const int LeftButton = 1;

    private IntPtr _display;
    private readonly int _opcode;
    private bool _down;
    // A press over the window whose release has not come yet (it may come in a later read).
    private bool _pressedHere;
    private System.Numerics.Vector2 _pressedAt;

    private X11ButtonTaps(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens a connection to the display of $DISPLAY and asks for raw button events; null when it cannot.</summary>
    public static X11ButtonTaps? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _))
            {
                XCloseDisplay(display);
                return null;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            // Every device: a selection for the master devices alone kept key events from the game's window on
            // the X servers tried. Each click then comes twice (its slave and its master); only the slave's counts.
            var mask = new XIEventMask { DeviceId = XIAllDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11ButtonTaps(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug($"No raw button events ({e.Message}); quick clicks between frames may be missed.");
            return null;
        }
    }

    /// <summary>
    /// Reads what came since the last call and returns how many whole clicks (press and release) of the
    /// left button it held whose press was inside the window at <paramref name="windowX"/>, <paramref name="windowY"/>
    /// of <paramref name="width"/> × <paramref name="height"/> (screen pixels); <paramref name="at"/> is where
    /// the pointer was then, in the window's pixels (top-left origin).
    /// </summary>
    public int ReadClicks(int windowX, int windowY, int width, int height, out System.Numerics.Vector2 at)
    {
        at = _pressedAt;
        if (_display == IntPtr.Zero) return 0;
        int clicks = 0;
        byte* ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (!XGetEventData(_display, cookie)) continue;
            int evtype = cookie->EvType;
            var raw = (XIRawEvent*)cookie->Data;
            int detail = raw->Detail;
            bool fromSlave = raw->DeviceId == raw->SourceId;
            XFreeEventData(_display, cookie);
            if (detail != LeftButton || !fromSlave) continue;
            if (evtype == XIRawButtonPress && !_down)
            {
                // The raw events come from every window; only presses over the game's count.
                XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out int rx, out int ry, out _, out _, out _);
                int x = rx - windowX, y = ry - windowY;
                _down = true;
                _pressedHere = x >= 0 && y >= 0 && x < width && y < height;
                if (_pressedHere) at = _pressedAt = new System.Numerics.Vector2(x, y);
            }
            else if (evtype == XIRawButtonRelease && _down)
            {
                _down = false;
                if (_pressedHere) clicks++;
                _pressedHere = false;
            }
        }
        return clicks;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)]
    private static extern bool XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
    [DllImport(LibX11)] private static extern int XPending(IntPtr display);
    [DllImport(LibX11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(LibX11)] private static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(LibX11, CharSet = CharSet.Ansi)] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibXi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
