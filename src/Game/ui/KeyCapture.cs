using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The controls page waiting for the next key to bind to an action. While it waits, and in the frame it
/// takes the key, that key does nothing else (it neither resumes the game nor toggles fullscreen).
/// </summary>
public static class KeyCapture
{
    private static int s_endedFrame = -1;

    /// <summary>The action waiting for its key, or null.</summary>
    public static BoundAction? Waiting { get; private set; }

    /// <summary>True while waiting and in the frame the wait ended.</summary>
    public static bool Busy => Waiting is not null || (World.Current is { } w && w.Time.FrameCount == s_endedFrame);

    public static void Begin(BoundAction action) => Waiting = action;

    public static void End()
    {
        if (Waiting is null) return;
        Waiting = null;
        s_endedFrame = World.Current?.Time.FrameCount ?? -1;
    }

    /// <summary>The first bindable key that went down this frame, or <see cref="Key.None"/>.</summary>
    public static Key PressedKey(InputState input)
    {
        for (Key k = Key.A; k < Key.GamepadStart; k++)
            if (input.GetKeyDown(k) && KeyBindings.CanBind(k)) return k;
        return Key.None;
    }

    public static void Reset()
    {
        Waiting = null;
        s_endedFrame = -1;
    }
}
