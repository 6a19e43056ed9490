/*
 * Checks how MeshCache.ShareVertices merges equal vertices within a range of a mesh's indices.
 * Quads built with unshared corners, and one shipped fish model, go through it; the call returns
 * the source vertices it keeps and, through its out array, a slot into them for each corner. The
 * tests compare how many vertices remain, then walk the corners with AssertCornersKept to see that
 * the sharing changed nothing a corner reads.
 */
using System.Numerics;
using KTGF.Desktop;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>The upload's vertex sharing: fewer vertices, and every corner still reads what it read before.</summary>
public class VertexSharingTests
{
    private static readonly Vector3 Up = Vector3.UnitY, Side = Vector3.UnitX;

    /// <summary>Two triangles over the same four corners (0 1 2, 0 2 3), each with its own copy of them.</summary>
    private static Mesh Quad(Vector3 secondNormal, Vector2 secondUvShift, Color? secondColor)
    {
        Vector3[] p = { new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1) };
        // p[0] and p[2], the ends of the diagonal, appear twice, so six vertices cover four
        // places.
        var positions = new[] { p[0], p[1], p[2], p[0], p[2], p[3] };
        var uvs = new[] { new Vector2(0, 0), new(1, 0), new(1, 1), new(0, 0), new(1, 1), new(0, 1) };
        // Moves only the second triangle's copies: a shift of (0.5, 0) puts vertex 3 at (0.5, 0)
        // while vertex 0, at the same place, stays at (0, 0).
        for (int i = 3; i < 6; i++) uvs[i] += secondUvShift;
        var mesh = new Mesh("quad")
        {
            Positions = positions,
            Normals = new[] { Up, Up, Up, secondNormal, secondNormal, secondNormal },
            Uvs = uvs,
            Indices = new[] { 0, 1, 2, 3, 4, 5 },
        };
        if (secondColor is Color c) mesh.Colors = new[] { Color.White, Color.White, Color.White, c, c, c };
        return mesh;
    }

    /// <summary>
    /// The last value is the expected vertex count: 6 less the two diagonal pairs is 4, and a
    /// difference in any one attribute keeps both pairs apart.
    /// </summary>
    public static TheoryData<string, Mesh, int> Cases() => new()
    {
        { "flat quad: the diagonal's two corners are shared", Quad(Up, Vector2.Zero, null), 4 },
        { "a crease: same places, other normal", Quad(Side, Vector2.Zero, null), 6 },
        { "a texture seam: same places, other uv", Quad(Up, new Vector2(0.5f, 0), null), 6 },
        { "vertex colours: same places, other colour", Quad(Up, Vector2.Zero, new Color(1, 0, 0)), 6 },
        { "vertex colours that agree are shared too", Quad(Up, Vector2.Zero, Color.White), 4 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyCornersEqualInEveryAttributeAreShared(string name, Mesh mesh, int expected)
    {
        int[] used = MeshCache.ShareVertices(mesh, mesh.Indices, 0, mesh.Indices.Length, out int[] corners);
        Assert.True(expected == used.Length, $"{name}: {used.Length} vertices, expected {expected}");
        AssertCornersKept(mesh, mesh.Indices, 0, used, corners);
    }

    [Fact]
    public void AShippedFishKeepsEveryCornerWithFewerVertices()
    {
        string path = Path.Combine(HeadlessTests.RepoAssets(), "Assets", "GameMain", "Models", "Fish", "Fish_01.obj");
        Mesh fish = RenderAssets.ParseObj("Fish_01", File.ReadAllText(path));
        int[] used = MeshCache.ShareVertices(fish, fish.Indices, 0, fish.Indices.Length, out int[] corners);
        Assert.True(used.Length < fish.VertexCount, $"{used.Length} of {fish.VertexCount} vertices: nothing shared");
        AssertCornersKept(fish, fish.Indices, 0, used, corners);
    }

    [Fact]
    public void ARangeOfTrianglesUploadsOnlyTheVerticesItUses()
    {
        // Two separate quads; the second alone is a piece, as a cut sea's cell is.
        Mesh a = Quad(Up, Vector2.Zero, null);
        // Moved 5 along x so that no corner of the second quad coincides with one of the first.
        var positions = a.Positions.Concat(a.Positions.Select(p => p + new Vector3(5, 0, 0))).ToArray();
        var mesh = new Mesh("two")
        {
            Positions = positions,
            Normals = a.Normals.Concat(a.Normals).ToArray(),
            Uvs = a.Uvs.Concat(a.Uvs).ToArray(),
            Indices = Enumerable.Range(0, 12).ToArray(),
        };
        int[] used = MeshCache.ShareVertices(mesh, mesh.Indices, 6, 6, out int[] corners);
        Assert.Equal(4, used.Length);
        // The kept numbers index the whole mesh, not the range, so the second quad's lie in 6 to
        // 11.
        Assert.All(used, v => Assert.InRange(v, 6, 11));
        AssertCornersKept(mesh, mesh.Indices, 6, used, corners);
    }

    private static void AssertCornersKept(Mesh mesh, int[] idx, int start, int[] used, int[] corners)
    {
        for (int k = 0; k < corners.Length; k++)
        {
            // In the flat quad, corner 3 read vertex 3; it may now read vertex 0 instead, because
            // both hold the same values.
            int was = idx[start + k], now = used[corners[k]];
            Assert.Equal(mesh.Positions[was], mesh.Positions[now]);
            Assert.Equal(mesh.Normals[was], mesh.Normals[now]);
            Assert.Equal(mesh.Uvs[was], mesh.Uvs[now]);
            if (mesh.Colors is { } c) Assert.Equal(c[was], c[now]);
        }
    }
}
