namespace KTGF.Desktop;

/// <summary>
/// Keeps the final mix below <see cref="CeilingDb"/> however many sounds stack (a shower of coins over the
/// music). It looks a millisecond ahead: the gain glides down before a peak arrives and recovers over
/// <see cref="ReleaseSeconds"/>, and a last clamp catches what the glide did not. A mix that stays under the
/// ceiling passes bit for bit, only delayed by the look-ahead. Runs on the audio device's thread.
/// </summary>
public sealed class BusLimiter
{
    public const float CeilingDb = -1.5f;
    public const float LookaheadSeconds = 0.001f;
    public const float ReleaseSeconds = 0.15f;

    private readonly float _ceiling = MathF.Pow(10f, CeilingDb / 20f);
    private readonly int _lookahead;
    private readonly float[] _delay;    // stereo frames waiting to go out
    private readonly float[] _needed;   // the gain each waiting frame needs
    private readonly float _attack;
    private readonly float _release;
    private int _at;
    private float _gain = 1f;

    /// <param name="sampleRate">The device's rate (for the look-ahead and the release).</param>
    public BusLimiter(int sampleRate)
    {
        _lookahead = Math.Max(1, (int)(sampleRate * LookaheadSeconds));
        _delay = new float[2 * _lookahead];
        _needed = new float[_lookahead];
        Array.Fill(_needed, 1f);
        // Most of the way down within the look-ahead; the clamp takes the rest.
        _attack = Math.Min(1f, 5f / _lookahead);
        _release = 1f - MathF.Exp(-1f / (sampleRate * ReleaseSeconds));
    }

    /// <summary>The ceiling as a linear amplitude.</summary>
    public float Ceiling => _ceiling;

    /// <summary>The gain applied to the last frame (1 when the mix is under the ceiling).</summary>
    public float Gain => _gain;

    /// <summary>Limits interleaved stereo in place.</summary>
    public void Process(Span<float> stereo)
    {
        float c = _ceiling;
        for (int f = 0; f + 1 < stereo.Length; f += 2)
        {
            float l = stereo[f], r = stereo[f + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > c ? c / peak : 1f;

            // Out goes the frame that came in a look-ahead ago; the new one takes its place.
            float outL = _delay[2 * _at], outR = _delay[2 * _at + 1];
            _delay[2 * _at] = l;
            _delay[2 * _at + 1] = r;
            _needed[_at] = need;
            _at = _at + 1 == _lookahead ? 0 : _at + 1;

            float target = 1f;
            foreach (float n in _needed) if (n < target) target = n;
            if (target < _gain) _gain += (target - _gain) * _attack;
            else if (_gain < 1f) _gain = MathF.Min(target, _gain + (target - _gain) * _release + 1e-7f);

            if (_gain < 1f)
            {
                outL = Math.Clamp(outL * _gain, -c, c);
                outR = Math.Clamp(outR * _gain, -c, c);
            }
            stereo[f] = outL;
            stereo[f + 1] = outR;
        }
    }
}
