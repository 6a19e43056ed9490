using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>
/// The program's side of <c>--record</c> and <c>--replay</c>: records the seed and every frame's input as
/// it reaches the engine, or plays such a file back in place of the devices and the bot, with the
/// recorded seed and time steps, so the run comes out the same, headless or in the window.
/// </summary>
internal sealed class InputSession : IDisposable
{
    private InputRecorder? _recorder;
    private InputReplay? _replay;

    private InputSession() { }

    /// <summary>True while a recording is played: the devices and the bot stay out.</summary>
    public bool Replaying => _replay is not null;

    /// <summary>
    /// Before the world exists: a replay reads its file and sets the run's seed and frame count from it
    /// (and turns the bot off); a recording fixes a seed if none was given. Null when neither flag is set.
    /// </summary>
    public static InputSession? Prepare(DesktopOptions options)
    {
        if (options.ReplayPath is { } replayPath)
        {
            InputReplay replay = InputReplay.Load(replayPath);
            options.Seed = replay.Seed;
            options.Autoplay = false;
            options.Dev = replay.DevMode;
            options.Frames = options.Frames > 0 ? Math.Min(options.Frames, replay.FrameCount) : replay.FrameCount;
            return new InputSession { _replay = replay };
        }
        if (options.RecordPath is not null)
        {
            options.Seed ??= Environment.TickCount;
            return new InputSession();
        }
        return null;
    }

    /// <summary>Once the world exists: starts writing the recording.</summary>
    public void Start(World world, DesktopOptions options)
    {
        if (options.RecordPath is { } path && _replay is null) _recorder = new InputRecorder(path, options.Seed ?? 0, world.Input, DevMode.Enabled);
    }

    /// <summary>Just before each frame steps, after the devices were read: records it, or feeds the recorded frame.</summary>
    public void BeforeStep(World world, ref float deltaSeconds)
    {
        if (_replay is not null)
        {
            if (_replay.BeginFrame(world, out float recorded)) deltaSeconds = recorded;
            return;
        }
        _recorder?.BeginFrame(deltaSeconds, world.Screen.Width, world.Screen.Height);
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        _recorder = null;
    }
}
