/*
 * Checks the meshes the engine generates, the version and bounds that follow edits to a Mesh, and
 * which mesh a MeshRenderer draws. The shape tests work on raw positions, indices and normals, so
 * they hold for any way of building the shape that keeps its size and winding. The renderer test
 * walks one MeshRenderer through its sources in turn: nothing, a grid built from its parameters, a
 * shared primitive, and a mesh assigned by hand.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class RenderingMeshTests
{
    [Theory]
    [InlineData(10f, 20f, 1, 1, 4, 2)]
    [InlineData(10f, 20f, 4, 8, 45, 64)]
    [InlineData(60f, 60f, 100, 100, 10201, 20000)]
    public void GridHasTheAskedSizeAndCells(float sizeX, float sizeZ, int cellsX, int cellsZ, int vertices, int triangles)
    {
        Mesh g = Mesh.CreateGrid(sizeX, sizeZ, cellsX, cellsZ);
        // Neighbouring cells share corners, so 4 × 8 cells give 5 × 9 = 45 vertices and 4 × 8 × 2
        // = 64 triangles.
        Assert.Equal(vertices, g.VertexCount);
        Assert.Equal(triangles, g.TriangleCount);
        Assert.Equal(new Vector3(-sizeX / 2, 0, -sizeZ / 2), g.Bounds.Min);
        Assert.Equal(new Vector3(sizeX / 2, 0, sizeZ / 2), g.Bounds.Max);
        Assert.All(g.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector2(1, 1), g.Uvs[^1]);
    }

    [Fact]
    public void GridsTooLargeOrEmptyAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.CreateGrid(1, 1, 0, 3));
        // This grid would need 257 × 257 = 66,049 vertices.
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.CreateGrid(1, 1, 256, 256));
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, true)]
    [InlineData(PrimitiveType.Sphere, true)]
    [InlineData(PrimitiveType.Cylinder, true)]
    [InlineData(PrimitiveType.Capsule, true)]
    [InlineData(PrimitiveType.Plane, false)]
    [InlineData(PrimitiveType.Quad, false)]
    public void PrimitivesWindFrontFacesAlongTheirOutwardNormals(PrimitiveType type, bool closed)
    {
        Mesh m = MeshRenderer.SharedPrimitive(type);
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uvs.Length);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            // The cross product points to the side from which the triangle is seen as front, so a
            // positive dot product with the normal means that winding and lighting agree.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 n = m.Normals[m.Indices[i]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{type} triangle {i / 3} faces away from its normal");
            // The closed shapes surround the origin, so the triangle's centre doubles as an
            // outward direction. A flat shape through the origin would give 0 here.
            if (closed) Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{type} triangle {i / 3} faces inward");
        }
        // The quad must face -Z, towards a viewer who looks along +Z.
        Assert.Equal(type == PrimitiveType.Quad ? -Vector3.UnitZ : m.Normals[0], m.Normals[0]);
    }

    [Fact]
    public void EditsBumpTheVersionAndBounds()
    {
        var m = new Mesh();
        int v0 = m.Version;
        m.Positions = new[] { new Vector3(-1, 2, 3), new Vector3(4, -5, 6) };
        Assert.True(m.Version > v0);
        // The bounds take the lowest and highest value of each axis separately, so Min mixes both
        // points: -1 from the first, -5 from the second.
        Assert.Equal(new Vector3(-1, -5, 3), m.Bounds.Min);
        Assert.Equal(new Vector3(4, 2, 6), m.Bounds.Max);
        int v1 = m.Version;
        // MarkChanged raises the version without a new array being assigned.
        m.MarkChanged();
        Assert.True(m.Version > v1);
    }

    [Fact]
    public void RendererRebuildsItsGridWhenTheParametersChange()
    {
        var world = new World(1);
        MeshRenderer r = new SceneObject(world, "Water").AddComponent<MeshRenderer>();
        Assert.Null(r.DrawnMesh);
        r.Primitive = PrimitiveType.Grid;
        r.GridCellsX = 4; r.GridCellsZ = 2; r.GridSizeX = 8; r.GridSizeZ = 4;
        Assert.Equal(15, r.DrawnMesh!.VertexCount);
        // Reading twice with unchanged parameters must return the same instance, so a grid isn't
        // rebuilt on each read.
        Assert.Same(r.DrawnMesh, r.DrawnMesh);
        r.GridCellsX = 8;
        // The change from 4 to 8 cells takes the count from 5 × 3 = 15 to 9 × 3 = 27 vertices.
        Assert.Equal(27, r.DrawnMesh!.VertexCount);
        r.Primitive = PrimitiveType.Cube;
        Assert.Same(MeshRenderer.SharedPrimitive(PrimitiveType.Cube), r.DrawnMesh);
        var own = Mesh.CreateQuad();
        r.Mesh = own;
        // An assigned mesh wins over Primitive, which is still set to Cube.
        Assert.Same(own, r.DrawnMesh);
    }
}
