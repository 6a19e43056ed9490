using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// One declared setting: its key in the store, its default and what a stored text may hold. Reads go
/// through the declaration, so a stored text of the wrong type or out of range gives the default and
/// one warning that names the key (one per distinct bad text, not one per read).
/// </summary>
public abstract class SettingDefinition
{
    protected SettingDefinition(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Key = key;
    }

    /// <summary>The key in the settings store.</summary>
    public string Key { get; }

    /// <summary>The default as the store would hold it.</summary>
    public abstract string DefaultText { get; }

    /// <summary>What a stored text may be ("true or false", "0.5 to 1"), for the warning and the docs.</summary>
    public abstract string Allowed { get; }

    /// <summary>The value in force as the store would hold it: the stored text when it is valid, else the default.</summary>
    public string TextInForce(SettingComponent? store) =>
        TryStored(store, out ReadOnlySpan<char> text) && IsValid(text) ? new string(text) : DefaultText;

    /// <summary>The value in force, typed (a bool, an int, a float or a string), for reports.</summary>
    public abstract object ValueInForce(SettingComponent? store);

    /// <summary>Whether <paramref name="text"/> is a value this setting accepts.</summary>
    public abstract bool IsValid(ReadOnlySpan<char> text);

    /// <summary>Forgets the stored value: the default is in force again.</summary>
    public void Reset(SettingComponent store) => store.RemoveSetting(Key);

    /// <summary>
    /// The stored text when there is one; false when there is none or it is rejected (then warned once).
    /// The span is valid until the setting next changes.
    /// </summary>
    protected bool TryStored(SettingComponent? store, out ReadOnlySpan<char> text)
    {
        text = default;
        return store is not null && store.TryGetText(Key, out text);
    }

    /// <summary>Warns that the stored <paramref name="text"/> is not allowed, once for each distinct text.</summary>
    protected void Reject(ReadOnlySpan<char> text)
    {
        // Once per world and text: the game reads its settings every frame. A world keeps its own, so worlds
        // side by side each warn.
        Dictionary<string, string>? warned = World.Current?.Service<RejectedTexts>().ByKey;
        if (warned is not null && warned.TryGetValue(Key, out string? last) && text.SequenceEqual(last)) return;
        string shown = new(text);
        if (warned is not null) warned[Key] = shown;
        Log.Warning($"Setting '{Key}' holds \"{shown}\", which is not {Allowed}; the default {DefaultText} is used.");
    }

    // The last text each key was warned about, in one world.
    private sealed class RejectedTexts
    {
        public readonly Dictionary<string, string> ByKey = new(StringComparer.Ordinal);
    }
}
