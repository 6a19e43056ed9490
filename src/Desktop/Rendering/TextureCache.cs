using KTGF.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture = KTGF.Engine.Texture;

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

    /// <summary>
    /// Scene textures are kept at most this many pixels a side. The 3D textures (fish skins) are seen
    /// at 20–40 pixels on screen; at this size a bilinear sample without mipmaps shows what a trilinear
    /// one showed (the average over the texels under a pixel) at a fraction of its cost under software GL.
    /// </summary>
    public const int MaxSceneTextureSize = 32;

    private static Texture2D Upload(Texture texture)
    {
        Image image;
        if (texture.Rgba is { } rgba)
        {
            image = Raylib.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.Blank);
            fixed (byte* data = rgba) Buffer.MemoryCopy(data, image.Data, rgba.Length, rgba.Length);
        }
        else if (texture.FilePath is { } path && File.Exists(path))
        {
            image = Raylib.LoadImage(path);
            if (image.Data == null) return White;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }
        else
        {
            Log.Error($"Texture \"{texture.Name}\" has no pixels (file {texture.FilePath ?? "none"}).");
            return White;
        }
        while (texture.Smooth && Math.Max(image.Width, image.Height) > MaxSceneTextureSize && image.Width > 1 && image.Height > 1)
            Halve(ref image);
        Texture2D gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (gpu.Id == 0) return White;
        // No mipmaps: the texture is already at the size it is seen at.
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>Halves an RGBA image in place of its pixels, each new texel the mean of its 2 × 2 block (as a mipmap level is made).</summary>
    private static void Halve(ref Image image)
    {
        int w = image.Width, h = image.Height, nw = w / 2, nh = h / 2;
        byte* src = (byte*)image.Data;
        var dst = (byte*)Raylib.MemAlloc((uint)(nw * nh * 4));
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
                for (int c = 0; c < 4; c++)
                {
                    int a = src[((2 * y) * w + 2 * x) * 4 + c], b = src[((2 * y) * w + 2 * x + 1) * 4 + c];
                    int d = src[((2 * y + 1) * w + 2 * x) * 4 + c], e = src[((2 * y + 1) * w + 2 * x + 1) * 4 + c];
                    dst[(y * nw + x) * 4 + c] = (byte)((a + b + d + e + 2) / 4);
                }
        Raylib.MemFree(image.Data);
        image.Data = dst;
        image.Width = nw;
        image.Height = nh;
    }

    public void Unload()
    {
        uint white = Rlgl.GetTextureIdDefault();
        foreach (Entry e in _textures.Values)
            if (e.Gpu.Id != 0 && e.Gpu.Id != white) Raylib.UnloadTexture(e.Gpu);
        _textures.Clear();
    }
}
