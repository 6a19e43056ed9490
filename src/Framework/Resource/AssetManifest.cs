using System.Security.Cryptography;
using System.Text.Json;

namespace KTGF.Framework;

/// <summary>
/// The list of every packaged asset with its byte length and the SHA-256 of its bytes, kept at
/// <see cref="AssetName"/>. Package resource mode checks it at start; a test keeps the committed
/// file in step with the assets folder through <see cref="Build"/> and <see cref="Verify"/>.
/// </summary>
public sealed class AssetManifest
{
    /// <summary>Asset name of the manifest itself (not listed in it).</summary>
    public const string AssetName = "Assets/GameMain/manifest.json";

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    public AssetManifest(IReadOnlyList<AssetManifestEntry> entries) => Entries = entries;

    /// <summary>Entries sorted by asset name (ordinal).</summary>
    public IReadOnlyList<AssetManifestEntry> Entries { get; }

    /// <summary>
    /// Lists every file under <paramref name="assetsRoot"/> (the folder that holds "Assets/"), with
    /// asset names in forward-slash form, sorted ordinally. The manifest file itself is left out.
    /// </summary>
    public static AssetManifest Build(string assetsRoot)
    {
        var entries = new List<AssetManifestEntry>();
        string root = Path.GetFullPath(assetsRoot);
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            string name = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (name == AssetName) continue;
            entries.Add(new AssetManifestEntry(name, LengthOf(file), HashOf(file)));
        }
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return new AssetManifest(entries);
    }

    /// <summary>
    /// The length of the file's bytes; a symbolic link (packages often link shared files) is followed to
    /// what it points at, as reading it is. Throws <see cref="FileNotFoundException"/> for a link that leads nowhere.
    /// </summary>
    public static long LengthOf(string file)
    {
        var info = new FileInfo(file);
        if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
        if (!info.Exists) throw new FileNotFoundException($"'{file}' leads to no file", file);
        return info.Length;
    }

    /// <summary>The SHA-256 of a file's bytes as lower-case hex.</summary>
    public static string HashOf(string file)
    {
        using FileStream stream = File.OpenRead(file);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>Reads a manifest from its JSON text: an array of {"name", "length", "sha256"} objects.</summary>
    public static AssetManifest Parse(string json)
    {
        var entries = new List<AssetManifestEntry>();
        using JsonDocument doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("The asset manifest must be a JSON array.");
        foreach (JsonElement e in doc.RootElement.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object
                || !e.TryGetProperty("name", out JsonElement name) || name.ValueKind != JsonValueKind.String
                || !e.TryGetProperty("length", out JsonElement length) || !length.TryGetInt64(out long bytes)
                || !e.TryGetProperty("sha256", out JsonElement sha) || sha.ValueKind != JsonValueKind.String || !IsSha256(sha.GetString()!))
                throw new FormatException("Every asset manifest entry needs a string \"name\", an integer \"length\" and a hex \"sha256\".");
            entries.Add(new AssetManifestEntry(name.GetString()!, bytes, sha.GetString()!.ToLowerInvariant()));
        }
        return new AssetManifest(entries);
    }

    private static bool IsSha256(string text)
    {
        if (text.Length != 64) return false;
        foreach (char c in text) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    public string ToJson()
    {
        var items = new List<Dictionary<string, object>>(Entries.Count);
        foreach (AssetManifestEntry e in Entries) items.Add(new Dictionary<string, object> { ["name"] = e.Name, ["length"] = e.Length, ["sha256"] = e.Sha256 });
        return JsonSerializer.Serialize(items, s_json) + "\n";
    }

    /// <summary>
    /// Compares this manifest with the files under <paramref name="assetsRoot"/>; returns one line per
    /// difference (missing file, changed length or bytes, file not listed). Empty when they agree.
    /// </summary>
    public IReadOnlyList<string> Verify(string assetsRoot)
    {
        var problems = new List<string>();
        AssetManifest actual = Build(assetsRoot);
        var onDisk = new Dictionary<string, AssetManifestEntry>(StringComparer.Ordinal);
        foreach (AssetManifestEntry e in actual.Entries) onDisk[e.Name] = e;
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (AssetManifestEntry e in Entries)
        {
            if (!listed.Add(e.Name)) { problems.Add($"'{e.Name}' is listed twice."); continue; }
            if (!onDisk.TryGetValue(e.Name, out AssetManifestEntry? file)) problems.Add($"'{e.Name}' is listed but missing.");
            else if (file.Length != e.Length) problems.Add($"'{e.Name}' is {file.Length} bytes, listed as {e.Length}.");
            else if (file.Sha256 != e.Sha256) problems.Add($"'{e.Name}' has the SHA-256 {file.Sha256}, listed as {e.Sha256}.");
        }
        foreach (AssetManifestEntry e in actual.Entries)
            if (!listed.Contains(e.Name)) problems.Add($"'{e.Name}' is not listed.");
        return problems;
    }

    /// <summary>Reads the committed manifest under <paramref name="assetsRoot"/> and verifies it.</summary>
    public static IReadOnlyList<string> Verify(string assetsRoot, string manifestPath)
    {
        if (!File.Exists(manifestPath)) return new[] { $"The asset manifest '{manifestPath}' does not exist." };
        return Parse(File.ReadAllText(manifestPath)).Verify(assetsRoot);
    }
}
