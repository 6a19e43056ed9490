namespace KTGF.Framework;

/// <summary>
/// A setting that holds one of a few names ("off", "msaa4"). Its default may be outside the list: then it
/// means "not chosen" (the language, which follows the device until the player picks one).
/// </summary>
public sealed class ChoiceSetting : SettingDefinition
{
    private readonly string[] _choices;

    public ChoiceSetting(string key, string defaultValue, params string[] choices) : base(key)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        if (choices.Length == 0) throw new ArgumentException("A choice setting needs choices.", nameof(choices));
        Default = defaultValue;
        _choices = (string[])choices.Clone();
    }

    public string Default { get; }

    public ReadOnlySpan<string> Choices => _choices;

    public override string DefaultText => Default;

    public override string Allowed => "one of " + string.Join(", ", _choices);

    public override object ValueInForce(SettingComponent? store) => Get(store);

    public override bool IsValid(ReadOnlySpan<char> text) => IndexOf(text) >= 0;

    /// <summary>The choice in force: one of the declared strings (no new string), or the default.</summary>
    public string Get(SettingComponent? store) => TryStored(store, out ReadOnlySpan<char> text) ? From(text) : Default;

    /// <summary>The choice a text gives: itself when valid, else the default (warned once).</summary>
    public string Read(string? text) => text is null ? Default : From(text);

    private string From(ReadOnlySpan<char> text)
    {
        int at = IndexOf(text);
        if (at >= 0) return _choices[at];
        Reject(text);
        return Default;
    }

    public void Set(SettingComponent store, string value)
    {
        if (IndexOf(value) < 0) throw new ArgumentOutOfRangeException(nameof(value), value, $"'{Key}' takes {Allowed}.");
        store.SetString(Key, value);
    }

    private int IndexOf(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < _choices.Length; i++)
            if (text.SequenceEqual(_choices[i])) return i;
        return -1;
    }
}
