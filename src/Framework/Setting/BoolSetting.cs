namespace KTGF.Framework;

/// <summary>A true/false setting, stored as "true" or "false".</summary>
public sealed class BoolSetting : SettingDefinition
{
    public BoolSetting(string key, bool defaultValue) : base(key) => Default = defaultValue;

    public bool Default { get; }

    public override string DefaultText => Default ? "true" : "false";

    public override string Allowed => "true or false";

    public override object ValueInForce(SettingComponent? store) => Get(store);

    public override bool IsValid(ReadOnlySpan<char> text) => bool.TryParse(text, out _);

    public bool Get(SettingComponent? store) => TryStored(store, out ReadOnlySpan<char> text) ? From(text) : Default;

    /// <summary>The value a text gives: itself when valid, else the default (warned once).</summary>
    public bool Read(string? text) => text is null ? Default : From(text);

    private bool From(ReadOnlySpan<char> text)
    {
        if (bool.TryParse(text, out bool value)) return value;
        Reject(text);
        return Default;
    }

    public void Set(SettingComponent store, bool value) => store.SetBool(Key, value);
}
