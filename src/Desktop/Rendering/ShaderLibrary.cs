using KTGF.Engine;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>Compiles the GLSL pairs "NAME.vs" / "NAME.fs" from the shader folder on first use.</summary>
internal sealed class ShaderLibrary
{
    public const string Fallback = "Lit";

    private readonly string _folder;
    private readonly Dictionary<string, GpuShader?> _shaders = new(StringComparer.Ordinal);

    public ShaderLibrary(string folder) => _folder = folder;

    /// <summary>The shader of that name, else the fallback one (the failure is logged once per name).</summary>
    public GpuShader? Get(string name)
    {
        if (_shaders.TryGetValue(name, out GpuShader? s)) return s ?? (name == Fallback ? null : Get(Fallback));
        s = Load(name);
        _shaders[name] = s;
        return s ?? (name == Fallback ? null : Get(Fallback));
    }

    /// <summary>Compiles every pair of the folder not compiled yet (start-up does it while the splash shows).</summary>
    public void CompileAll()
    {
        if (!Directory.Exists(_folder)) return;
        foreach (string vs in Directory.EnumerateFiles(_folder, "*.vs"))
        {
            string name = Path.GetFileNameWithoutExtension(vs);
            if (!_shaders.ContainsKey(name) && File.Exists(Path.Combine(_folder, name + ".fs"))) Get(name);
        }
    }

    private GpuShader? Load(string name)
    {
        string vs = Path.Combine(_folder, name + ".vs");
        string fs = Path.Combine(_folder, name + ".fs");
        if (!File.Exists(vs) || !File.Exists(fs))
        {
            Log.Error($"Shader \"{name}\" not found in {_folder}; drawing with \"{Fallback}\".");
            return null;
        }
        string vsCode = File.ReadAllText(vs), fsCode = File.ReadAllText(fs);
        Shader shader = Raylib.LoadShaderFromMemory(vsCode, fsCode);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader \"{name}\" failed to compile; drawing with \"{Fallback}\".");
            return null;
        }
        return new GpuShader(name, shader, vsCode, fsCode);
    }

    public void Unload()
    {
        foreach (GpuShader? s in _shaders.Values)
            if (s is not null) Raylib.UnloadShader(s.Shader);
        _shaders.Clear();
    }
}
