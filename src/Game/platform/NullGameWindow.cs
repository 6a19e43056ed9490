namespace KTGF;

/// <summary>No window: remembers what was asked, so a headless run (or a test) can see it.</summary>
public sealed class NullGameWindow : IGameWindow
{
    public bool IsFullscreen { get; private set; }

    /// <summary>Whether <see cref="RequestQuit"/> was called.</summary>
    public bool QuitRequested { get; private set; }

    public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;

    public void RequestQuit() => QuitRequested = true;
}
