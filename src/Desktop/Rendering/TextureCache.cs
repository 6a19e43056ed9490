using KTGF.Engine;
using Raylib_cs;
using Texture = KTGF.Engine.Texture;
using Image = Raylib_cs.Image;

namespace KTGF.Desktop;

/// <summary>
/// GPU copies of engine textures, shared by the scene and the UI drawing: a file texture is read
/// once, a texture made in code is uploaded again when its version changes.
/// </summary>
public sealed unsafe class TextureCache
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
    }

    private readonly Dictionary<Texture, Entry> _textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>The cache of the running window.</summary>
    public static TextureCache Shared { get; } = new();

    /// <summary>A 1 × 1 white texture, drawn where a texture is missing.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Texture2D Get(Texture? texture)
    {
        if (texture is null) return White;
        if (_textures.TryGetValue(texture, out Entry? e))
        {
            if (e.Version == texture.Version) return e.Gpu;
            if (e.Gpu.Id != 0 && e.Gpu.Id != White.Id) Raylib.UnloadTexture(e.Gpu);
        }
        else
        {
            e = new Entry();
            _textures[texture] = e;
        }
        e.Gpu = Upload(texture);
        e.Version = texture.Version;
        return e.Gpu;
    }

    private static Texture2D Upload(Texture texture)
    {
        Texture2D gpu;
        if (texture.Rgba is { } rgba)
        {
            fixed (byte* data = rgba)
            {
                var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(image);
            }
        }
        else if (texture.FilePath is { } path && File.Exists(path))
        {
            gpu = Raylib.LoadTexture(path);
        }
        else
        {
            Log.Error($"Texture \"{texture.Name}\" has no pixels (file {texture.FilePath ?? "none"}).");
            return White;
        }
        if (gpu.Id == 0) return White;
        // No mipmaps: the scene's textures are small (fish skins, palettes) and under software GL a
        // mipmapped, trilinear sample costs several times a bilinear one for no visible gain.
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    public void Unload()
    {
        uint white = Rlgl.GetTextureIdDefault();
        foreach (Entry e in _textures.Values)
            if (e.Gpu.Id != 0 && e.Gpu.Id != white) Raylib.UnloadTexture(e.Gpu);
        _textures.Clear();
    }
}
