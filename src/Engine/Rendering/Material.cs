using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// A shader by name ("Lit", "Water", "Fish", "Unlit", …) with named inputs: floats, vectors,
/// colours and textures. Renderers share materials; a renderer that needs its own values uses
/// property overrides (<see cref="MeshRenderer.SetPropertyOverride(string, float)"/>) instead of
/// editing the shared material. Getters of missing properties return a neutral value.
/// </summary>
public sealed class Material
{
    /// <summary>Name of the main texture input.</summary>
    public const string MainTexture = "_MainTex";

    private readonly List<MaterialProperty> _properties = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    public Material(string shader = "Lit", string name = "Material")
    {
        Shader = shader;
        Name = name;
    }

    /// <summary>A copy with the same shader, queue and properties.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        foreach (MaterialProperty p in source._properties) Set(p);
    }

    public string Name { get; set; }
    public string Shader { get; set; }
    public RenderQueue RenderQueue { get; set; } = RenderQueue.Opaque;

    /// <summary>Bumped by every change.</summary>
    public int Version { get; private set; }

    /// <summary>Every property in the order it was first set.</summary>
    public IReadOnlyList<MaterialProperty> Properties => _properties;

    public bool HasProperty(string name) => _index.ContainsKey(name);

    public bool TryGetProperty(string name, out MaterialProperty property)
    {
        if (_index.TryGetValue(name, out int i)) { property = _properties[i]; return true; }
        property = default;
        return false;
    }

    public void SetFloat(string name, float value) => Set(MaterialProperty.FromFloat(name, value));
    public void SetVector(string name, Vector4 value) => Set(MaterialProperty.FromVector(name, value));
    public void SetColor(string name, Color value) => Set(MaterialProperty.FromColor(name, value));
    public void SetTexture(string name, Texture? value) => Set(MaterialProperty.FromTexture(name, value));

    /// <summary>The float, or the first channel of a vector or colour; 0 when missing.</summary>
    public float GetFloat(string name) => TryGetProperty(name, out MaterialProperty p) ? p.Value.X : 0f;

    /// <summary>The vector or colour; zero when missing.</summary>
    public Vector4 GetVector(string name) => TryGetProperty(name, out MaterialProperty p) ? p.Value : Vector4.Zero;

    /// <summary>The colour; white when missing.</summary>
    public Color GetColor(string name) => TryGetProperty(name, out MaterialProperty p) ? Color.FromVector4(p.Value) : Color.White;

    public Texture? GetTexture(string name) => TryGetProperty(name, out MaterialProperty p) ? p.Texture : null;

    /// <summary>Scale (xy) and offset (zw) of a texture, stored as "NAME_ST"; (1, 1, 0, 0) when unset.</summary>
    public Vector4 GetTextureScaleOffset(string textureName) =>
        TryGetProperty(textureName + "_ST", out MaterialProperty p) ? p.Value : new Vector4(1, 1, 0, 0);

    public void SetTextureScaleOffset(string textureName, Vector4 scaleOffset) => SetVector(textureName + "_ST", scaleOffset);

    public Texture? MainTex
    {
        get => GetTexture(MainTexture);
        set => SetTexture(MainTexture, value);
    }

    /// <summary>"_MainTex_ST": scale x, scale y, offset x, offset y of the main texture.</summary>
    public Vector4 MainTextureScaleOffset
    {
        get => GetTextureScaleOffset(MainTexture);
        set => SetTextureScaleOffset(MainTexture, value);
    }

    /// <summary>"_Color", or "_BaseColor" when only that is set.</summary>
    public Color Color
    {
        get => HasProperty("_Color") || !HasProperty("_BaseColor") ? GetColor("_Color") : GetColor("_BaseColor");
        set => SetColor("_Color", value);
    }

    public void Set(MaterialProperty property)
    {
        if (_index.TryGetValue(property.Name, out int i)) _properties[i] = property;
        else
        {
            _index[property.Name] = _properties.Count;
            _properties.Add(property);
        }
        Version++;
    }

    public override string ToString() => $"Material({Name}, {Shader})";
}
