using System.Numerics;
using System.Text.RegularExpressions;
using KTGF.Engine;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>
/// A compiled shader program and its inputs. Uniforms named with a leading underscore are material
/// properties; their default (a "// default ..." note on the declaration, "white" for samplers) is
/// used when neither the renderer's overrides nor the material set them.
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

    public GpuShader(string name, Shader shader, string vsSource, string fsSource)
    {
        Name = name;
        Shader = shader;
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

    [GeneratedRegex(@"^\s*uniform\s+(?<type>float|vec2|vec3|vec4|sampler2D)\s+(?<name>_\w+)\s*;(?:[ \t]*//[ \t]*default[ \t]+(?<default>[-0-9. \t]+))?", RegexOptions.Multiline)]
    private static partial Regex UniformLine();
}
