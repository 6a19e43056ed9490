using Xunit;

namespace KTGF.Tests;

/// <summary>
/// Level scenes and Level rows come in pairs: a scene no row names can never be played, and a row
/// without its scene stalls the load. Each failure names the scene or the row.
/// </summary>
public class ShippedLevelScenesTests
{
    private const string LevelFolder = "Assets/GameMain/Scenes/Level";

    /// <summary>The id of every shipped Level row, for the theories that sail each level: a new row is
    /// sailed by them with no edit to the tests.</summary>
    public static TheoryData<int> LevelIds()
    {
        var ids = new TheoryData<int>();
        foreach (DRLevel row in ShippedContentReferencesTests.Rows<DRLevel>("Level")) ids.Add(row.Id);
        return ids;
    }

    /// <summary>What does not pair up between the Level rows and the scene files in the level folder.</summary>
    internal static List<string> Unpaired(IEnumerable<(int Id, string AssetName)> rows, IEnumerable<string> sceneFiles)
    {
        var problems = new List<string>();
        var scenes = new HashSet<string>(sceneFiles.Select(f => f.Replace('\\', '/')), StringComparer.Ordinal);
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach ((int id, string assetName) in rows)
        {
            string scene = AssetUtility.GetLevelSceneAsset(assetName);
            named.Add(scene);
            if (!scenes.Contains(scene)) problems.Add($"Level row {id} ({assetName}): {scene} is missing");
        }
        foreach (string scene in scenes.Order(StringComparer.Ordinal))
        {
            if (!named.Contains(scene)) problems.Add($"{scene}: no Level row names it");
        }
        return problems;
    }

    [Fact]
    public void EveryShippedLevelSceneHasItsRowAndEveryRowItsScene()
    {
        string root = GameRun.RepoAssets;
        IEnumerable<(int, string)> rows = ShippedContentReferencesTests.Rows<DRLevel>("Level").Select(r => (r.Id, r.AssetName));
        IEnumerable<string> scenes = Directory.EnumerateFiles(Path.Combine(root, LevelFolder), "*" + AssetUtility.SceneExtension)
            .Select(f => Path.GetRelativePath(root, f));
        List<string> problems = Unpaired(rows, scenes);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheCheckNamesAStraySceneAndARowWithoutItsScene()
    {
        var rows = new[] { (0, "Bay"), (1, "Reef") };
        var scenes = new[] { AssetUtility.GetLevelSceneAsset("Bay"), AssetUtility.GetLevelSceneAsset("Lagoon") };

        Assert.Equal(new[]
        {
            $"Level row 1 (Reef): {AssetUtility.GetLevelSceneAsset("Reef")} is missing",
            $"{AssetUtility.GetLevelSceneAsset("Lagoon")}: no Level row names it",
        }, Unpaired(rows, scenes));
    }
}
