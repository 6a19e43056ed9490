using System.Text.Json;
using KTGF.Framework;

namespace KTGF.Desktop;

/// <summary>
/// A read-only look into the settings file for what must be known before the settings store runs: the
/// window's multisampling (chosen when the window opens) and the key bindings `--help` prints. Never
/// writes; a file that is missing or unreadable gives nothing, and the declarations give their defaults.
/// </summary>
internal static class StoredSettings
{
    /// <summary>The stored text of <paramref name="key"/>, or null.</summary>
    public static string? Peek(string key)
    {
        string path = SettingComponent.FilePath;
        try
        {
            if (!File.Exists(path)) return null;
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(key, out JsonElement v)
                && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }
}
