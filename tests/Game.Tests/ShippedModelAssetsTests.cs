/*
 * Instantiates each template named in the Entity table and inspects the renderers, materials and
 * meshes that come out, then loads the skin sprite of each Boat and Kinfe row. xUnit creates the
 * class anew for each case, so the constructor gives every case its own world and asset database.
 * World.Current is shared static state, which the constructor replaces and Dispose puts back. Rows
 * supplies the raw table columns for both tests.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>
/// The entity templates the Entity table names, built through the real asset database: every
/// renderer draws something with a shader that exists, generated meshes face the way their normals
/// say, and the fish and blade looks carry the properties their code drives.
/// </summary>
public sealed class ShippedModelAssetsTests : IDisposable
{
    /// <summary>
    /// A template using a shader not named here fails, so a new shader has to be added to this
    /// list.
    /// </summary>
    private static readonly string[] s_shaders = ["Lit", "Unlit", "Fish", "Water"];
    /// <summary>
    /// Read by the field initialiser, before the constructor body overwrites World.Current.
    /// </summary>
    private readonly World? _previous = World.Current;
    private readonly World _world = new(1);
    private readonly AssetDatabase _db;

    public ShippedModelAssetsTests()
    {
        World.Current = _world;
        _db = GameBoot.InstallContent(_world, GameRun.RepoAssets);
    }

    public void Dispose() => World.Current = _previous;

    public static TheoryData<string> EntityAssets()
    {
        var data = new TheoryData<string>();
        // The fourth column holds the asset name.
        foreach (string[] row in Rows("Entity")) data.Add(row[3]);
        return data;
    }

    [Theory]
    [MemberData(nameof(EntityAssets))]
    public void EntityTemplateBuildsWithDrawableRenderers(string assetName)
    {
        SceneObject root = _db.Load<Template>(AssetUtility.GetEntityAsset(assetName)).Instantiate(_world);
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            string where = $"{assetName}/{r.SceneObject.Name}";
            Assert.True(r.SharedMaterial is not null, $"{where}: no material");
            Assert.Contains(r.SharedMaterial!.Shader, s_shaders);
            if (r.Mesh is { } mesh) AssertFacesMatchNormals(where, mesh);
        }

        if (assetName.StartsWith("Fish_", StringComparison.Ordinal))
        {
            // Single also requires that a fish has exactly one renderer, inactive ones included.
            MeshRenderer body = Assert.Single(root.GetComponentsInChildren<MeshRenderer>(true));
            Material m = body.SharedMaterial!;
            Assert.Equal("Fish", m.Shader);
            foreach (string p in new[] { "_WavesHeight", "_WavesFrequency", "_Color", "_MainTex" }) Assert.True(m.HasProperty(p), $"{assetName}: {p}");
            Assert.True(m.GetFloat("_WavesHeight") > 0f && m.GetFloat("_WavesFrequency") > 0f);
            // The hit flash shifts v by 0.5: the normal skin must sit in the lower half.
            foreach (Vector2 uv in body.Mesh!.Uvs) Assert.InRange(uv.Y, 0f, 0.5f);
        }
        if (assetName.StartsWith("Kinfe_", StringComparison.Ordinal))
        {
            // The ring moves child 0; the blink writes "_BaseColor" over the renderer found in the children.
            MeshRenderer blade = root.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
            // The renderer must sit directly below child 0, or the ring would move an object that
            // does not carry the blade.
            Assert.Same(root.Transform.GetChild(0), blade.Transform.Parent);
            Assert.True(blade.SharedMaterial!.HasProperty(KinfeEntity.BaseColorProperty));
        }
    }

    [Fact]
    public void EveryBoatAndBladeIconHasASkinSprite()
    {
        foreach (string table in new[] { "Boat", "Kinfe" })
            foreach (string[] row in Rows(table))
            {
                // The fifth column holds the icon name.
                string asset = AssetUtility.GetUISpriteAsset("Upgrade/Skin/" + row[4]);
                Sprite sprite = _db.Load<Sprite>(asset);
                Assert.True(sprite.Texture.Width >= 64, asset);
            }
    }

    private static void AssertFacesMatchNormals(string where, Mesh mesh)
    {
        Assert.True(mesh.TriangleCount > 0, $"{where}: empty mesh");
        Vector3[] p = mesh.Positions, n = mesh.Normals;
        int[] idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            // The cross product points to the side from which a, b, c run counter-clockwise:
            // (0,0,0), (1,0,0), (0,1,0) give (0,0,1). The normal of the first corner must point to
            // the same side.
            Vector3 face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            // A triangle with almost no area has no usable direction, so it is passed over.
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(face, n[a]) > 0f, $"{where}: triangle {i / 3} winds against its normal");
        }
    }

    /// <summary>
    /// Yields data lines split at tabs; the length test protects the index on empty lines.
    /// </summary>
    private static IEnumerable<string[]> Rows(string table)
    {
        string file = Path.Combine(GameRun.RepoAssets, "Assets", "GameMain", "DataTables", table + ".txt");
        foreach (string line in File.ReadAllLines(file))
            if (line.Length > 0 && line[0] != '#') yield return line.Split('\t');
    }
}
