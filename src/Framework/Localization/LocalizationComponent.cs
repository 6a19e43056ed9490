using System.Globalization;
using System.Text;
using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// Localization: the current language and the raw strings of its dictionaries. Dictionary texts
/// are parsed by the helper named by <see cref="LocalizationHelperTypeName"/>; a missing key reads
/// as "&lt;NoKey&gt;key" so it shows up on screen rather than failing.
/// </summary>
public sealed class LocalizationComponent : FrameworkComponent
{
    /// <summary>Content setting: full type name of the dictionary parser (a <see cref="LocalizationHelperBase"/>).</summary>
    public string LocalizationHelperTypeName = "";

    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    // Values formatted with one number, kept so a form refilled with the same prices and titles makes no strings.
    private readonly Dictionary<(string Key, int Argument), string> _formatted = new();
    private const int MaxFormatted = 512;
    // Values with braces, parsed as they are added (null when they are no valid format), so a number can be
    // written into a caller's characters without a string (TryFormat).
    private readonly Dictionary<string, CompositeFormat?> _formats = new(StringComparer.Ordinal);
    private LocalizationHelperBase? _helper;
    private Language? _language;

    /// <summary>Set by the program (its language flag) to stand in for the device language.</summary>
    public static Language? SystemLanguageOverride
    {
        get => s_systemLanguageOverride.Value;
        set => s_systemLanguageOverride.Value = value;
    }

    // Per async flow, as the host's other switches: side-by-side runs set their own.
    private static readonly AsyncLocal<Language?> s_systemLanguageOverride = new();

    /// <summary>The device language: the override when set, else the UI culture's.</summary>
    public static Language SystemLanguage => SystemLanguageOverride ?? FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>The language in use; starts as the device language.</summary>
    public Language Language
    {
        get => _language ??= SystemLanguage;
        set => _language = value;
    }

    public int DictionaryCount => _strings.Count;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_helper is null && LocalizationHelperTypeName.Length > 0)
        {
            Type? type = ProcedureComponent.FindType(LocalizationHelperTypeName);
            if (type is not null && typeof(LocalizationHelperBase).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
                _helper = (LocalizationHelperBase)Activator.CreateInstance(type)!;
            else
                Log.Error($"Can not create localization helper '{LocalizationHelperTypeName}'.");
        }
    }

    /// <summary>Replaces the dictionary parser.</summary>
    public void SetLocalizationHelper(LocalizationHelperBase helper)
    {
        ArgumentNullException.ThrowIfNull(helper);
        _helper = helper;
    }

    /// <summary>
    /// Loads a dictionary text asset and parses it; LoadDictionarySuccessEventArgs or
    /// LoadDictionaryFailureEventArgs follows through the event pool with <paramref name="userData"/>.
    /// </summary>
    public void ReadData(string dictionaryAssetName, int priority, object? userData)
    {
        ArgumentException.ThrowIfNullOrEmpty(dictionaryAssetName);
        TextAssetLoader.Load(dictionaryAssetName, priority, userData,
            (asset, duration, data) =>
            {
                if (ParseDictionary(dictionaryAssetName, asset.Text, data)) FrameworkEvents.Fire(this, LoadDictionarySuccessEventArgs.Create(dictionaryAssetName, duration, data));
                else FrameworkEvents.Fire(this, LoadDictionaryFailureEventArgs.Create(dictionaryAssetName, $"Dictionary '{dictionaryAssetName}' can not be parsed.", data));
            },
            (error, data) => FrameworkEvents.Fire(this, LoadDictionaryFailureEventArgs.Create(dictionaryAssetName, error, data)));
    }

    public void ReadData(string dictionaryAssetName, object? userData = null) => ReadData(dictionaryAssetName, 0, userData);

    /// <summary>The asset name of the dictionary being parsed, for the parser's messages; null when none is or it has no name.</summary>
    public string? ParsingDictionaryName { get; private set; }

    /// <summary>Parses a dictionary text with the helper; false when there is no helper or it fails.</summary>
    public bool ParseData(string dictionaryString, object? userData = null) => ParseDictionary(null, dictionaryString, userData);

    /// <summary>Parses the text of the dictionary <paramref name="dictionaryName"/>, so that its errors can name the file.</summary>
    public bool ParseDictionary(string? dictionaryName, string dictionaryString, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(dictionaryString);
        if (_helper is null)
        {
            Log.Error("There is no localization helper to parse the dictionary.");
            return false;
        }
        string? previous = ParsingDictionaryName;
        ParsingDictionaryName = string.IsNullOrEmpty(dictionaryName) ? null : dictionaryName;
        try
        {
            return _helper.ParseData(this, dictionaryString, userData);
        }
        catch (Exception e)
        {
            Log.Warning($"Localization helper failed on '{dictionaryName}': {e.Message}");
            return false;
        }
        finally
        {
            ParsingDictionaryName = previous;
        }
    }

    /// <summary>False for an empty or already present key.</summary>
    public bool AddRawString(string key, string value)
    {
        if (string.IsNullOrEmpty(key) || value is null) return false;
        if (!_strings.TryAdd(key, value)) return false;
        _formatted.Clear();
        if (value.AsSpan().IndexOfAny('{', '}') >= 0) _formats[key] = ParseFormat(value);
        return true;
    }

    public bool HasRawString(string key) => _strings.ContainsKey(key);

    /// <summary>The unformatted value, or null.</summary>
    public string? GetRawString(string key) => _strings.TryGetValue(key, out string? v) ? v : null;

    public bool RemoveRawString(string key)
    {
        _formatted.Clear();
        _formats.Remove(key);
        return _strings.Remove(key);
    }

    public void RemoveAllRawStrings()
    {
        _formatted.Clear();
        _formats.Clear();
        _strings.Clear();
    }

    private static CompositeFormat? ParseFormat(string value)
    {
        try { return CompositeFormat.Parse(value); }
        catch (FormatException) { return null; }
    }

    /// <summary>
    /// Writes the value formatted with one number into <paramref name="destination"/>, the characters
    /// <see cref="GetString(string, int)"/> would return, without making a string: a label rewritten with each
    /// new number (a price) costs no garbage. False, with nothing to show, when the key is missing, the value
    /// does not take one number, or the characters do not fit; the string overload then says why.
    /// </summary>
    public bool TryFormat(string key, int argument, Span<char> destination, out int written)
    {
        written = 0;
        if (!_strings.TryGetValue(key, out string? value)) return false;
        if (!_formats.TryGetValue(key, out CompositeFormat? format))
        {
            // No braces: the value shows as it is.
            if (!value.AsSpan().TryCopyTo(destination)) return false;
            written = value.Length;
            return true;
        }
        if (format is null || format.MinimumArgumentCount > 1) return false;
        try { return destination.TryWrite(CultureInfo.InvariantCulture, format, out written, argument); }
        catch (FormatException) { return false; }
    }

    /// <summary>
    /// The value formatted with one number, as <see cref="GetString(string, object?[])"/> gives it; the result
    /// is kept until the dictionary changes, so asking again for the same key and number makes no string.
    /// </summary>
    public string GetString(string key, int argument)
    {
        if (_formatted.TryGetValue((key, argument), out string? kept)) return kept;
        if (!_strings.TryGetValue(key, out string? value)) return "<NoKey>" + key;
        string formatted;
        try
        {
            formatted = string.Format(CultureInfo.InvariantCulture, value, argument);
        }
        catch (FormatException e)
        {
            Log.Warning($"Can not format localized string '{key}': {e.Message}");
            return $"<Error>{key},{value}";
        }
        if (_formatted.Count >= MaxFormatted) _formatted.Clear();
        _formatted[(key, argument)] = formatted;
        return formatted;
    }

    /// <summary>
    /// The value formatted with <paramref name="args"/> (no formatting without arguments).
    /// A missing key gives "&lt;NoKey&gt;key"; a value that does not fit the arguments gives
    /// "&lt;Error&gt;key,value" and a warning.
    /// </summary>
    public string GetString(string key, params object?[] args)
    {
        if (!_strings.TryGetValue(key, out string? value)) return "<NoKey>" + key;
        if (args is null || args.Length == 0) return value;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, value, args);
        }
        catch (FormatException e)
        {
            Log.Warning($"Can not format localized string '{key}': {e.Message}");
            return $"<Error>{key},{value}";
        }
    }

    /// <summary>A language by its name ("English") or by a culture name ("zh-CN", "en-US").</summary>
    public static bool TryParseLanguage(string text, out Language language)
    {
        language = Language.Unspecified;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!char.IsDigit(text[0]) && Enum.TryParse(text, ignoreCase: true, out language) && Enum.IsDefined(language)) return true;
        language = FromCultureName(text);
        return language != Language.Unspecified;
    }

    private static Language FromCulture(CultureInfo culture) => FromCultureName(culture.Name);

    /// <summary>Maps a culture name to a language; Unspecified for the invariant culture and unknown names.</summary>
    public static Language FromCultureName(string cultureName)
    {
        string name = cultureName.Replace('_', '-');
        int dash = name.IndexOf('-');
        string lang = (dash < 0 ? name : name[..dash]).ToLowerInvariant();
        string rest = dash < 0 ? "" : name[(dash + 1)..].ToLowerInvariant();
        switch (lang)
        {
            case "zh":
                if (rest.StartsWith("hant", StringComparison.Ordinal) || rest is "tw" or "hk" or "mo") return Language.ChineseTraditional;
                return Language.ChineseSimplified;
            case "pt": return rest.StartsWith("pt", StringComparison.Ordinal) ? Language.PortuguesePortugal : Language.PortugueseBrazil;
            case "en": return Language.English;
            case "ja": return Language.Japanese;
            case "ko": return Language.Korean;
            case "fr": return Language.French;
            case "de": return Language.German;
            case "es": return Language.Spanish;
            case "it": return Language.Italian;
            case "ru": return Language.Russian;
            case "ar": return Language.Arabic;
            case "tr": return Language.Turkish;
            case "nl": return Language.Dutch;
            case "pl": return Language.Polish;
            case "sv": return Language.Swedish;
            case "th": return Language.Thai;
            case "vi": return Language.Vietnamese;
            case "id": return Language.Indonesian;
            default: return Language.Unspecified;
        }
    }
}
