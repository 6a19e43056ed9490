using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Shows vibrations on screen where the device cannot vibrate (the desktop): a camera shake or a
/// HUD pulse lasting a few times the vibration's length. The offsets are put on after every other
/// frame update and taken off at the start of the next frame, so nothing else ever reads them:
/// the camera rig keeps following from where it really is.
/// </summary>
public sealed class VibrationFeelView : SingletonBehaviour<VibrationFeelView>
{
    /// <summary>How much longer the picture answers than the motor would run.</summary>
    public const float LengthFactor = 4f;
    public const float MinSeconds = 0.08f;
    public const float MaxSeconds = 0.6f;
    /// <summary>Largest camera offset, in metres: a few pixels at the home view's distance.</summary>
    public const float ShakeAmplitude = 0.15f;
    /// <summary>Largest growth of the HUD, as a fraction of its size.</summary>
    public const float PulseAmplitude = 0.015f;

    /// <summary>How fast the HUD swells and settles (seconds for the whole way).</summary>
    public const float PulseAttack = 0.05f;
    public const float PulseRelease = 0.15f;

    /// <summary>The HUD pulse's share of its growth under reduced motion.</summary>
    public const float ReducedPulse = 0.4f;

    private float _shakeLeft, _shakeLength;
    private bool _reduced;
    // The pulse swells while held and settles after, so a shower of coins keeps it up instead of
    // restarting it every frame.
    private float _pulseHold, _pulseLevel;
    private Transform? _shaken;
    private Vector3 _shakeOffset;
    private Transform? _pulsed;
    private Vector3 _pulseRestScale;

    /// <summary>Whether a shake or a pulse is under way.</summary>
    public bool Busy => _shakeLeft > 0f || _pulseHold > 0f || _pulseLevel > 0f;

    /// <summary>Starts (or lengthens) the answer to a vibration of <paramref name="milliseconds"/>.</summary>
    public void Play(VibrationFeel feel, long milliseconds)
    {
        float seconds = Math.Clamp(milliseconds / 1000f * LengthFactor, MinSeconds, MaxSeconds);
        if (feel == VibrationFeel.CameraShake)
        {
            // Reduced motion: the picture holds still (the sound still answers).
            if (GameSettings.ReducedMotionOn) return;
            _shakeLength = MathF.Max(_shakeLeft, seconds);
            _shakeLeft = _shakeLength;
        }
        else
        {
            _pulseHold = MathF.Max(_pulseHold, seconds - PulseRelease);
            if (_pulseHold <= 0f) _pulseHold = PulseAttack;
        }
    }

    protected override void OnFrame()
    {
        TakeOff();
        _reduced = GameSettings.ReducedMotionOn;
    }

    protected override void OnAfterFrame()
    {
        float dt = World.Time.UnscaledDeltaTime;
        if (_shakeLeft > 0f)
        {
            _shakeLeft = MathF.Max(0f, _shakeLeft - dt);
            Camera? camera = CameraFollower.HasInstance ? CameraFollower.Instance.MainCamera : null;
            if (camera is not null && !camera.SceneObject.IsDestroyed)
            {
                // A quick decaying wobble on two axes, out of step so it never looks like a slide.
                float k = _shakeLeft / _shakeLength;
                float t = World.Time.RealTime;
                _shakeOffset = ShakeAmplitude * k * new Vector3(MathF.Sin(t * 83f), MathF.Sin(t * 61f + 1.3f), 0f);
                _shaken = camera.Transform;
                _shaken.LocalPosition += _shakeOffset;
            }
        }
        if (_pulseHold > 0f || _pulseLevel > 0f)
        {
            if (_pulseHold > 0f)
            {
                _pulseHold = MathF.Max(0f, _pulseHold - dt);
                _pulseLevel = MathF.Min(1f, _pulseLevel + dt / PulseAttack);
            }
            else _pulseLevel = MathF.Max(0f, _pulseLevel - dt / PulseRelease);
            if (UIhudInstance.HasInstance)
            {
                // Eased both ways: a soft bump, not a flicker.
                float grow = PulseAmplitude * _pulseLevel * _pulseLevel * (3f - 2f * _pulseLevel);
                if (_reduced) grow *= ReducedPulse;
                _pulsed = UIhudInstance.Instance.Transform;
                _pulseRestScale = _pulsed.LocalScale;
                _pulsed.LocalScale = _pulseRestScale * (1f + grow);
            }
        }
    }

    protected override void OnDestroyed() => TakeOff();

    private void TakeOff()
    {
        if (_shaken is not null)
        {
            if (!_shaken.SceneObject.IsDestroyed) _shaken.LocalPosition -= _shakeOffset;
            _shaken = null;
            _shakeOffset = Vector3.Zero;
        }
        if (_pulsed is not null)
        {
            if (!_pulsed.SceneObject.IsDestroyed) _pulsed.LocalScale = _pulseRestScale;
            _pulsed = null;
        }
    }
}
