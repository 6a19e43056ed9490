using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The program's bot (<c>--autoplay</c>): a <see cref="AutoPilotDriver"/> that plays through fingers the
/// way a player does: finger 0 drives the joystick, finger 1 taps the forms' buttons.
/// </summary>
public static class AutoPilot
{
    /// <summary>Set by the program from its flag; without it an installed driver does nothing.</summary>
    public static bool Enabled { get => Run.Enabled; set => Run.Enabled = value; }

    /// <summary>The finger the bot plays with (the one the desktop's mouse would otherwise drive).</summary>
    public const int FingerIndex = 0;

    /// <summary>The finger that taps buttons while the first one holds the joystick.</summary>
    public const int TapFingerIndex = 1;

    /// <summary>How far from its start point the finger is held: well inside the joystick's base, so the base stays put.</summary>
    public const float DragPixels = 24f;

    /// <summary>Adds the driver to the world (once; it survives scene changes) when <see cref="Enabled"/> is set.</summary>
    public static AutoPilotDriver? Install(World world)
    {
        if (!Enabled) return null;
        AutoPilotDriver? existing = world.FindComponent<AutoPilotDriver>();
        if (existing is not null) return existing;
        var obj = new SceneObject(world, nameof(AutoPilot));
        obj.KeepAcrossScenes();
        return obj.AddComponent<AutoPilotDriver>();
    }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public bool Enabled;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
