/*
 * Packs one shader input into a single immutable layout: numbers go in a Vector4, a texture in its
 * own reference. The From methods choose the kind and do the packing. Material and MeshRenderer
 * keep these by name and swap the whole entry when a value changes.
 */
using System.Numerics;

namespace KTGF.Engine;

/// <summary>One named shader input: a float (in <see cref="Value"/>.X), a vector, a colour (RGBA in <see cref="Value"/>) or a texture.</summary>
public readonly struct MaterialProperty
{
    public MaterialProperty(string name, MaterialPropertyKind kind, Vector4 value, Texture? texture = null)
    {
        Name = name;
        Kind = kind;
        Value = value;
        Texture = texture;
    }

    public string Name { get; }
    public MaterialPropertyKind Kind { get; }
    public Vector4 Value { get; }
    public Texture? Texture { get; }

    public float Float => Value.X;
    public Color Color => Color.FromVector4(Value);

    /// <summary>
    /// The number goes in X and the rest is zero, so 0.3 is stored as (0.3, 0, 0, 0) and Float
    /// reads it back.
    /// </summary>
    public static MaterialProperty FromFloat(string name, float value) => new(name, MaterialPropertyKind.Float, new Vector4(value, 0, 0, 0));
    public static MaterialProperty FromVector(string name, Vector4 value) => new(name, MaterialPropertyKind.Vector, value);
    public static MaterialProperty FromColor(string name, Color value) => new(name, MaterialPropertyKind.Color, value.ToVector4());
    public static MaterialProperty FromTexture(string name, Texture? value) => new(name, MaterialPropertyKind.Texture, Vector4.Zero, value);

    public override string ToString() => Kind == MaterialPropertyKind.Texture ? $"{Name} = {Texture?.Name ?? "none"}" : $"{Name} = {Value}";
}
