using System.Diagnostics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF.Desktop;

/// <summary>
/// The testing switches for the sound, acting once the level is ready: the main thread stalls (a hitch a
/// slow PC would have; the music must play on through it) and bursts of coin sounds start at once at full
/// volume (more than any play stacks; the mix must stay below full scale).
/// </summary>
internal sealed class SoundTestSwitches
{
    public const double StallEverySeconds = 2.0;
    public const double BurstEverySeconds = 5.0;
    private const string CoinSound = "Assets/GameMain/Sounds/Coins.wav";

    private readonly int _stallMs;
    private readonly int _burst;
    private readonly Stopwatch _clock = new();
    private double _nextStall = StallEverySeconds;
    private double _nextBurst = 1.0;

    public SoundTestSwitches(DesktopOptions options)
    {
        _stallMs = options.StallMs;
        _burst = options.CoinBurst;
    }

    public bool Active => _stallMs > 0 || _burst > 0;

    /// <summary>At the end of each frame.</summary>
    public void AfterFrame(World world, bool levelReady)
    {
        if (!levelReady || !Active) return;
        if (!_clock.IsRunning) _clock.Start();
        double now = _clock.Elapsed.TotalSeconds;
        if (_stallMs > 0 && now >= _nextStall)
        {
            _nextStall = now + StallEverySeconds;
            Thread.Sleep(_stallMs);
        }
        if (_burst > 0 && now >= _nextBurst)
        {
            _nextBurst = now + BurstEverySeconds;
            Burst(world);
        }
    }

    private void Burst(World world)
    {
        if (SoundComponent.Backend is not { } backend || world.Assets is not { } assets || !assets.Exists(CoinSound)) return;
        string file = assets.GetFullPath(CoinSound);
        for (int i = 0; i < _burst; i++) backend.Play(file, 1f, 1f, loop: false);
        Log.Info($"Test: {_burst} coin sounds at once.");
    }
}
