/*
 * Keeps a float setting as text in a `SettingComponent`: reads parse that text on each call and
 * fall back to the default when it is absent or rejected, while writes clamp into the range first.
 */
using System.Globalization;

namespace KTGF.Framework;

/// <summary>A number within a range, stored in the invariant culture ("0.5").</summary>
public sealed class FloatSetting : SettingDefinition
{
    public FloatSetting(string key, float defaultValue, float min, float max) : base(key)
    {
        // Negated so that NaN in any argument fails too, as does a min above max, on which
        // `Math.Clamp` in `Set` would throw.
        if (!(defaultValue >= min && defaultValue <= max)) throw new ArgumentOutOfRangeException(nameof(defaultValue));
        Default = defaultValue;
        Min = min;
        Max = max;
    }

    public float Default { get; }
    public float Min { get; }
    public float Max { get; }

    public override string DefaultText => Default.ToString("R", CultureInfo.InvariantCulture);

    public override string Allowed =>
        $"a number from {Min.ToString(CultureInfo.InvariantCulture)} to {Max.ToString(CultureInfo.InvariantCulture)}";

    public override object ValueInForce(SettingComponent? store) => Get(store);

    public override bool IsValid(ReadOnlySpan<char> text) => TryParse(text, out _);

    public float Get(SettingComponent? store)
    {
        if (!TryStored(store, out ReadOnlySpan<char> text)) return Default;
        if (TryParse(text, out float value)) return value;
        Reject(text);
        return Default;
    }

    /// <summary>Stores <paramref name="value"/> brought into the range; returns what was stored.</summary>
    public float Set(SettingComponent store, float value)
    {
        // `Math.Clamp` would pass NaN through; infinities simply become the nearer bound.
        if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value));
        value = Math.Clamp(value, Min, Max);
        store.SetFloat(Key, value);
        return value;
    }

    /// <summary>
    /// Out-of-range text is rejected, not clamped as in `Set`: with a range of 0 to 1, "1.5" parses
    /// but returns false.
    /// </summary>
    private bool TryParse(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= Min && value <= Max;
}
