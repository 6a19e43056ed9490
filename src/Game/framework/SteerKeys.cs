using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The keys that steer, in one place: the joystick reads them and the first-run guide names them, so a
/// change of the bindings shows in the guide too. Each way has a main and a second key (WASD and the arrows).
/// </summary>
public static class SteerKeys
{
    public static readonly Key[] Up = { Key.W, Key.UpArrow };
    public static readonly Key[] Down = { Key.S, Key.DownArrow };
    public static readonly Key[] Left = { Key.A, Key.LeftArrow };
    public static readonly Key[] Right = { Key.D, Key.RightArrow };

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
