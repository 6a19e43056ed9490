/*
 * Checks material properties, per-renderer overrides, and the parsers for material files, PNG
 * headers and OBJ meshes. A renderer's property reads go to its own overrides first and then to
 * the shared material, so several renderers can use one material and still differ. The parser
 * tests pass text or bytes held in memory, and ParseMaterial finds textures through a callback
 * that the test supplies. The path given to a parser still matters, since it provides the
 * material's name and appears in error messages.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class RenderingMaterialTests
{
    [Fact]
    public void OverridesChangeOneRendererAndNeverTheSharedMaterial()
    {
        var world = new World(1);
        var shared = new Material("Fish");
        shared.SetFloat("_WavesHeight", 0.4f);
        shared.SetColor("_Color", new Color(0.2f, 0.4f, 0.6f));
        MeshRenderer a = new SceneObject(world, "a").AddComponent<MeshRenderer>();
        MeshRenderer b = new SceneObject(world, "b").AddComponent<MeshRenderer>();
        a.SharedMaterial = b.SharedMaterial = shared;
        // Taken after the setters above, so any later rise could come only from the overrides,
        // which must leave the shared material's version alone.
        int sharedVersion = shared.Version;

        a.SetPropertyOverride("_WavesHeight", 0f);
        a.SetPropertyOverride("_MainTex_ST", new Vector4(1, 1, 0, 0.5f));
        a.SetPropertyOverride("_Color", Color.Red);
        a.SetPropertyOverride("_WavesHeight", 0.1f); // replaces, keeps order

        Assert.Equal(0.1f, a.GetFloat("_WavesHeight"));
        Assert.Equal(0.4f, b.GetFloat("_WavesHeight"));
        Assert.Equal(Color.Red, a.GetColor("_Color"));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), b.GetColor("_Color"));
        Assert.Equal(0.4f, shared.GetFloat("_WavesHeight"));
        Assert.Equal(sharedVersion, shared.Version);
        // Four calls leave three entries, and _WavesHeight is still first because setting it again
        // replaced the value in place.
        Assert.Equal(new[] { "_WavesHeight", "_MainTex_ST", "_Color" }, a.GetPropertyOverrides().Select(p => p.Name));

        a.ClearOverrides();
        Assert.Empty(a.GetPropertyOverrides());
        // With the override gone, the read falls through to the shared material's 0.4.
        Assert.Equal(0.4f, a.GetFloat("_WavesHeight"));
    }

    [Fact]
    public void MissingPropertiesReadNeutralAndScaleOffsetDefaultsToIdentity()
    {
        var m = new Material();
        Assert.False(m.HasProperty("_Color"));
        Assert.Equal(0f, m.GetFloat("_Nope"));
        Assert.Equal(Color.White, m.GetColor("_Color"));
        Assert.Null(m.GetTexture("_MainTex"));
        // The neutral value is a scale of (1, 1) in the first two components and an offset of (0,
        // 0) in the last two.
        Assert.Equal(new Vector4(1, 1, 0, 0), m.MainTextureScaleOffset);
        m.MainTextureScaleOffset = new Vector4(2, 2, 0, 0.5f);
        // The scale and offset have no storage apart from the properties: the setter writes the
        // vector named _MainTex_ST.
        Assert.Equal(new Vector4(2, 2, 0, 0.5f), m.GetVector("_MainTex_ST"));
        m.SetColor("_BaseColor", Color.Green);
        // No _Color has been set on this material, so Color takes its value from _BaseColor.
        Assert.Equal(Color.Green, m.Color);
        var copy = new Material(m);
        copy.SetColor("_BaseColor", Color.Blue);
        // The copy holds its own property values, so turning it blue leaves the source green.
        Assert.Equal(Color.Green, m.GetColor("_BaseColor"));
    }

    [Fact]
    public void MaterialFileSetsShaderQueueAndEveryKindOfProperty()
    {
        var tex = new Texture("Assets/GameMain/Textures/Fish.png", "/x/Fish.png", 64, 128);
        string json = """
        {"shader": "Water", "queue": "Transparent",
         "properties": {"_Color": [0.1, 0.2, 0.3], "_MainTex": {"asset": "Assets/GameMain/Textures/Fish.png"},
                        "_MainTex_ST": [2, 2, 0, 0.5], "_WaveHeight": 0.3, "_SineCount": 4}}
        """;
        // The callback matches on the texture's exact Name, so the asset path in the JSON must
        // equal it for _MainTex to resolve.
        Material m = RenderAssets.ParseMaterial("Assets/GameMain/Materials/Sea.mat", json, n => n == tex.Name ? tex : null);
        Assert.Equal("Water", m.Shader);
        Assert.Equal("Sea", m.Name);
        Assert.Equal(RenderQueue.Transparent, m.RenderQueue);
        // The file gives three numbers, and the missing alpha becomes 1.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), m.GetColor("_Color"));
        // The kind is checked because _MainTex_ST is written as a number array too, yet is read as
        // a vector.
        Assert.True(m.TryGetProperty("_Color", out MaterialProperty c) && c.Kind == MaterialPropertyKind.Color);
        Assert.Same(tex, m.MainTex);
        Assert.Equal(new Vector4(2, 2, 0, 0.5f), m.MainTextureScaleOffset);
        Assert.Equal(0.3f, m.GetFloat("_WaveHeight"));
        Assert.Equal(4f, m.GetFloat("_SineCount"));
    }

    /// <summary>
    /// The cases are an unknown queue name, a colour with too few numbers, a texture that can't be
    /// found, a misspelt key, and JSON that breaks off. Each message must name the file and the
    /// part at fault.
    /// </summary>
    [Theory]
    [InlineData("{\"shader\": \"Lit\", \"queue\": \"Sideways\"}", "Sideways")]
    [InlineData("{\"properties\": {\"_Color\": [1]}}", "_Color")]
    [InlineData("{\"properties\": {\"_MainTex\": {\"asset\": \"Assets/GameMain/Missing.png\"}}}", "Missing.png")]
    [InlineData("{\"shadr\": \"Lit\"}", "shadr")]
    [InlineData("{\"shader\": ", "malformed")]
    public void BadMaterialFilesAreRefusedNamingTheFileAndTheProblem(string json, string mentioned)
    {
        // This callback finds no texture at all, which is what makes the asset in the third case
        // missing.
        var e = Assert.Throws<FormatException>(() => RenderAssets.ParseMaterial("Assets/GameMain/Materials/Bad.mat", json, _ => null));
        Assert.Contains("Bad.mat", e.Message);
        Assert.Contains(mentioned, e.Message);
    }

    [Fact]
    public void PngSizeComesFromTheHeader()
    {
        byte[] head = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0x2C, 0, 0, 0, 0x40];
        // Width and height are stored with the most significant byte first, so 0, 0, 1, 0x2C reads
        // as 256 + 44 = 300.
        Assert.Equal((300, 64), RenderAssets.ReadPngSize("a.png", head));
        head[1] = 0;
        // One changed signature byte is enough for a refusal, even though the size bytes are still
        // intact.
        Assert.Throws<FormatException>(() => RenderAssets.ReadPngSize("a.png", head));
    }

    [Fact]
    public void ObjFacesAreFannedIntoTrianglesWithComputedNormals()
    {
        // Face indices count from 1. The corner order 1, 4, 3, 2 makes the computed normals point
        // to +Y, while 1, 2, 3, 4 would turn them down.
        string obj = "# square\nv 0 0 0\nv 1 0 0\nv 1 0 1\nv 0 0 1\nvt 0 0\nf 1/1 4/1 3/1 2/1\n";
        Mesh m = RenderAssets.ParseObj("Assets/GameMain/Meshes/Square.obj", obj);
        Assert.Equal(4, m.VertexCount);
        Assert.Equal(2, m.TriangleCount);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Y, 4));
        // The face asks for vertices 2 and 3 when only one exists, and the reported line number
        // counts from 1.
        var e = Assert.Throws<FormatException>(() => RenderAssets.ParseObj("Bad.obj", "v 0 0 0\nf 1 2 3\n"));
        Assert.Contains("line 2", e.Message);
    }
}
