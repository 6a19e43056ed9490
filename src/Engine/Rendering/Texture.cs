namespace KTGF.Engine;

/// <summary>
/// An image for materials and sprites. The engine only knows its size and where its pixels come
/// from (a PNG file, or RGBA bytes made in code); the desktop uploads it to the GPU once.
/// </summary>
public sealed class Texture
{
    private byte[]? _rgba;

    /// <summary>A texture backed by an image file.</summary>
    public Texture(string name, string filePath, int width, int height)
    {
        Name = name;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    /// <summary>A texture made in code from RGBA bytes, rows from the top.</summary>
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}.");
        Name = name;
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    /// <summary>The asset name ("Assets/GameMain/...png") or a label for textures made in code.</summary>
    public string Name { get; }

    /// <summary>The image file on disk, or null for a texture made in code.</summary>
    public string? FilePath { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Whether samples between texels blend (true) or take the nearest texel.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Whether coordinates outside 0..1 repeat (true) or clamp at the edge.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>The pixels of a texture made in code; null for file textures.</summary>
    public byte[]? Rgba => _rgba;

    /// <summary>Bumped when the pixels change, so the desktop uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the pixels of a texture made in code.</summary>
    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException($"Expected {Width * Height * 4} bytes of RGBA, got {rgba.Length}.");
        _rgba = rgba;
        Version++;
    }

    public override string ToString() => $"Texture({Name}, {Width}×{Height})";
}
