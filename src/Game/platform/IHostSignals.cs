using KTGF.Engine;

namespace KTGF;

/// <summary>
/// What the program hosting the game learns from it without knowing its types: whether the splash covers
/// the start-up and runs its loads, whether the level is ready for the player, whether there is a level
/// to pause, and a pause when the window loses the focus.
/// </summary>
public interface IHostSignals
{
    /// <summary>The splash covers the screen.</summary>
    bool SplashShown { get; }

    /// <summary>The splash's loads run (each step takes a frame).</summary>
    bool SplashLoading { get; }

    /// <summary>There is a level to pause: the player is on the sea and the splash has gone.</summary>
    bool MayPause { get; }

    /// <summary>The player can steer: shown on the sea, with the splash gone.</summary>
    bool LevelReady { get; }

    /// <summary>Pauses the level as the pause key does; false when there is none or it is paused already.</summary>
    bool Pause();

    /// <summary>The game's signals in <paramref name="world"/>.</summary>
    static IHostSignals Of(World world) => world.Service<HostSignals>();
}
