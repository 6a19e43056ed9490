using System.Globalization;
using System.Text.Json;
using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The settings store: string keys to values kept as text, persisted as one JSON object in
/// "settings.json" under <see cref="FrameworkPaths.DataDirectory"/>. It reads the file when the
/// component is created and writes it on <see cref="Save"/>, atomically, so a crash mid-write
/// leaves the previous file. A file that cannot be read is moved aside and the store starts empty.
/// </summary>
public sealed class SettingComponent : FrameworkComponent
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions s_objectOptions = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions s_fileOptions = new() { WriteIndented = true };

    private readonly SortedDictionary<string, string> _settings = new(StringComparer.Ordinal);

    /// <summary>The file the store reads and writes.</summary>
    public static string FilePath => Path.Combine(FrameworkPaths.DataDirectory, FileName);

    public int Count => _settings.Count;

    protected override void OnCreate()
    {
        base.OnCreate();
        Load();
    }

    /// <summary>Replaces the store's contents with the file's; a missing file gives an empty store.</summary>
    public bool Load()
    {
        _settings.Clear();
        string path = FilePath;
        if (!File.Exists(path)) return true;
        try
        {
            string json = File.ReadAllText(path);
            Dictionary<string, string>? read = JsonSerializer.Deserialize<Dictionary<string, string>>(json);
            if (read is null) throw new JsonException("The settings file holds no object.");
            foreach (KeyValuePair<string, string> pair in read)
            {
                if (pair.Value is null) throw new JsonException($"Setting '{pair.Key}' has no value.");
                _settings[pair.Key] = pair.Value;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            _settings.Clear();
            string aside = MoveAside(path);
            Log.Error($"Settings file '{path}' can not be read ({e.Message}); it was moved to '{aside}' and the settings start empty.");
            return false;
        }
    }

    /// <summary>Writes every setting to the file: a temporary file in the same folder, flushed, then renamed over it.</summary>
    public bool Save()
    {
        string path = FilePath;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(FrameworkPaths.DataDirectory);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(_settings, s_fileOptions);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings can not be saved to '{path}': {e.Message}");
            return false;
        }
    }

    public bool HasSetting(string settingName) => _settings.ContainsKey(settingName);

    public bool RemoveSetting(string settingName) => _settings.Remove(settingName);

    public void RemoveAllSettings() => _settings.Clear();

    /// <summary>The keys in ordinal order.</summary>
    public string[] GetAllSettingNames()
    {
        var names = new string[_settings.Count];
        _settings.Keys.CopyTo(names, 0);
        return names;
    }

    public bool GetBool(string settingName, bool defaultValue = false) =>
        _settings.TryGetValue(settingName, out string? v) && bool.TryParse(v, out bool b) ? b : defaultValue;

    public void SetBool(string settingName, bool value) => Set(settingName, value ? "true" : "false");

    public int GetInt(string settingName, int defaultValue = 0) =>
        _settings.TryGetValue(settingName, out string? v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : defaultValue;

    public void SetInt(string settingName, int value) => Set(settingName, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string settingName, float defaultValue = 0f) =>
        _settings.TryGetValue(settingName, out string? v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : defaultValue;

    public void SetFloat(string settingName, float value) => Set(settingName, value.ToString("R", CultureInfo.InvariantCulture));

    public string GetString(string settingName, string defaultValue = "") =>
        _settings.TryGetValue(settingName, out string? v) ? v : defaultValue;

    public void SetString(string settingName, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(settingName, value);
    }

    /// <summary>The object stored under the key, or null when there is none or its text does not read back (logged).</summary>
    public T? GetObject<T>(string settingName) where T : class
    {
        if (!_settings.TryGetValue(settingName, out string? json)) return null;
        try
        {
            T? value = JsonSerializer.Deserialize<T>(json, s_objectOptions);
            if (value is null) Log.Warning($"Setting '{settingName}' holds no {typeof(T).Name}.");
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"Setting '{settingName}' can not be read as {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    public T GetObject<T>(string settingName, T defaultObject) where T : class => GetObject<T>(settingName) ?? defaultObject;

    /// <summary>Stores the object as JSON text: public fields and properties in declaration order.</summary>
    public void SetObject<T>(string settingName, T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(settingName, JsonSerializer.Serialize(value, s_objectOptions));
    }

    private void Set(string settingName, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(settingName);
        _settings[settingName] = value;
    }

    private static string MoveAside(string path)
    {
        string aside = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss-fff}";
        try
        {
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file '{path}' can not be moved aside: {e.Message}");
            return path;
        }
    }
}
