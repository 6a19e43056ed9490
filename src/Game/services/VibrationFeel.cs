namespace KTGF;

/// <summary>How a vibration shows where the device has no motor: which part of the picture answers it.</summary>
public enum VibrationFeel : byte
{
    /// <summary>The camera shakes briefly (a catch).</summary>
    CameraShake = 0,

    /// <summary>The HUD pulses lightly (a coin landing).</summary>
    HudPulse = 1,
}
