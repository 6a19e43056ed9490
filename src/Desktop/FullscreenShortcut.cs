using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>
/// The keys that toggle fullscreen: F11, or Enter (main or number pad) with either Alt. A quick press lands
/// its key events between two frames in any split, so Alt counts while held and on the frame it is let go.
/// </summary>
internal static class FullscreenShortcut
{
    public static bool Pressed(InputState input)
    {
        if (input.GetKeyDown(Key.F11)) return true;
        if (!input.GetKeyDown(Key.Enter) && !input.GetKeyDown(Key.KeypadEnter)) return false;
        return Alt(input, Key.LeftAlt) || Alt(input, Key.RightAlt);
    }

    private static bool Alt(InputState input, Key key) => input.GetKey(key) || input.GetKeyUp(key);
}
