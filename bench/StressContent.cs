using System.Text.RegularExpressions;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF.Bench;

/// <summary>
/// A stress copy of the shipped content: the assets folder copied to a temporary folder with the fish
/// areas of every level scene scaled so each level holds <c>total</c> fish in the same proportions, and
/// the asset manifest rebuilt. Point KTGF_ASSETS at <see cref="Root"/> to play it.
/// </summary>
public sealed partial class StressContent : IDisposable
{
    private StressContent(string root) => Root = root;

    /// <summary>The folder that holds "Assets/".</summary>
    public string Root { get; }

    public static StressContent Create(int totalFish)
    {
        string source = AssetDatabase.FindRoot(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("assets");
        string root = Path.Combine(Path.GetTempPath(), "ktgf-stress-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        foreach (string scene in Directory.EnumerateFiles(Path.Combine(root, "Assets", "GameMain", "Scenes", "Level"), "*.scene"))
            File.WriteAllText(scene, ScaleFish(File.ReadAllText(scene), totalFish));
        string manifest = Path.Combine(root, AssetManifest.AssetName);
        if (File.Exists(manifest)) File.WriteAllText(manifest, AssetManifest.Build(root).ToJson());
        return new StressContent(root);
    }

    /// <summary>The scene text with its fish counts scaled to sum to <paramref name="total"/> (kinds that have none keep none).</summary>
    public static string ScaleFish(string scene, int total)
    {
        MatchCollection counts = FishCount().Matches(scene);
        int sum = 0;
        foreach (Match m in counts) sum += int.Parse(m.Groups[2].Value);
        if (sum == 0) return scene;
        var scaled = new int[counts.Count];
        int given = 0;
        for (int i = 0; i < counts.Count; i++) given += scaled[i] = int.Parse(counts[i].Groups[2].Value) * total / sum;
        for (int i = 0; given < total; i = (i + 1) % counts.Count)
            if (int.Parse(counts[i].Groups[2].Value) > 0) { scaled[i]++; given++; }
        int next = 0;
        return FishCount().Replace(scene, m => m.Groups[1].Value + scaled[next++]);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [GeneratedRegex("(\"_fish[0-9]Count\"\\s*:\\s*)([0-9]+)")]
    private static partial Regex FishCount();
}
