using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Pausing the level: the pause form opens over it and the world's time scale drops to 0, so the boat,
/// the fish, the coins and the timed routines stop; the joystick and the developer keys are off while
/// paused. Escape or a gamepad's Start toggles it (read by the main procedure once a frame), and the
/// program pauses when its window loses the focus.
/// </summary>
public static class GamePause
{
    private static bool s_paused;
    private static float s_speedBefore = 1f;
    private static int? s_formSerialId;

    public static bool IsPaused => s_paused;

    /// <summary>Toggles the pause on the pause key (Escape unless rebound) or the gamepad's Start; not while the panel waits for a key to bind.</summary>
    public static void Update(InputState input)
    {
        if (KeyCapture.Busy) return;
        if (!KeyBindings.Pressed(input, BoundAction.Pause)) return;
        if (s_paused) Resume();
        else Pause();
    }

    /// <summary>
    /// Whether there is a level to pause: the player is on the sea and the splash has gone (its fade runs
    /// on game time, so a pause during it would leave the splash over the panel).
    /// </summary>
    public static bool CanPause =>
        Game.HasInstance && Game.Instance.State is GameState.Loaded or GameState.Start
        && SplashView.Instance is null && GameEntry.UI is not null;

    /// <summary>Stops the game's time and opens the pause form; false when already paused or there is no level yet.</summary>
    public static bool Pause()
    {
        if (s_paused || !CanPause) return false;
        s_paused = true;
        s_speedBefore = GameEntry.Base.GameSpeed > 0f ? GameEntry.Base.GameSpeed : 1f;
        GameEntry.Base.GameSpeed = 0f;
        s_formSerialId = GameEntry.UI.OpenUIForm(UIFormId.PauseForm);
        Log.Info("Game paused.");
        return true;
    }

    /// <summary>Closes the pause form and lets the game's time run again.</summary>
    public static void Resume()
    {
        if (!s_paused) return;
        s_paused = false;
        GameEntry.Base.GameSpeed = s_speedBefore;
        int? id = s_formSerialId;
        s_formSerialId = null;
        if (id is int serial && (GameEntry.UI.IsLoadingUIForm(serial) || GameEntry.UI.HasUIForm(serial)))
        {
            if (GameEntry.UI.GetUIForm(serial)?.Logic is UGuiForm form) form.Close(ignoreFade: true);
            else GameEntry.UI.CloseUIForm(serial);
        }
        Log.Info("Game resumed.");
    }

    /// <summary>Forgets the pause (a fresh run in the same process starts unpaused).</summary>
    public static void Reset()
    {
        s_paused = false;
        s_speedBefore = 1f;
        s_formSerialId = null;
    }
}
