using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The keys that steer, as the first-run guide names them: each way's main key is the one bound in force
/// (<see cref="KeyBindings"/>, WASD by default), its second the arrow that always steers too.
/// </summary>
public static class SteerKeys
{
    private static readonly Key[] s_up = { Key.W, Key.UpArrow };
    private static readonly Key[] s_down = { Key.S, Key.DownArrow };
    private static readonly Key[] s_left = { Key.A, Key.LeftArrow };
    private static readonly Key[] s_right = { Key.D, Key.RightArrow };

    public static Key[] Up => Bound(s_up, BoundAction.SteerUp);
    public static Key[] Down => Bound(s_down, BoundAction.SteerDown);
    public static Key[] Left => Bound(s_left, BoundAction.SteerLeft);
    public static Key[] Right => Bound(s_right, BoundAction.SteerRight);

    // The main key follows the bindings; the arrays are the same ones each time, so reading allocates nothing.
    private static Key[] Bound(Key[] keys, BoundAction action)
    {
        keys[0] = KeyBindings.KeyFor(action);
        return keys;
    }

    /// <summary>Whether any key bound to that way is held.</summary>
    public static bool Held(InputState input, Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] != Key.None && input.GetKey(keys[i])) return true;
        return false;
    }

    /// <summary>Whether the set <paramref name="slot"/> is the four arrow keys, which a text names as such.</summary>
    public static bool IsArrows(int slot) =>
        slot < Up.Length && Up[slot] == Key.UpArrow && slot < Left.Length && Left[slot] == Key.LeftArrow
        && slot < Down.Length && Down[slot] == Key.DownArrow && slot < Right.Length && Right[slot] == Key.RightArrow;

    /// <summary>The bindings set <paramref name="slot"/> (0 the main keys, 1 the second ones) as the player reads them: "W A S D".</summary>
    public static string Describe(int slot)
    {
        var text = new System.Text.StringBuilder();
        foreach (Key[] way in new[] { Up, Left, Down, Right })
        {
            if (slot >= way.Length || way[slot] == Key.None) continue;
            if (text.Length > 0) text.Append(' ');
            text.Append(Name(way[slot]));
        }
        return text.ToString();
    }

    /// <summary>A key's short name on a keyboard's caps.</summary>
    public static string Name(Key key) => key switch
    {
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        _ => key.ToString(),
    };
}
