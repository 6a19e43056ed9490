/*
 * Reads the shipped content straight from the asset folder, without starting the game, and checks
 * that its references hold. Rows parses a data table into typed rows, and AssetNames walks a JSON
 * file for the assets it names; the tests compare the results with the files on disk. Broken
 * references and missing colliders are gathered in a list that is asserted empty at the end, so
 * one run reports them all.
 */
using System.Text.Json;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>
/// The shipped tables, templates, scenes and materials walked as a whole: every row and every asset
/// field points at a file that exists, and every fish can be hit. Each failure names the row or file.
/// </summary>
public class ShippedContentReferencesTests
{
    private static readonly string s_root = GameRun.RepoAssets;

    [Fact]
    public void EveryTableRowPointsAtContentThatExists()
    {
        var missing = new List<string>();
        void Need(string table, int id, string asset)
        {
            if (!File.Exists(Path.Combine(s_root, asset))) missing.Add($"{table} row {id}: {asset} is missing");
        }

        foreach (DREntity r in Rows<DREntity>("Entity")) Need("Entity", r.Id, AssetUtility.GetEntityAsset(r.AssetName));
        foreach (DRLevel r in Rows<DRLevel>("Level")) Need("Level", r.Id, AssetUtility.GetLevelSceneAsset(r.AssetName));
        foreach (DRUIForm r in Rows<DRUIForm>("UIForm")) Need("UIForm", r.Id, AssetUtility.GetUIFormAsset(r.AssetName));
        foreach (DRSound r in Rows<DRSound>("Sound")) Need("Sound", r.Id, AssetUtility.GetSoundAsset(r.AssetName));
        foreach (DRUISound r in Rows<DRUISound>("UISound")) Need("UISound", r.Id, AssetUtility.GetUISoundAsset(r.AssetName));
        foreach (DRMusic r in Rows<DRMusic>("Music")) Need("Music", r.Id, AssetUtility.GetMusicAsset(r.AssetName));
        // Boat and Kinfe rows hold an icon value and not a file name. It goes through the format
        // string of EvoView, so the check follows that format if it changes.
        foreach (DRBoat r in Rows<DRBoat>("Boat")) Need("Boat", r.Id, AssetUtility.GetUISpriteAsset(string.Format(EvoView.SkinIconFormat, r.Icon)));
        foreach (DRKinfe r in Rows<DRKinfe>("Kinfe")) Need("Kinfe", r.Id, AssetUtility.GetUISpriteAsset(string.Format(EvoView.SkinIconFormat, r.Icon)));

        // A fish row names an entity by id and has no file of its own. The Entity rows were
        // checked for files above, so here the id only has to exist.
        var entityIds = Rows<DREntity>("Entity").Select(r => r.Id).ToHashSet();
        foreach (DRFish r in Rows<DRFish>("Fish"))
        {
            if (!entityIds.Contains(r.EntityId)) missing.Add($"Fish row {r.Id}: entity {r.EntityId} has no Entity row");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void EveryAssetNamedInsideTemplatesScenesAndMaterialsExists()
    {
        var missing = new List<string>();
        foreach (string file in Directory.EnumerateFiles(Path.Combine(s_root, "Assets/GameMain"), "*", SearchOption.AllDirectories))
        {
            string ext = Path.GetExtension(file);
            // Only these four endings are parsed as JSON, and the match is case-sensitive; files
            // with other endings are passed over.
            if (ext is not (".template" or ".scene" or ".mat" or ".asset")) continue;
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (string asset in AssetNames(doc.RootElement))
            {
                if (!File.Exists(Path.Combine(s_root, asset))) missing.Add($"{Path.GetRelativePath(s_root, file)}: {asset} is missing");
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void EveryFishTemplateCarriesATriggerColliderOnItsRoot()
    {
        // ToDictionary throws when two Entity rows share an id, so a duplicate fails this test
        // before any fish is looked at.
        Dictionary<int, DREntity> entities = Rows<DREntity>("Entity").ToDictionary(r => r.Id);
        var faults = new List<string>();
        foreach (DRFish fish in Rows<DRFish>("Fish"))
        {
            // A missing Entity row, like a missing file below, is reported by
            // EveryTableRowPointsAtContentThatExists; skipping it here keeps one fault from
            // failing two tests.
            if (!entities.TryGetValue(fish.EntityId, out DREntity? entity)) continue;
            string file = Path.Combine(s_root, AssetUtility.GetEntityAsset(entity.AssetName));
            if (!File.Exists(file)) continue;
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
            JsonElement root = doc.RootElement.GetProperty("object");
            // Looks at the root object's own components, not at those of its children. The type
            // pattern binds tighter than the && after it, so IsTrigger is required of all three
            // collider types. A component without fields or without IsTrigger counts as no
            // trigger.
            bool trigger = root.TryGetProperty("components", out JsonElement comps) && comps.EnumerateArray().Any(c =>
                c.GetProperty("type").GetString() is "KTGF.Engine.BoxCollider" or "KTGF.Engine.SphereCollider" or "KTGF.Engine.CapsuleCollider"
                && c.TryGetProperty("fields", out JsonElement f) && f.TryGetProperty("IsTrigger", out JsonElement t) && t.GetBoolean());
            if (!trigger) faults.Add($"{entity.AssetName} (fish {fish.Id}) has no trigger collider on its root: blades cannot hit it");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Walks the JSON depth first and yields lazily, so the caller must finish the loop before its
    /// JsonDocument is disposed. For example {"Mesh": {"asset": "a"}, "List": [{"asset": "b"}]}
    /// gives a, then b. Plain strings, numbers and other single values yield nothing.
    /// </summary>
    private static IEnumerable<string> AssetNames(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                // An object with a string under "asset" is taken as a reference and its other
                // members are not searched. If "asset" holds anything else, the object is walked
                // like any other.
                if (e.TryGetProperty("asset", out JsonElement a) && a.ValueKind == JsonValueKind.String)
                {
                    yield return a.GetString()!;
                    yield break;
                }
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    foreach (string s in AssetNames(p.Value)) yield return s;
                }
                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in e.EnumerateArray())
                {
                    foreach (string s in AssetNames(item)) yield return s;
                }
                break;
        }
    }

    internal static List<T> Rows<T>(string table) where T : DataRowBase, new()
    {
        var rows = new List<T>();
        foreach (string line in File.ReadAllLines(Path.Combine(s_root, "Assets/GameMain/DataTables", table + ".txt")))
        {
            // The length is tested first because line[0] would throw on an empty line.
            if (line.Length == 0 || line[0] == '#') continue;
            var row = new T();
            // A line that does not parse fails the test at once; leaving the row out would hide
            // whatever it refers to.
            Assert.True(row.ParseDataRow(line, null), $"{table}: a line does not parse: {line}");
            rows.Add(row);
        }
        return rows;
    }
}
