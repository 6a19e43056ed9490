namespace KTGF;

/// <summary>
/// Developer mode: the developer keys (U, M, E, H, F on the level and the debug overlay's keys) act only
/// while it is on. The program sets it from <c>--dev</c> or the BLADEBOAT_DEV environment variable; tests set it in code.
/// </summary>
public static class DevMode
{
    /// <summary>Name of the environment variable that switches developer mode on ("1", "true", "yes" or "on").</summary>
    public const string EnvironmentVariable = "BLADEBOAT_DEV";

    public static bool Enabled { get => Run.Enabled; set => Run.Enabled = value; }

    /// <summary>True on the frame <paramref name="key"/> goes down, in developer mode and while the game is not paused.</summary>
    public static bool KeyDown(KTGF.Engine.InputState input, KTGF.Engine.Key key) =>
        Enabled && !GamePause.IsPaused && input.GetKeyDown(key);

    /// <summary>Whether an environment variable value means "on".</summary>
    public static bool IsOn(string? value) =>
        value is not null && (value.Trim().ToLowerInvariant() is "1" or "true" or "yes" or "on");

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public bool Enabled;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
