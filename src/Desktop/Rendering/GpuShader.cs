using System.Numerics;
using System.Text.RegularExpressions;
using KTGF.Engine;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>
/// A compiled shader program and its inputs. Uniforms named with a leading underscore are material
/// properties; their default (a "// default ..." note on the declaration, "white" for samplers) is
/// used when neither the renderer's overrides nor the material set them.
/// <para>
/// A vertex stage that takes the per-instance input <c>instanceModel</c> (at <see cref="InstanceModelLocation"/>),
/// optionally <c>instanceNormal</c> (at <see cref="InstanceNormalLocation"/>), with the uniform <c>uViewProjection</c>
/// is drawn instanced; one that takes <c>uMvp</c>, <c>uModel</c>, <c>uNormalMatrix</c> is drawn one renderer at a time.
/// A line "// cull margin: _NAME F" in the vertex stage says it moves vertices by up to F × that property
/// (scaled with the object), which culling adds to the mesh's bounds.
/// </para>
/// </summary>
internal sealed partial class GpuShader
{
    internal enum SlotType { Float, Vec2, Vec3, Vec4, Sampler }

    internal struct Slot
    {
        public string Name;
        public int Location;
        public SlotType Type;
        public Vector4 Default;
        public int TextureUnit;
    }

    /// <summary>Fixed attribute locations of the per-instance inputs (a mat4 and a mat3: locations 8–11 and 12–14).</summary>
    public const int InstanceModelLocation = 8;
    public const int InstanceNormalLocation = 12;

    public GpuShader(string name, Shader shader, string vsSource, string fsSource)
    {
        Name = name;
        Shader = shader;
        ViewProjection = Raylib.GetShaderLocation(shader, "uViewProjection");
        Instanced = ViewProjection >= 0 && Raylib.GetShaderLocationAttrib(shader, "instanceModel") == InstanceModelLocation;
        HasInstanceNormal = Raylib.GetShaderLocationAttrib(shader, "instanceNormal") == InstanceNormalLocation;
        Match margin = CullMarginLine().Match(vsSource);
        if (margin.Success)
        {
            CullMarginProperty = margin.Groups["name"].Value;
            CullMarginFactor = float.Parse(margin.Groups["factor"].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        Mvp = Raylib.GetShaderLocation(shader, "uMvp");
        Model = Raylib.GetShaderLocation(shader, "uModel");
        NormalMatrix = Raylib.GetShaderLocation(shader, "uNormalMatrix");
        Time = Raylib.GetShaderLocation(shader, "uTime");
        LightDir = Raylib.GetShaderLocation(shader, "uLightDir");
        LightColor = Raylib.GetShaderLocation(shader, "uLightColor");
        Ambient = Raylib.GetShaderLocation(shader, "uAmbient");
        CameraPos = Raylib.GetShaderLocation(shader, "uCameraPos");
        FogColor = Raylib.GetShaderLocation(shader, "uFogColor");
        FogRange = Raylib.GetShaderLocation(shader, "uFogRange");
        var slots = new List<Slot>();
        var seen = new HashSet<string>();
        int unit = 0;
        foreach (string source in new[] { vsSource, fsSource })
            foreach (Match m in UniformLine().Matches(source))
            {
                string uname = m.Groups["name"].Value;
                if (!seen.Add(uname)) continue;
                int loc = Raylib.GetShaderLocation(shader, uname);
                if (loc < 0) continue; // declared but optimised away
                SlotType type = m.Groups["type"].Value switch
                {
                    "float" => SlotType.Float,
                    "vec2" => SlotType.Vec2,
                    "vec3" => SlotType.Vec3,
                    "vec4" => SlotType.Vec4,
                    _ => SlotType.Sampler,
                };
                slots.Add(new Slot
                {
                    Name = uname,
                    Location = loc,
                    Type = type,
                    Default = ParseDefault(m.Groups["default"].Value),
                    TextureUnit = type == SlotType.Sampler ? unit++ : -1,
                });
            }
        Slots = slots.ToArray();
    }

    public string Name { get; }

    /// <summary>Draws many renderers of one mesh and material in one call.</summary>
    public bool Instanced { get; }
    public bool HasInstanceNormal { get; }
    public int ViewProjection { get; }

    /// <summary>The property whose value (times <see cref="CullMarginFactor"/>) the vertex stage may move vertices by; null when it moves none.</summary>
    public string? CullMarginProperty { get; }
    public float CullMarginFactor { get; }

    /// <summary>The camera pass whose per-frame inputs this program holds; set once per pass.</summary>
    internal int PassStamp;
    public Shader Shader { get; }
    public Slot[] Slots { get; }
    public int Mvp { get; }
    public int Model { get; }
    public int NormalMatrix { get; }
    public int Time { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int CameraPos { get; }
    public int FogColor { get; }
    public int FogRange { get; }

    private static Vector4 ParseDefault(string text)
    {
        Span<float> f = stackalloc float[4];
        f.Clear();
        int i = 0;
        foreach (string part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (i < 4 && float.TryParse(part, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v)) f[i++] = v;
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    [GeneratedRegex(@"//[ \t]*cull margin:[ \t]*(?<name>_\w+)[ \t]+(?<factor>[0-9.]+)")]
    private static partial Regex CullMarginLine();

    [GeneratedRegex(@"^\s*uniform\s+(?<type>float|vec2|vec3|vec4|sampler2D)\s+(?<name>_\w+)\s*;(?:[ \t]*//[ \t]*default[ \t]+(?<default>[-0-9. \t]+))?", RegexOptions.Multiline)]
    private static partial Regex UniformLine();
}
