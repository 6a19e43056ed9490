using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>
/// The keys that toggle fullscreen: the bound key (F11 unless the player chose another), or Enter (main or
/// number pad) with either Alt. A quick press lands its key events between two frames in any split, so Alt
/// counts while held and on the frame it is let go. A key the controls page is taking does not toggle.
/// </summary>
internal static class FullscreenShortcut
{
    public static bool Pressed(InputState input)
    {
        if (KeyCapture.Busy) return false;
        if (KeyBindings.Pressed(input, BoundAction.Fullscreen)) return true;
        if (!input.GetKeyDown(Key.Enter) && !input.GetKeyDown(Key.KeypadEnter)) return false;
        return Alt(input, Key.LeftAlt) || Alt(input, Key.RightAlt);
    }

    private static bool Alt(InputState input, Key key) => input.GetKey(key) || input.GetKeyUp(key);
}
