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
    private Stream? _recording;
    private string _recordPath = "";

    private InputSession() { }

    /// <summary>True while a recording is played: the devices and the bot stay out.</summary>
    public bool Replaying => _replay is not null;

    /// <summary>
    /// Before the world exists: a replay reads its file and sets the run's seed and frame count from it
    /// (and turns the bot off); a recording opens its file and fixes a seed if none was given. Null when neither
    /// flag is set. Throws <see cref="InputSessionException"/> with the message for the user when the file can not
    /// be read or opened.
    /// </summary>
    public static InputSession? Prepare(DesktopOptions options)
    {
        if (options.ReplayPath is { } replayPath)
        {
            if (replayPath.Length == 0) throw new InputSessionException("Could not read the replay '': the path is empty.", null);
            InputReplay replay;
            try { replay = InputReplay.Load(replayPath); }
            catch (FormatException e) { throw new InputSessionException($"The replay was refused: {e.Message}", e); }
            catch (Exception e) when (IsPathFault(e)) { throw new InputSessionException($"Could not read the replay '{replayPath}': {e.Message}", e); }
            options.Seed = replay.Seed;
            options.Autoplay = false;
            options.Dev = replay.DevMode;
            options.Frames = options.Frames > 0 ? Math.Min(options.Frames, replay.FrameCount) : replay.FrameCount;
            return new InputSession { _replay = replay };
        }
        if (options.RecordPath is { } recordPath)
        {
            if (recordPath.Length == 0) throw new InputSessionException("Could not open the recording '': the path is empty.", null);
            Stream stream;
            try { stream = InputRecorder.Open(recordPath); }
            catch (Exception e) when (IsPathFault(e)) { throw new InputSessionException($"Could not open the recording '{recordPath}': {e.Message}", e); }
            options.Seed ??= Environment.TickCount;
            return new InputSession { _recording = stream, _recordPath = recordPath };
        }
        return null;
    }

    /// <summary>Once the world exists: starts writing the recording.</summary>
    public void Start(World world, DesktopOptions options)
    {
        if (_recording is null) return;
        try { _recorder = new InputRecorder(_recording, options.Seed ?? 0, world.Input, DevMode.Enabled); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
        _recording = null;
    }

    /// <summary>A write of the recording failed (a full disk): the recording ends with one error, the game plays on.</summary>
    private void Stop(Exception e)
    {
        Log.Error($"The recording '{_recordPath}' stopped at frame {_recorder?.Frames ?? 0}: {e.Message}; the game plays on without it.");
        try { _recorder?.Dispose(); }
        catch (Exception) { /* closing flushes the same full buffer; the file is closed all the same */ }
        _recorder = null;
        try { _recording?.Dispose(); }
        catch (Exception) { /* as above */ }
        _recording = null;
    }

    private static bool IsPathFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    /// <summary>Just before each frame steps, after the devices were read: records it, or feeds the recorded frame.</summary>
    public void BeforeStep(World world, ref float deltaSeconds)
    {
        if (_replay is not null)
        {
            if (_replay.BeginFrame(world, out float recorded)) deltaSeconds = recorded;
            return;
        }
        if (_recorder is null) return;
        try { _recorder.BeginFrame(deltaSeconds, world.Screen.Width, world.Screen.Height); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
    }

    public void Dispose()
    {
        try
        {
            _recorder?.Dispose();
            _recording?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e);
        }
        _recorder = null;
        _recording = null;
    }
}
