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
    public static bool IsPaused => Run.Paused;

    /// <summary>
    /// The pause key (Escape unless rebound) or the gamepad's Start: resumes a paused game, else closes the
    /// topmost form that Escape closes (the upgrade form, for one), and pauses only when no such form is open.
    /// Not while the controls page waits for a key to bind.
    /// </summary>
    public static void Update(InputState input)
    {
        if (KeyCapture.Busy) return;
        if (!KeyBindings.Pressed(input, BoundAction.Pause)) return;
        if (Run.Paused) Resume();
        else if (!CloseTopmostForm()) Pause();
    }

    // A form fading out as the game pauses would show half faded under the panel as it opens: it closes now.
    private static void FinishClosingForms()
    {
        if (FrameworkComponents.Get<UIComponent>() is not { } ui) return;
        foreach (UIFormInstance instance in ui.GetAllLoadedUIForms())
            if (instance.Logic is UGuiForm { IsClosing: true } form) ui.CloseUIForm(form);
    }

    /// <summary>Closes the topmost open form that Escape closes; false when there is none.</summary>
    public static bool CloseTopmostForm()
    {
        if (FrameworkComponents.Get<UIComponent>() is not { } ui) return false;
        UGuiForm? top = null;
        int topDepth = int.MinValue;
        // Only on a key press, so the arrays these calls make cost nothing per frame.
        foreach (UIGroup group in ui.GetAllUIGroups())
        {
            foreach (UIFormInstance instance in group.GetAllUIForms())
            {
                if (instance.Logic is not UGuiForm { ClosesOnEscape: true, IsClosing: false, IsActiveAndEnabled: true } form) continue;
                if (form.Depth <= topDepth) continue;
                topDepth = form.Depth;
                top = form;
            }
        }
        if (top is null) return false;
        Log.Info($"Escape closes {top.Name}.");
        top.OnEscape();
        return true;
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
        if (Run.Paused || !CanPause) return false;
        Run.Paused = true;
        FinishClosingForms();
        Run.SpeedBefore = GameEntry.Base.GameSpeed > 0f ? GameEntry.Base.GameSpeed : 1f;
        GameEntry.Base.GameSpeed = 0f;
        Run.FormSerialId = GameEntry.UI.OpenUIForm(UIFormId.PauseForm);
        Log.Info("Game paused.");
        return true;
    }

    /// <summary>Closes the pause form and lets the game's time run again.</summary>
    public static void Resume()
    {
        if (!Run.Paused) return;
        Run.Paused = false;
        GameEntry.Base.GameSpeed = Run.SpeedBefore;
        int? id = Run.FormSerialId;
        Run.FormSerialId = null;
        if (id is int serial && (GameEntry.UI.IsLoadingUIForm(serial) || GameEntry.UI.HasUIForm(serial)))
        {
            if (GameEntry.UI.GetUIForm(serial)?.Logic is UGuiForm form) form.Close(ignoreFade: true);
            else GameEntry.UI.CloseUIForm(serial);
        }
        Log.Info("Game resumed.");
    }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public bool Paused;
        public float SpeedBefore = 1f;
        public int? FormSerialId;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
