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
    /// <summary>Largest camera offset, in metres.</summary>
    public const float ShakeAmplitude = 0.06f;
    /// <summary>Largest growth of the HUD, as a fraction of its size.</summary>
    public const float PulseAmplitude = 0.015f;

    private float _shakeLeft, _shakeLength;
    private float _pulseLeft, _pulseLength;
    private Transform? _shaken;
    private Vector3 _shakeOffset;
    private Transform? _pulsed;
    private Vector3 _pulseRestScale;

    /// <summary>Whether a shake or a pulse is under way.</summary>
    public bool Busy => _shakeLeft > 0f || _pulseLeft > 0f;

    /// <summary>The camera offset put on this frame (zero when none).</summary>
    public Vector3 ShakeOffset => _shakeOffset;

    /// <summary>Starts (or lengthens) the answer to a vibration of <paramref name="milliseconds"/>.</summary>
    public void Play(VibrationFeel feel, long milliseconds)
    {
        float seconds = Math.Clamp(milliseconds / 1000f * LengthFactor, MinSeconds, MaxSeconds);
        if (feel == VibrationFeel.CameraShake)
        {
            _shakeLength = MathF.Max(_shakeLeft, seconds);
            _shakeLeft = _shakeLength;
        }
        else
        {
            _pulseLength = MathF.Max(_pulseLeft, seconds);
            _pulseLeft = _pulseLength;
        }
    }

    protected override void OnFrame() => TakeOff();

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
        if (_pulseLeft > 0f)
        {
            _pulseLeft = MathF.Max(0f, _pulseLeft - dt);
            if (UIhudInstance.HasInstance)
            {
                // Up and back down once: a soft bump, not a flicker.
                float phase = 1f - _pulseLeft / _pulseLength;
                float grow = PulseAmplitude * MathF.Sin(MathF.PI * phase);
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
