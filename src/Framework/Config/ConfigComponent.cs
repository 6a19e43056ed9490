using System.Globalization;
using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The config store: named values read from config text assets. A line is either the table form
/// "&lt;unused&gt;TAB key TAB comment TAB value" (the content tables' layout), "key TAB value" or
/// "key=value"; empty lines and lines starting with '#' are skipped. A later read adds to the
/// store; a key read twice keeps its first value and fails the read.
/// </summary>
public sealed class ConfigComponent : FrameworkComponent
{
    private static readonly char[] s_trim = { '"', ' ' };

    private readonly Dictionary<string, string> _configs = new(StringComparer.Ordinal);

    public int Count => _configs.Count;

    /// <summary>
    /// Loads the config asset and parses it; success or failure is fired through the event pool
    /// with <paramref name="userData"/>, on a later frame.
    /// </summary>
    public void ReadData(string configAssetName, int priority, object? userData)
    {
        ArgumentException.ThrowIfNullOrEmpty(configAssetName);
        TextAssetLoader.Load(configAssetName, priority, userData,
            (asset, duration, data) =>
            {
                if (ParseData(asset.Text, out string error)) FrameworkEvents.Fire(this, LoadConfigSuccessEventArgs.Create(configAssetName, duration, data));
                else FrameworkEvents.Fire(this, LoadConfigFailureEventArgs.Create(configAssetName, $"Config '{configAssetName}': {error}", data));
            },
            (error, data) => FrameworkEvents.Fire(this, LoadConfigFailureEventArgs.Create(configAssetName, error, data)));
    }

    public void ReadData(string configAssetName, object? userData = null) => ReadData(configAssetName, 0, userData);

    /// <summary>Adds the configs of a config text; false (logged) on a malformed line or a duplicate key.</summary>
    public bool ParseData(string configString)
    {
        if (ParseData(configString, out string error)) return true;
        Log.Warning($"Can not parse config data: {error}");
        return false;
    }

    private bool ParseData(string text, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        int lineNumber = 0;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            string line = text.Substring(start, end - start).TrimEnd('\r');
            start = end + 1;
            lineNumber++;
            if (line.Length == 0 || line[0] == '#' || line.Trim().Length == 0) continue;
            if (!SplitLine(line, out string key, out string value) || key.Length == 0)
            {
                error = $"line {lineNumber} is not a config entry.";
                return false;
            }
            if (!_configs.TryAdd(key, value))
            {
                error = $"line {lineNumber} repeats the key '{key}'.";
                return false;
            }
        }
        error = "";
        return true;
    }

    private static bool SplitLine(string line, out string key, out string value)
    {
        if (line.Contains('\t'))
        {
            string[] cells = line.Split('\t');
            for (int i = 0; i < cells.Length; i++) cells[i] = cells[i].Trim(s_trim);
            if (cells.Length >= 4) { key = cells[1]; value = cells[3]; return true; }
            if (cells.Length == 3 && cells[0].Length == 0) { key = cells[1]; value = cells[2]; return true; }
            if (cells.Length == 2) { key = cells[0]; value = cells[1]; return true; }
        }
        else
        {
            int eq = line.IndexOf('=');
            if (eq > 0)
            {
                key = line[..eq].Trim(s_trim);
                value = line[(eq + 1)..].Trim(s_trim);
                return true;
            }
        }
        key = value = "";
        return false;
    }

    public bool HasConfig(string configName) => _configs.ContainsKey(configName);

    public bool RemoveConfig(string configName) => _configs.Remove(configName);

    public void RemoveAllConfigs() => _configs.Clear();

    public bool AddConfig(string configName, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(configName);
        ArgumentNullException.ThrowIfNull(value);
        return _configs.TryAdd(configName, value);
    }

    public bool GetBool(string configName, bool defaultValue = false) =>
        _configs.TryGetValue(configName, out string? v) && bool.TryParse(v, out bool b) ? b : defaultValue;

    public int GetInt(string configName, int defaultValue = 0) =>
        _configs.TryGetValue(configName, out string? v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : defaultValue;

    public float GetFloat(string configName, float defaultValue = 0f) =>
        _configs.TryGetValue(configName, out string? v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : defaultValue;

    /// <summary>The value, or null when the key is absent.</summary>
    public string? GetString(string configName) => _configs.TryGetValue(configName, out string? v) ? v : null;

    public string GetString(string configName, string defaultValue) => _configs.TryGetValue(configName, out string? v) ? v : defaultValue;
}
