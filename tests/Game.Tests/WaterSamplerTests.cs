/*
 * Checks GetPosOnWater, which computes the height and normal of the waves on the CPU, against sums
 * worked out here and against the text of the water shader. NewWorld makes a world and its host,
 * Water builds a material with chosen wave floats, and Sampler attaches the component to an
 * object. Tests that depend on time run frames first, since the waves move with the world's clock.
 * The last test ties the sampler's tables and formula to the shader, so the two have to be changed
 * together.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>The water sampler: the wave sum and its tables, flat water for unknown counts, the normal, and where the material comes from.</summary>
public class WaterSamplerTests
{
    // The wave tables as the water shader has them.
    private static readonly float[] PosX = { 1.0f, 2.2f, 2.7f, 3.4f, 1.4f, 1.8f, 4.2f, 3.6f };
    /// <summary>
    /// Typed out here and not read from the sampler, so that a changed table in the component makes
    /// the averaged sums disagree.
    /// </summary>
    private static readonly float[] PosZ = { 0.6f, 1.3f, 3.1f, 2.4f, 1.1f, 2.8f, 1.7f, 4.3f };
    private static readonly float[] PhsX = { 1.0f, 1.3f, 0.7f, 1.75f, 0.2f, 2.6f, 0.7f, 3.1f };
    private static readonly float[] PhsZ = { 2.2f, 0.4f, 3.3f, 2.9f, 0.5f, 4.8f, 3.1f, 2.3f };

    private static (World World, HeadlessHost Host) NewWorld()
    {
        var world = new World(seed: 1);
        World.Current = world;
        return (world, new HeadlessHost(world));
    }

    /// <summary>
    /// With sineCount null the material has no _SineCount, and the sampler's own field decides how
    /// many waves are summed.
    /// </summary>
    private static Material Water(float height, float frequency, float speed, int? sineCount = null)
    {
        var m = new Material("Water", "Water");
        m.SetFloat("_WaveHeight", height);
        m.SetFloat("_WaveFrequency", frequency);
        m.SetFloat("_WaveSpeed", speed);
        if (sineCount is int n) m.SetFloat("_SineCount", n);
        return m;
    }

    /// <summary>
    /// A null material makes the sampler look for the one of another sampler in the world.
    /// </summary>
    private static GetPosOnWater Sampler(World world, Material? material, int sineCount = 4, string name = "sampler")
    {
        var obj = new SceneObject(world, name);
        GetPosOnWater s = obj.AddComponent<GetPosOnWater>();
        s.WaterMaterial = material;
        s.sineCount = sineCount;
        return s;
    }

    [Fact]
    public void OneSineIsTheSumOfOneWavePerAxis()
    {
        var (world, _) = NewWorld();
        GetPosOnWater s = Sampler(world, Water(1f, 1f, 0f), sineCount: 1);

        // Speed 0 takes time out of the sum, so the height is sin(π/2) + sin(0) = 1. The 7 passed
        // in as y has no influence: the result replaces it and keeps x and z.
        Vector3 p = s.GetPositionOnWater(new Vector3(MathF.PI / 2f, 7f, 0f));

        Assert.Equal(MathF.PI / 2f, p.X);
        Assert.Equal(0f, p.Z);
        Assert.Equal(1f, p.Y, 5);
        // Both axes are at their peak, 1 + 1 = 2: the two axes are added, not averaged.
        Assert.Equal(2f, s.GetPositionOnWater(new Vector3(MathF.PI / 2f, 0f, MathF.PI / 2f)).Y, 5);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(8)]
    public void SeveralSinesAverageTheTableWavesAtTheFrameTime(int n)
    {
        var (world, host) = NewWorld();
        GetPosOnWater s = Sampler(world, Water(0.5f, 0.3f, 1.2f), sineCount: n);
        host.RunFrames(40);
        // Read after the frames have run, so the expected phases use the same clock value as the
        // sampler.
        float t = world.Time.Time;
        Assert.True(t > 0.5f);

        foreach (Vector2 xz in new[] { new Vector2(3.7f, -2.1f), new Vector2(-11f, 6.5f) })
        {
            float sp = 1.2f * t, x = 0.3f * xz.X, z = 0.3f * xz.Y, ax = 0f, az = 0f;
            for (int i = 0; i < n; i++)
            {
                ax += MathF.Sin(sp * PhsX[i] + x * PosX[i]);
                az += MathF.Sin(sp * PhsZ[i] + z * PosZ[i]);
            }
            // Each axis is averaged over its n waves and the two averages are added, so the height
            // can reach twice the wave height, not just once.
            Assert.Equal(0.5f * (ax + az) / n, s.GetPositionOnWater(new Vector3(xz.X, 0f, xz.Y)).Y, 4);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(8)]
    public void NormalIsTheSlopeOfTheSampledHeightAtUnitFrequency(int n)
    {
        var (world, host) = NewWorld();
        GetPosOnWater s = Sampler(world, Water(0.4f, 1f, 0.9f), sineCount: n);
        host.RunFrames(25);
        var at = new Vector3(1.3f, 0f, -0.7f);
        // Half the width of the central differences below. The height is sampled on both sides of
        // the point, and the 2e-3 tolerance leaves room for float rounding in those small
        // differences.
        const float e = 1e-3f;

        float dx = (s.GetPositionOnWater(at + new Vector3(e, 0, 0)).Y - s.GetPositionOnWater(at - new Vector3(e, 0, 0)).Y) / (2 * e);
        float dz = (s.GetPositionOnWater(at + new Vector3(0, 0, e)).Y - s.GetPositionOnWater(at - new Vector3(0, 0, e)).Y) / (2 * e);
        // The upright normal of a surface y = h(x, z) is (-dh/dx, 1, -dh/dz), normalised; on flat
        // water this is straight up.
        Vector3 expected = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
        Vector3 normal = s.GetNormalOnWater(at);

        Assert.Equal(1f, normal.Length(), 4);
        Assert.True(Vector3.Distance(expected, normal) < 2e-3f, $"{normal} vs {expected}");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(-1)]
    public void UnknownSineCountsGiveFlatWater(int n)
    {
        var (world, host) = NewWorld();
        // Height, frequency and speed are all non-zero, so only the count can be what flattens the
        // water. Counts with a wave sum are 1, 2, 4 and 8.
        GetPosOnWater s = Sampler(world, Water(2f, 0.7f, 1f), sineCount: n);
        host.RunFrames(10);

        foreach (var at in new[] { new Vector3(0.4f, 3f, 1f), new Vector3(-8f, 0f, 5.5f) })
        {
            Assert.Equal(0f, s.GetPositionOnWater(at).Y);
            Assert.Equal(Vector3.UnitY, s.GetNormalOnWater(at));
        }
    }

    [Fact]
    public void MaterialSineCountOverridesTheStoredOneAndHeightScaleMultiplies()
    {
        var (world, _) = NewWorld();
        var at = new Vector3(MathF.PI / 2f, 0f, 0f);
        // The two samplers are mirror images: a material count of 3 flattens one whose field says
        // 1, and a material count of 1 brings waves to one whose field says 3.
        GetPosOnWater flat = Sampler(world, Water(1f, 1f, 0f, sineCount: 3), sineCount: 1);
        GetPosOnWater one = Sampler(world, Water(1f, 1f, 0f, sineCount: 1), sineCount: 3);
        one.heightScale = 2.5f;

        Assert.Equal(0f, flat.GetPositionOnWater(at).Y);
        // By the time a height has been sampled, the material's count has replaced the field's,
        // here 1 by 3.
        Assert.Equal(3, flat.sineCount);
        Assert.Equal(2.5f, one.GetPositionOnWater(at).Y, 5);
        Assert.Equal(1, one.sineCount);
    }

    [Fact]
    public void SamplerWithoutMaterialUsesTheLevelWatersUntilItGoes()
    {
        var (world, _) = NewWorld();
        Material level = Water(1f, 1f, 0f, sineCount: 1);
        // Created before the water exists, so the material cannot be settled once at creation; it
        // has to be looked up later.
        GetPosOnWater boat = Sampler(world, null, name: "boat");
        var at = new Vector3(MathF.PI / 2f, 0f, 0f);
        Assert.Null(boat.ActiveMaterial);
        // With no material anywhere the height is 0 and IsValid is false, so a caller can tell
        // missing water from calm water.
        Assert.Equal(0f, boat.GetPositionOnWater(at).Y);
        Assert.False(boat.IsValid);

        GetPosOnWater water = Sampler(world, level, name: "water");
        Assert.Same(level, boat.ActiveMaterial);
        Assert.Equal(1f, boat.GetPositionOnWater(at).Y, 5);
        Assert.True(boat.IsValid);

        // The borrowed material must be gone at once, with no frame run in between.
        world.Destroy(water.SceneObject);
        Assert.Null(boat.ActiveMaterial);
    }

    [Fact]
    public void TheWaterShaderLiftsItsGridByTheSamplersTablesAndFormula()
    {
        string vs = File.ReadAllText(Path.Combine(GameRun.RepoAssets, "Assets", "GameMain", "Shaders", "Water.vs"));
        // Runs of whitespace become one space, so indentation and line breaks in the shader do not
        // matter to the formula check, while any other change to those statements does.
        string flat = System.Text.RegularExpressions.Regex.Replace(vs, @"\s+", " ");
        var (world, _) = NewWorld();
        GetPosOnWater s = Sampler(world, Water(1f, 1f, 0f));
        foreach (var (name, table) in new[] { ("kPosX", s.sinePosOffsetsX), ("kPosZ", s.sinePosOffsetsZ), ("kPhsX", s.sinePhsOffsetsX), ("kPhsZ", s.sinePhsOffsetsZ) })
        {
            // Expects the array to be declared in just this spelling and captures the numbers
            // between the brackets; declaring it another way fails the match even with equal
            // values.
            var m = System.Text.RegularExpressions.Regex.Match(vs, name + @"\[8\] = float\[8\]\(([^)]*)\)");
            Assert.True(m.Success, $"no {name} table in the shader");
            // Parsed with the invariant culture, because a system with decimal commas would
            // otherwise misread the shader's numbers.
            float[] shader = m.Groups[1].Value.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(table, shader);
        }
        // The same inputs (material floats, world x and z, game time) and the same sums.
        foreach (string line in new[]
        {
            "float H = _WaveHeight;", "float s = _WaveSpeed * uTime;",
            "float X = _WaveFrequency * world.x;", "float Z = _WaveFrequency * world.z;", "int n = int(_SineCount + 0.5);",
            "h = H * sin(X + s) + H * sin(Z + s);",
            "float px = s * kPhsX[i] + X * kPosX[i];", "float pz = s * kPhsZ[i] + Z * kPosZ[i];",
            "ax += sin(px);", "az += sin(pz);", "h = H * az * inv + H * ax * inv;",
        })
            Assert.Contains(line, flat);
    }
}
