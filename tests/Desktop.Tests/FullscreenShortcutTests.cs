using KTGF.Desktop;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class FullscreenShortcutTests
{
    /// <summary>
    /// Key events as the window delivers them: frames split by '|', each event "+Key" (down) or "-Key" (up).
    /// A quick press puts all four events of Alt+Enter into one frame, or splits them over two anywhere.
    /// </summary>
    [Theory]
    [InlineData("+F11 -F11", 1)]
    [InlineData("+LeftAlt | +Enter | -Enter -LeftAlt", 1)]
    [InlineData("+LeftAlt +Enter -Enter -LeftAlt", 1)]
    [InlineData("+LeftAlt | +Enter -Enter -LeftAlt", 1)]
    [InlineData("+LeftAlt +Enter | -Enter -LeftAlt", 1)]
    [InlineData("+RightAlt +KeypadEnter -KeypadEnter -RightAlt", 1)]
    [InlineData("+RightAlt | +Enter -Enter | -RightAlt", 1)]
    [InlineData("+LeftAlt +KeypadEnter -KeypadEnter -LeftAlt | | +LeftAlt +Enter -Enter -LeftAlt", 2)]
    [InlineData("+Enter -Enter", 0)]
    [InlineData("+KeypadEnter -KeypadEnter", 0)]
    [InlineData("+LeftAlt -LeftAlt | | +Enter -Enter", 0)]
    [InlineData("+LeftControl +Enter -Enter -LeftControl", 0)]
    public void FullscreenTogglesOnceForEachQuickPressOfItsKeys(string frames, int toggles)
    {
        var world = new World(1);
        int seen = 0;
        foreach (string frame in frames.Split('|'))
        {
            foreach (string e in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                world.Input.SetKey(Enum.Parse<Key>(e[1..]), e[0] == '+');
            world.Step(1f / 60f);
            if (FullscreenShortcut.Pressed(world.Input)) seen++;
        }
        // A frame more, with nothing pressed, must not toggle again.
        world.Step(1f / 60f);
        if (FullscreenShortcut.Pressed(world.Input)) seen++;
        Assert.Equal(toggles, seen);
    }
}
