namespace KTGF.Framework;

/// <summary>The declared settings of a program, in declaration order; each key is declared once.</summary>
public sealed class SettingRegistry
{
    private readonly List<SettingDefinition> _all = new();

    public IReadOnlyList<SettingDefinition> All => _all;

    /// <summary>Declares <paramref name="setting"/>; a key declared twice is a programming error.</summary>
    public T Add<T>(T setting) where T : SettingDefinition
    {
        if (Find(setting.Key) is not null) throw new InvalidOperationException($"Setting '{setting.Key}' is declared twice.");
        _all.Add(setting);
        return setting;
    }

    public SettingDefinition? Find(string key)
    {
        foreach (SettingDefinition s in _all)
            if (string.Equals(s.Key, key, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>Every key with its value in force, as text (the run report, the help).</summary>
    public Dictionary<string, string> InForce(SettingComponent? store)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (SettingDefinition s in _all) values[s.Key] = s.TextInForce(store);
        return values;
    }
}
