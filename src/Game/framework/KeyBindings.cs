using System.Text;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The keys in force for the rebindable actions, kept in "Setting.KeyBindings" as "SteerUp=W,Pause=Escape,…"
/// (an action left out keeps its default; empty is all defaults). Each action has one key and no key
/// serves two actions. The arrow keys always steer too, and Alt+Enter and the gamepad's Start are fixed,
/// so a player can never lock themselves out; those keys are refused for any other action.
/// Reads are cheap (the parsed keys are kept until the stored text changes), so callers ask every frame.
/// </summary>
public static class KeyBindings
{
    private static readonly BoundAction[] s_actions = Enum.GetValues<BoundAction>();
    private static readonly Key[] s_defaults = { Key.W, Key.S, Key.A, Key.D, Key.Escape, Key.F11 };

    /// <summary>The actions in the order the panel lists them.</summary>
    public static ReadOnlySpan<BoundAction> Actions => s_actions;

    public static Key DefaultKey(BoundAction action) => s_defaults[(int)action];

    /// <summary>The key bound to <paramref name="action"/> now.</summary>
    public static Key KeyFor(BoundAction action)
    {
        return Current()[(int)action];
    }

    /// <summary>The key bound to <paramref name="action"/>, as a player reads it ("W", "Esc", "F11").</summary>
    public static string KeyNameFor(BoundAction action) => KeyName(KeyFor(action));

    /// <summary>The steering keys in force, up left down right ("W A S D"): for guides and hints.</summary>
    public static string SteeringKeysText() =>
        $"{KeyNameFor(BoundAction.SteerUp)} {KeyNameFor(BoundAction.SteerLeft)} {KeyNameFor(BoundAction.SteerDown)} {KeyNameFor(BoundAction.SteerRight)}";

    /// <summary>
    /// Every binding, one "action  key" line each (the help text): those of <paramref name="storedText"/> when
    /// given (read before the settings store runs), else those in force.
    /// </summary>
    public static string Describe(string? storedText = null)
    {
        var keys = new Key[s_defaults.Length];
        if (storedText is null) Current().CopyTo(keys, 0);
        else if (!GameSettings.KeyBindings.IsValid(storedText) || !TryParse(storedText, keys)) s_defaults.CopyTo(keys, 0);
        var sb = new StringBuilder();
        foreach (BoundAction a in s_actions) sb.Append("  ").Append(ActionName(a).PadRight(21)).Append(KeyName(keys[(int)a])).AppendLine();
        sb.Append("  ").Append("steer (always)".PadRight(21)).Append("arrow keys, gamepad stick or d-pad").AppendLine();
        sb.Append("  ").Append("fullscreen (always)".PadRight(21)).Append("Alt+Enter");
        return sb.ToString();
    }

    /// <summary>Whether <paramref name="key"/> (or an arrow key for the steering) is held for <paramref name="action"/>.</summary>
    public static bool Held(InputState input, BoundAction action) => input.GetKey(KeyFor(action)) || input.GetKey(FixedKey(action));

    /// <summary>Whether <paramref name="action"/>'s key went down this frame.</summary>
    public static bool Pressed(InputState input, BoundAction action) => input.GetKeyDown(KeyFor(action)) || input.GetKeyDown(FixedKey(action));

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> and stores it at once. Refused (false) when
    /// another action holds the key, named in <paramref name="holder"/>, or the key cannot be bound.
    /// </summary>
    public static bool TryBind(BoundAction action, Key key, out BoundAction? holder)
    {
        holder = Holder(key, action);
        if (holder is not null || !CanBind(key)) return false;
        Key[] next = (Key[])Current().Clone();
        next[(int)action] = key;
        Store(next);
        return true;
    }

    /// <summary>Every action back to its default key.</summary>
    public static void ResetToDefaults()
    {
        if (GameSettings.Store is { } store) GameSettings.KeyBindings.Reset(store);
        Current();
    }

    /// <summary>The action other than <paramref name="except"/> that <paramref name="key"/> serves, fixed keys included.</summary>
    public static BoundAction? Holder(Key key, BoundAction except)
    {
        Key[] keys = Current();
        foreach (BoundAction a in s_actions)
            if (a != except && (keys[(int)a] == key || FixedKey(a) == key)) return a;
        return null;
    }

    /// <summary>Keys a player may bind: any reported key but the gamepad's Start and the modifiers.</summary>
    public static bool CanBind(Key key) => key is not (Key.None or Key.GamepadStart or Key.LeftAlt or Key.RightAlt
        or Key.LeftControl or Key.RightControl or Key.LeftShift or Key.RightShift);

    /// <summary>The key that always serves an action besides its bound one (the arrows steer), or <see cref="Key.None"/>.</summary>
    public static Key FixedKey(BoundAction action) => action switch
    {
        BoundAction.SteerUp => Key.UpArrow,
        BoundAction.SteerDown => Key.DownArrow,
        BoundAction.SteerLeft => Key.LeftArrow,
        BoundAction.SteerRight => Key.RightArrow,
        BoundAction.Pause => Key.GamepadStart,
        _ => Key.None,
    };

    /// <summary>The dictionary key of an action's name ("controls_steerUp").</summary>
    public static string ActionLabelKey(BoundAction action) => "controls_" + char.ToLowerInvariant(action.ToString()[0]) + action.ToString()[1..];

    /// <summary>An action's English name ("steer up"), for logs and the help text.</summary>
    public static string ActionName(BoundAction action) => action switch
    {
        BoundAction.SteerUp => "steer up",
        BoundAction.SteerDown => "steer down",
        BoundAction.SteerLeft => "steer left",
        BoundAction.SteerRight => "steer right",
        BoundAction.Pause => "pause",
        _ => "fullscreen",
    };

    public static string KeyName(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.Escape => "Esc",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        Key.BackQuote => "`",
        Key.Minus => "-",
        Key.Equals => "=",
        _ => key.ToString(),
    };

    /// <summary>Whether a stored text is a list of bindings this game reads (each action once, each key once).</summary>
    public static bool IsValidText(string text) => TryParse(text, new Key[s_defaults.Length]);

    // The keys in force, parsed again only when the stored text changed; the world's state is looked up once.
    private static Key[] Current()
    {
        RunState run = Run;
        ReadOnlySpan<char> stored = GameSettings.KeyBindings.StoredText(GameSettings.Store);
        if (stored.SequenceEqual(run.ParsedText)) return run.Keys;
        run.ParsedText = new string(stored);
        // Through the declaration: a bad text gives the defaults and its one warning.
        string text = GameSettings.KeyBindings.Get(GameSettings.Store);
        if (!TryParse(text, run.Keys)) s_defaults.CopyTo(run.Keys, 0);
        return run.Keys;
    }

    private static void Store(Key[] keys)
    {
        if (GameSettings.Store is not { } store) return;
        var sb = new StringBuilder();
        foreach (BoundAction a in s_actions)
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(a).Append('=').Append(keys[(int)a]);
        }
        GameSettings.KeyBindings.Set(store, sb.ToString());
        Current();
    }

    private static bool TryParse(string text, Key[] keys)
    {
        s_defaults.CopyTo(keys, 0);
        if (text.Length == 0) return true;
        Span<bool> seen = stackalloc bool[s_defaults.Length];
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) return false;
            if (!Enum.TryParse(part.AsSpan(0, eq).Trim(), out BoundAction action) || !Enum.IsDefined(action)) return false;
            if (!Enum.TryParse(part.AsSpan(eq + 1).Trim(), out Key key) || !Enum.IsDefined(key) || !CanBind(key)) return false;
            if (seen[(int)action]) return false;
            seen[(int)action] = true;
            keys[(int)action] = key;
        }
        // No key serves two actions, counting the fixed ones.
        for (int i = 0; i < keys.Length; i++)
            for (int j = 0; j < keys.Length; j++)
                if (keys[i] == keys[j] && i != j || keys[i] == FixedKey((BoundAction)j) && i != j) return false;
        return true;
    }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public readonly Key[] Keys = (Key[])s_defaults.Clone();
        public string ParsedText = "";
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
