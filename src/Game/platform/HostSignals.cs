namespace KTGF;

/// <summary>The game's answers to its host; read on the thread that steps the world.</summary>
internal sealed class HostSignals : IHostSignals
{
    public bool SplashShown => SplashView.Instance is not null;

    public bool SplashLoading => SplashView.Instance is { Loading: true };

    public bool MayPause => GamePause.CanPause;

    public bool LevelReady => Game.HasInstance && Game.Instance.PlayerEntity is not null && GamePause.CanPause;

    public bool Pause() => GamePause.Pause();
}
