using System.Globalization;

namespace KTGF.Framework;

/// <summary>A whole number within a range, or one of a list of choices when it has them.</summary>
public sealed class IntSetting : SettingDefinition
{
    private readonly int[]? _choices;

    public IntSetting(string key, int defaultValue, int min, int max) : base(key)
    {
        if (defaultValue < min || defaultValue > max) throw new ArgumentOutOfRangeException(nameof(defaultValue));
        Default = defaultValue;
        Min = min;
        Max = max;
    }

    private IntSetting(string key, int defaultValue, int[] choices) : this(key, defaultValue, choices.Min(), choices.Max())
    {
        if (Array.IndexOf(choices, defaultValue) < 0) throw new ArgumentOutOfRangeException(nameof(defaultValue));
        _choices = (int[])choices.Clone();
    }

    /// <summary>A setting that holds one of <paramref name="choices"/> (in the order a panel steps through them).</summary>
    public static IntSetting OneOf(string key, int defaultValue, params int[] choices) => new(key, defaultValue, choices);

    public int Default { get; }
    public int Min { get; }
    public int Max { get; }

    /// <summary>The allowed values, or empty when any whole number from <see cref="Min"/> to <see cref="Max"/> is.</summary>
    public ReadOnlySpan<int> Choices => _choices;

    public override string DefaultText => Default.ToString(CultureInfo.InvariantCulture);

    public override string Allowed => _choices is null
        ? $"a whole number from {Min} to {Max}"
        : "one of " + string.Join(", ", _choices);

    public override object ValueInForce(SettingComponent? store) => Get(store);

    public override bool IsValid(ReadOnlySpan<char> text) => TryParse(text, out _);

    public bool Accepts(int value) => _choices is null ? value >= Min && value <= Max : Array.IndexOf(_choices, value) >= 0;

    public int Get(SettingComponent? store)
    {
        if (!TryStored(store, out ReadOnlySpan<char> text)) return Default;
        if (TryParse(text, out int value)) return value;
        Reject(text);
        return Default;
    }

    /// <summary>Stores <paramref name="value"/>; a value the setting does not accept is refused.</summary>
    public void Set(SettingComponent store, int value)
    {
        if (!Accepts(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"'{Key}' takes {Allowed}.");
        store.SetInt(Key, value);
    }

    /// <summary>The choice after (or before, for a negative step) the one in force, wrapping around.</summary>
    public int Step(int current, int step)
    {
        if (_choices is null) return Math.Clamp(current + step, Min, Max);
        int at = Array.IndexOf(_choices, current);
        if (at < 0) at = Array.IndexOf(_choices, Default);
        int n = _choices.Length;
        return _choices[((at + step) % n + n) % n];
    }

    private bool TryParse(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && Accepts(value);
}
