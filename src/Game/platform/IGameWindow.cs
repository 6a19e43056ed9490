namespace KTGF;

/// <summary>The program's window as the game reaches it: fullscreen and quitting. Headless runs get <see cref="NullGameWindow"/>.</summary>
public interface IGameWindow
{
    bool IsFullscreen { get; }

    /// <summary>Switches borderless fullscreen on or off (the program stores the choice).</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>Asks the program to end after this frame, through its normal quit (which saves).</summary>
    void RequestQuit();
}
