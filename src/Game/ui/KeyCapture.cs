using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The controls page waiting for the next key to bind to an action. While it waits, and in the frame it
/// takes the key, that key does nothing else (it neither resumes the game nor toggles fullscreen).
/// </summary>
public static class KeyCapture
{
    /// <summary>The action waiting for its key, or null.</summary>
    public static BoundAction? Waiting => World.Current is null ? null : Run.Waiting;

    /// <summary>True while waiting and in the frame the wait ended.</summary>
    public static bool Busy => Waiting is not null || (World.Current is { } w && w.Time.FrameCount == Run.EndedFrame);

    public static void Begin(BoundAction action) => Run.Waiting = action;

    public static void End()
    {
        if (Waiting is null) return;
        Run.Waiting = null;
        Run.EndedFrame = World.Current?.Time.FrameCount ?? -1;
    }

    /// <summary>The first bindable key that went down this frame, or <see cref="Key.None"/>.</summary>
    public static Key PressedKey(InputState input)
    {
        for (Key k = Key.A; k < Key.GamepadStart; k++)
            if (input.GetKeyDown(k) && KeyBindings.CanBind(k)) return k;
        return Key.None;
    }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public BoundAction? Waiting;
        public int EndedFrame = -1;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
