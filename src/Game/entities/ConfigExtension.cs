using System.Globalization;
using KTGF.Framework;

namespace KTGF;

/// <summary>Comma-separated list values of the config store.</summary>
public static class ConfigExtension
{
    public static readonly char[] ConfigSplitSeparators = { ',' };

    /// <summary>The config string split at commas, or null when the config has no such key.</summary>
    public static string[]? GetStringArray(this ConfigComponent configComponent, string configName)
    {
        string? value = configComponent.GetString(configName);
        return value?.Split(ConfigSplitSeparators);
    }

    /// <summary>The config string split at commas and read as decimal integers, or null when there is no such key.</summary>
    public static int[]? GetIntArray(this ConfigComponent configComponent, string configName)
    {
        string[]? parts = configComponent.GetStringArray(configName);
        if (parts is null) return null;
        var values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++) values[i] = int.Parse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
        return values;
    }
}
