using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Samples the animated sea: the same sum of sine waves, tables and material properties
/// ("_WaveHeight", "_WaveFrequency", "_WaveSpeed") that the water shader draws, so a point can be put
/// onto the drawn waves. A sampler without a material of its own (the player's, made from a template
/// that cannot know the level) uses the material of the level's water, whose sampler carries it.
/// </summary>
public class GetPosOnWater : Behaviour
{
    public const string WaveHeightProperty = "_WaveHeight";
    public const string WaveFrequencyProperty = "_WaveFrequency";
    public const string WaveSpeedProperty = "_WaveSpeed";

    /// <summary>The material float the water shader takes its number of waves from.</summary>
    public const string SineCountProperty = "_SineCount";

    /// <summary>The water surface's material; null to use the level water's.</summary>
    public Material? WaterMaterial;

    /// <summary>Multiplies the wave height, for a water mesh scaled along y.</summary>
    public float heightScale = 1f;

    public bool followWaterHeight = true;

    /// <summary>Added to the sampled height when a boat floats.</summary>
    public float heightOffset;

    public bool followWaterNormal;
    public Vector3 upAxis = Vector3.UnitY;
    public Vector3 postRotation = Vector3.Zero;

    private bool isValid;

    /// <summary>Waves per axis: 1, 2, 4 or 8; any other count samples flat water. A material with "_SineCount" overrides it.</summary>
    public int sineCount = 4;

    public float[] sinePosOffsetsX = new float[8];
    public float[] sinePosOffsetsZ = new float[8];
    public float[] sinePhsOffsetsX = new float[8];
    public float[] sinePhsOffsetsZ = new float[8];

    public GetPosOnWater() => FillTables();

    /// <summary>Whether the sampler had a material to read at its last sample.</summary>
    public bool IsValid => isValid;

    /// <summary>The material sampled: this sampler's own, else the newest level water's.</summary>
    public Material? ActiveMaterial
    {
        get
        {
            if (WaterMaterial is not null) return WaterMaterial;
            List<GetPosOnWater> waters = Waters;
            for (int i = waters.Count - 1; i >= 0; i--)
            {
                GetPosOnWater w = waters[i];
                if (w != this && w.WaterMaterial is not null) return w.WaterMaterial;
            }
            return null;
        }
    }

    protected override void OnCreate() => FillTables();

    protected override void OnActivate()
    {
        List<GetPosOnWater> waters = Waters;
        if (!waters.Contains(this)) waters.Add(this);
    }

    protected override void OnDeactivate() => Waters.Remove(this);

    protected override void OnDestroyed() => Waters.Remove(this);

    private void FillTables()
    {
        Fill(sinePosOffsetsX, 1.0f, 2.2f, 2.7f, 3.4f, 1.4f, 1.8f, 4.2f, 3.6f);
        Fill(sinePosOffsetsZ, 0.6f, 1.3f, 3.1f, 2.4f, 1.1f, 2.8f, 1.7f, 4.3f);
        Fill(sinePhsOffsetsX, 1.0f, 1.3f, 0.7f, 1.75f, 0.2f, 2.6f, 0.7f, 3.1f);
        Fill(sinePhsOffsetsZ, 2.2f, 0.4f, 3.3f, 2.9f, 0.5f, 4.8f, 3.1f, 2.3f);
    }

    private static void Fill(float[] t, float a, float b, float c, float d, float e, float f, float g, float h)
    {
        t[0] = a; t[1] = b; t[2] = c; t[3] = d; t[4] = e; t[5] = f; t[6] = g; t[7] = h;
    }

    /// <summary>The point on the water at the input's x and z, now; the input's y is ignored.</summary>
    public Vector3 GetPositionOnWater(Vector3 worldPosition)
    {
        Read(out float h, out float f, out float s, out int n);
        return new Vector3(worldPosition.X, Height(worldPosition.X, worldPosition.Z, h, f, s, n), worldPosition.Z);
    }

    /// <summary>The unit surface normal at the input's x and z, now.</summary>
    public Vector3 GetNormalOnWater(Vector3 worldPosition)
    {
        Read(out float h, out float f, out float s, out int n);
        return Normal(worldPosition.X, worldPosition.Z, h, f, s, n);
    }

    private void Read(out float h, out float f, out float s, out int n)
    {
        Material? m = ActiveMaterial;
        isValid = m is not null;
        float time = World?.Time.Time ?? 0f;
        if (m is null)
        {
            h = 0f; f = 0f; s = 0f; n = sineCount;
            return;
        }
        h = m.GetFloat(WaveHeightProperty) * heightScale;
        f = m.GetFloat(WaveFrequencyProperty);
        s = m.GetFloat(WaveSpeedProperty) * time;
        // The shader rounds its float count the same way.
        n = m.HasProperty(SineCountProperty) ? (int)MathF.Floor(m.GetFloat(SineCountProperty) + 0.5f) : sineCount;
        sineCount = n;
    }

    private float Height(float x, float z, float h, float f, float s, int n)
    {
        float px = f * x, pz = f * z;
        if (n == 1) return h * MathF.Sin(px + s) + h * MathF.Sin(pz + s);
        if (n != 2 && n != 4 && n != 8) return 0f;
        float ax = 0f, az = 0f;
        for (int i = 0; i < n; i++)
        {
            ax += MathF.Sin(s * sinePhsOffsetsX[i] + px * sinePosOffsetsX[i]);
            az += MathF.Sin(s * sinePhsOffsetsZ[i] + pz * sinePosOffsetsZ[i]);
        }
        float inv = 1f / n;
        return h * az * inv + h * ax * inv;
    }

    private Vector3 Normal(float x, float z, float h, float f, float s, int n)
    {
        float px = f * x, pz = f * z;
        if (n == 1) return Vector3.Normalize(new Vector3(-h * MathF.Cos(px + s), 1f, -h * MathF.Cos(pz + s)));
        if (n != 2 && n != 4 && n != 8) return Vector3.UnitY;
        float nx = 0f, nz = 0f;
        for (int i = 0; i < n; i++)
        {
            nx += sinePosOffsetsX[i] * MathF.Cos(s * sinePhsOffsetsX[i] + px * sinePosOffsetsX[i]);
            nz += sinePosOffsetsZ[i] * MathF.Cos(s * sinePhsOffsetsZ[i] + pz * sinePosOffsetsZ[i]);
        }
        float k = h / n;
        return Vector3.Normalize(new Vector3(-k * nx, 1f, -k * nz));
    }

    // The active samplers of one world, newest last; those carrying a material (the level's water) lend it
    // to the others. Kept by the sampler's own world, so another world's samplers are never in it.
    private sealed class Registry
    {
        public readonly List<GetPosOnWater> Waters = new();
    }

    private List<GetPosOnWater> Waters => World.Service<Registry>().Waters;
}
