namespace KTGF.Framework;

/// <summary>A setting whose text has a form of its own, checked by the declaring code (a list of key bindings).</summary>
public sealed class TextSetting : SettingDefinition
{
    private readonly Func<string, bool> _isValid;
    private readonly string _allowed;

    public TextSetting(string key, string defaultValue, string allowed, Func<string, bool> isValid) : base(key)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        Default = defaultValue;
        _allowed = allowed;
        _isValid = isValid;
    }

    public string Default { get; }

    public override string DefaultText => Default.Length == 0 ? "(none)" : Default;

    public override string Allowed => _allowed;

    public override object ValueInForce(SettingComponent? store) => Get(store);

    public override bool IsValid(ReadOnlySpan<char> text) => _isValid(new string(text));

    /// <summary>The stored text when valid, else the default (the check runs on each read: read it when it changes, not every frame).</summary>
    public string Get(SettingComponent? store)
    {
        if (!TryStored(store, out ReadOnlySpan<char> text)) return Default;
        string value = new(text);
        if (_isValid(value)) return value;
        Reject(text);
        return Default;
    }

    /// <summary>The raw stored text without a check (empty when none), to see whether it changed since the last read.</summary>
    public ReadOnlySpan<char> StoredText(SettingComponent? store) => store is null ? default : store.GetText(Key);

    public void Set(SettingComponent store, string value)
    {
        if (!_isValid(value)) throw new ArgumentException($"'{Key}' takes {Allowed}.", nameof(value));
        store.SetString(Key, value);
    }
}
