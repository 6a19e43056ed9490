using System.Text;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The keys that steer, as the first-run guide names them in two sets: set 0 the keys bound in force
/// (<see cref="KeyBindings"/>, WASD by default), set 1 the arrows that always steer too.
/// </summary>
public static class SteerKeys
{
    // Up left down right: the order a text names them in.
    private static readonly BoundAction[] s_ways = { BoundAction.SteerUp, BoundAction.SteerLeft, BoundAction.SteerDown, BoundAction.SteerRight };

    /// <summary>Whether the set <paramref name="slot"/> is the four arrow keys, which a text names as such.</summary>
    public static bool IsArrows(int slot)
    {
        foreach (BoundAction way in s_ways)
            if (KeyOf(way, slot) != KeyBindings.FixedKey(way)) return false;
        return true;
    }

    /// <summary>The set <paramref name="slot"/> (0 the bound keys, 1 the arrows) as the player reads it: "W A S D".</summary>
    public static string Describe(int slot)
    {
        var text = new StringBuilder();
        foreach (BoundAction way in s_ways)
        {
            Key key = KeyOf(way, slot);
            if (key == Key.None) continue;
            if (text.Length > 0) text.Append(' ');
            text.Append(KeyBindings.KeyName(key));
        }
        return text.ToString();
    }

    private static Key KeyOf(BoundAction way, int slot) => slot switch
    {
        0 => KeyBindings.KeyFor(way),
        1 => KeyBindings.FixedKey(way),
        _ => Key.None,
    };
}
