using System.Numerics;
using KTGF.Engine;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>
/// Feeds the window's devices to the engine once per frame: the left mouse button is finger 0, extra
/// touch points are fingers by their id, keys map to <see cref="Key"/>, the first gamepad's left stick
/// and d-pad become the engine's gamepad direction and its Start button <see cref="Key.GamepadStart"/>.
/// Screen y is turned to the engine's bottom-left origin. Keys pressed and released between two frames
/// come from the library's queue of pressed keys, so a quick tap still reaches the game.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private const int MaxTouches = 10;

    private static readonly (Key Key, KeyboardKey Device)[] s_keys = BuildKeyMap();
    private static readonly Key[] s_byDevice = BuildReverseMap();
    private readonly bool[] _touchDown = new bool[MaxTouches + 1];
    private readonly Vector2[] _touchLast = new Vector2[MaxTouches + 1];
    private bool _mouseDown;
    private readonly X11ButtonTaps? _taps = X11ButtonTaps.TryOpen();

    /// <summary>Reports keys, and the mouse and touch points unless <paramref name="pointers"/> is false.</summary>
    public void Feed(InputState input, int screenHeight, bool pointers = true)
    {
        // Presses first (in the order they came), then the state now: a tap inside one frame reads as down then up.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < (uint)s_byDevice.Length && s_byDevice[k] != Key.None) input.SetKey(s_byDevice[k], true);
        for (int i = 0; i < s_keys.Length; i++) input.SetKey(s_keys[i].Key, Raylib.IsKeyDown(s_keys[i].Device));
        FeedGamepad(input);
        if (!pointers) return;

        Vector2 mouse = Raylib.GetMousePosition();
        var pos = new Vector2(mouse.X, screenHeight - mouse.Y);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Clicks pressed and released between two frames leave the window library's state unchanged;
        // the server's raw events still show them, and each becomes a down and an up in order.
        if (_taps is not null)
        {
            Vector2 w = Raylib.GetWindowPosition();
            int quickClicks = _taps.ReadClicks((int)w.X, (int)w.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), out Vector2 at);
            // The library's pointer position is stale when the pointer has not moved over the window.
            var tap = new Vector2(at.X, screenHeight - at.Y);
            if (!down && !_mouseDown)
                for (int i = 0; i < quickClicks; i++)
                {
                    input.SetPointer(0, tap, true);
                    input.SetPointer(0, tap, false);
                }
        }
        if (down || _mouseDown) input.SetPointer(0, pos, down);
        _mouseDown = down;

        // The first touch point mirrors the mouse on desktops; further points are real extra fingers.
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        Span<bool> seen = stackalloc bool[MaxTouches + 1];
        for (int i = 1; i < count; i++)
        {
            int id = Math.Clamp(Raylib.GetTouchPointId(i), 1, MaxTouches);
            Vector2 t = Raylib.GetTouchPosition(i);
            var p = new Vector2(t.X, screenHeight - t.Y);
            input.SetPointer(id, p, true);
            _touchDown[id] = true;
            _touchLast[id] = p;
            seen[id] = true;
        }
        for (int id = 1; id <= MaxTouches; id++)
        {
            if (!_touchDown[id] || seen[id]) continue;
            input.SetPointer(id, _touchLast[id], false);
            _touchDown[id] = false;
        }
    }

    private void FeedGamepad(InputState input)
    {
        const int pad = 0;
        input.GamepadConnected = Raylib.IsGamepadAvailable(pad);
        if (!input.GamepadConnected)
        {
            input.SetGamepadDirection(Vector2.Zero);
            input.SetKey(Key.GamepadStart, false);
            return;
        }
        input.SetKey(Key.GamepadStart, Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight));
        // The library's y axis points down; the engine's up.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        var dpad = new Vector2(
            (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) ? 1 : 0) - (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) ? 1 : 0),
            (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp) ? 1 : 0) - (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown) ? 1 : 0));
        input.SetGamepadDirection(GamepadDeadZone.Apply(dpad != Vector2.Zero ? dpad : stick));
    }

    public void Dispose() => _taps?.Dispose();

    private static Key[] BuildReverseMap()
    {
        var map = new Key[512];
        foreach ((Key key, KeyboardKey device) in s_keys)
            if ((int)device < map.Length) map[(int)device] = key;
        return map;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.KeypadEnter, KeyboardKey.KpEnter));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.Delete, KeyboardKey.Delete));
        map.Add((Key.UpArrow, KeyboardKey.Up));
        map.Add((Key.DownArrow, KeyboardKey.Down));
        map.Add((Key.LeftArrow, KeyboardKey.Left));
        map.Add((Key.RightArrow, KeyboardKey.Right));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift));
        map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftControl, KeyboardKey.LeftControl));
        map.Add((Key.RightControl, KeyboardKey.RightControl));
        map.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((Key.RightAlt, KeyboardKey.RightAlt));
        map.Add((Key.BackQuote, KeyboardKey.Grave));
        map.Add((Key.Minus, KeyboardKey.Minus));
        map.Add((Key.Equals, KeyboardKey.Equal));
        return map.ToArray();
    }
}
