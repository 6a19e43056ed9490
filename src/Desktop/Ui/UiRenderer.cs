using System.Numerics;
using System.Text;
using KTGF.Engine;
using Raylib_cs;
using EColor = KTGF.Engine.Color;
using EFont = KTGF.Engine.Font;
using EImage = KTGF.Engine.Image;
using RColor = Raylib_cs.Color;

namespace KTGF.Desktop;

/// <summary>
/// Draws the world's canvases over the 3D picture, in the UI system's order: images (sprites tinted
/// by colour × canvas-group alpha, filled horizontally, vertically or radially; plain rects without a
/// sprite) and texts (wrapped and aligned in their rect, with a glyph atlas per font that grows as
/// new characters appear). Call <see cref="Draw"/> between BeginDrawing and EndDrawing after the 3D
/// pass, outside any 3D mode. Textures and fonts are loaded once and kept until <see cref="Unload"/>.
/// </summary>
public sealed unsafe class UiRenderer
{
    private const string DefaultFontAsset = "Assets/GameMain/Fonts/DroidSansFallbackFull.ttf";
    private const string DefaultFallbackAsset = "Assets/GameMain/Fonts/Roboto-Regular.ttf";

    private readonly Dictionary<Texture, CachedTexture> _textures = new();
    private readonly Dictionary<EFont, UiFontAtlas> _atlasByFont = new();
    private readonly Dictionary<string, UiFontAtlas> _atlasByKey = new();
    private readonly Dictionary<Text, TextLayout> _layouts = new();
    private readonly List<Text> _destroyedTexts = new();
    private readonly Vector2[] _fan = new Vector2[ImageGeometry.MaxRadialPoints];
    private EFont? _defaultFont;
    private int _frame;
    private float _screenHeight;

    public UiRenderer() { }

    /// <summary>The folder holding "Assets/" that asset names resolve against; found upward from the program and working folders when unset.</summary>
    public string? AssetsRoot { get; set; }

    /// <summary>Font for texts without one (default: the game's CJK font with its Latin fallback).</summary>
    public EFont DefaultFont
    {
        get => _defaultFont ??= new EFont { Name = "Default", TtfPath = DefaultFontAsset, FallbackTtfPath = DefaultFallbackAsset, BaseSize = 48 };
        set => _defaultFont = value;
    }

    public void Draw(World world)
    {
        _frame++;
        _screenHeight = world.Screen.Height;
        UiSystem? ui = world.GetSystem<UiSystem>();
        if (ui is not null)
        {
            ui.Refresh();
            IReadOnlyList<UiDrawItem> items = ui.DrawList;
            // Collect the characters first so an atlas rebuild happens before this frame's glyphs draw.
            for (int i = 0; i < items.Count; i++)
                if (items[i].Graphic is Text t && t.Chars.Length > 0) AtlasFor(t.Font).Request(t.Chars);
            UpdateAtlases();
            for (int i = 0; i < items.Count; i++)
            {
                UiDrawItem item = items[i];
                EColor c = item.FinalColor;
                if (c.A <= 0.002f) continue;
                if (item.Graphic is EImage image) DrawImage(image, item, c);
                else if (item.Graphic is Text text) DrawText(text, item, c);
            }
        }
        if ((_frame & 511) == 0) DropDestroyedLayouts();
    }

    /// <summary>
    /// Loads the textures, glyphs and text layouts of every graphic in the world, shown or not (forms
    /// waiting closed in their pool), so the first frame that shows one neither loads nor allocates for it.
    /// </summary>
    public void Prepare(World world)
    {
        var graphics = new List<Graphic>();
        world.GetAllComponents(graphics);
        foreach (Graphic g in graphics)
        {
            if (g is EImage { Sprite: { } sprite }) TextureFor(sprite.Texture);
            else if (g is Text text)
            {
                if (text.Chars.Length > 0) AtlasFor(text.Font).Request(text.Chars);
                if (!_layouts.ContainsKey(text)) _layouts[text] = new TextLayout();
            }
        }
        foreach (UiFontAtlas a in _atlasByKey.Values) a.BuildNow();
    }

    public void Unload()
    {
        foreach (CachedTexture t in _textures.Values) Raylib.UnloadTexture(t.Texture);
        _textures.Clear();
        foreach (UiFontAtlas a in _atlasByKey.Values) a.Unload();
        _atlasByKey.Clear();
        _atlasByFont.Clear();
        _layouts.Clear();
    }

    // ---- images ----

    private void DrawImage(EImage image, in UiDrawItem item, EColor color)
    {
        RColor tint = ToRaylib(color);
        UiRect rect = item.Frame.ScreenRect;
        Sprite? sprite = image.Sprite;
        Texture2D? texture = sprite is null ? null : TextureFor(sprite.Texture);
        UiRect uv = sprite?.UvRect ?? new UiRect(0, 0, 1, 1);

        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(rect, image, uv, texture, tint);
            return;
        }

        UiRect part = new(0, 0, 1, 1);
        if (image.Type == ImageType.Filled)
            rect = ImageGeometry.Linear(rect, image.FillMethod, image.FillOrigin, image.FillAmount, out part);
        else
            rect = image.GetDrawRect(rect, image.RectTransform.Pivot);
        if (rect.IsEmpty) return;

        Rectangle dst = ToWindow(rect);
        if (texture is not { } tex)
        {
            Raylib.DrawRectangleRec(dst, tint);
            return;
        }
        // Texture fractions have their origin bottom-left; raylib's source rects top-left.
        float u0 = uv.X + part.X * uv.Width, u1 = u0 + part.Width * uv.Width;
        float v0 = uv.Y + part.Y * uv.Height, v1 = v0 + part.Height * uv.Height;
        var src = new Rectangle(u0 * tex.Width, (1f - v1) * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
    }

    private void DrawRadial(UiRect rect, EImage image, UiRect uv, Texture2D? texture, RColor tint)
    {
        int n = ImageGeometry.Radial360(rect, image.FillOrigin, image.FillAmount, image.FillClockwise, _fan);
        if (n < 3) return;
        // The fan's winding depends on the direction; draw it with culling off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit(4 * (n - 2));
        // Quads with a repeated corner: a change of draw mode would drop the texture binding.
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 1; i + 1 < n; i++)
        {
            FanVertex(_fan[0], rect, uv);
            FanVertex(_fan[i], rect, uv);
            FanVertex(_fan[i + 1], rect, uv);
            FanVertex(_fan[i + 1], rect, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void FanVertex(Vector2 p, UiRect rect, UiRect uv)
    {
        float fx = rect.Width > 0 ? (p.X - rect.X) / rect.Width : 0f;
        float fy = rect.Height > 0 ? (p.Y - rect.Y) / rect.Height : 0f;
        Rlgl.TexCoord2f(uv.X + fx * uv.Width, 1f - (uv.Y + fy * uv.Height));
        Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
    }

    private Texture2D? TextureFor(Texture texture)
    {
        if (_textures.TryGetValue(texture, out CachedTexture cached))
        {
            if (cached.Version != texture.Version && texture.Rgba is { } updated)
            {
                fixed (byte* p = updated) Raylib.UpdateTexture(cached.Texture, p);
                _textures[texture] = cached with { Version = texture.Version };
            }
            return cached.Valid ? cached.Texture : null;
        }

        Texture2D tex = default;
        bool valid = false;
        if (texture.Rgba is { } rgba)
        {
            fixed (byte* p = rgba)
            {
                var img = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
            valid = tex.Id != 0;
        }
        else if (ResolveFile(texture.FilePath ?? texture.Name) is { } file)
        {
            tex = Raylib.LoadTexture(file);
            valid = tex.Id != 0;
        }
        if (!valid) Log.Warning($"UI texture '{texture.Name}' could not be loaded; drawing a plain rect.");
        else Raylib.SetTextureFilter(tex, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _textures[texture] = new CachedTexture(tex, texture.Version, valid);
        return valid ? tex : null;
    }

    private readonly record struct CachedTexture(Texture2D Texture, int Version, bool Valid);

    // ---- texts ----

    private void DrawText(Text text, in UiDrawItem item, EColor color)
    {
        ReadOnlySpan<char> content = text.Chars;
        if (content.Length == 0) return;
        UiFontAtlas atlas = AtlasFor(text.Font);
        UiRect rect = item.Frame.ScreenRect;
        float scale = MathF.Abs(item.Frame.Scale.Y);
        float size = (text.BestFit ? text.MaxFontSize : text.FontSize) * scale;
        if (size < 1f) return;

        if (!_layouts.TryGetValue(text, out TextLayout? layout))
        {
            layout = new TextLayout();
            _layouts[text] = layout;
        }
        float minSize = text.MinFontSize * scale;
        if (!layout.IsCurrent(text, text.Version, atlas, size, rect.Width, rect.Height, text.LineSpacing, text.Wrap, text.BestFit, minSize))
            layout.Build(text, text.Version, content, atlas, size, rect.Width, rect.Height, text.LineSpacing, text.Wrap, text.BestFit, minSize);
        DrawLayout(layout, content, rect, text.Alignment, ToRaylib(color));
    }

    private void DrawLayout(TextLayout layout, ReadOnlySpan<char> content, UiRect rect, TextAnchor alignment, RColor tint)
    {
        UiFontAtlas atlas = layout.Atlas!;
        float px = layout.UsedPixelSize;
        float lineHeight = layout.LineHeight;
        float total = layout.TotalHeight;
        int column = (int)alignment % 3, row = (int)alignment / 3;
        // Top of the block, screen y up.
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total * 0.5f,
            _ => rect.YMin + total,
        };
        // Centre the glyphs' own box within a taller line.
        float lead = (lineHeight - px) * 0.5f;
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            TextLayout.Line line = layout.Lines[l];
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.XMax - line.Width,
            };
            float y = _screenHeight - (top - l * lineHeight) + lead;
            DrawRun(atlas, content, line.Start, line.Length, x, y, px, tint);
        }
    }

    /// <summary>Draws a run of characters from (x, y), the line box's top-left in window pixels; returns the x after it.</summary>
    private static float DrawRun(UiFontAtlas atlas, ReadOnlySpan<char> s, int start, int length, float x, float y, float px, RColor tint)
    {
        int end = start + length;
        int i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(s[i..end], out Rune rune, out int n);
            int cp = rune.Value;
            atlas.DrawGlyph(cp, x, y, px, tint);
            x += atlas.Advance(cp, px);
            i += n;
        }
        return x;
    }

    /// <summary>
    /// Lays out an overlay text in the default font at <paramref name="px"/>, wrapped to <paramref name="maxWidth"/>
    /// (unwrapped when it is infinite). The layout is rebuilt only when the string, size, width or atlas changes.
    /// </summary>
    internal void LayOut(TextLayout layout, string s, float px, float maxWidth = float.PositiveInfinity)
    {
        UiFontAtlas atlas = AtlasFor(null);
        atlas.Request(s);
        bool wrap = !float.IsPositiveInfinity(maxWidth);
        if (!layout.IsCurrent(s, atlas, px, maxWidth, float.PositiveInfinity, 1f, wrap, false, px))
            layout.Build(s, atlas, px, maxWidth, float.PositiveInfinity, 1f, wrap, false, px);
    }

    /// <summary>Draws up to <paramref name="maxRows"/> lines of an overlay layout downward from (x, y), the top-left in window pixels (y down).</summary>
    internal void DrawRows(TextLayout layout, float x, float y, float rowHeight, int maxRows, RColor tint)
    {
        int rows = Math.Min(layout.Lines.Count, maxRows);
        for (int l = 0; l < rows; l++)
        {
            TextLayout.Line line = layout.Lines[l];
            DrawRun(layout.Atlas!, layout.Source!, line.Start, line.Length, x, y + l * rowHeight, layout.UsedPixelSize, tint);
        }
    }

    /// <summary>Rebuilds the atlases that are missing characters (throttled inside each atlas).</summary>
    internal void UpdateAtlases()
    {
        foreach (UiFontAtlas a in _atlasByKey.Values) a.Update(_frame);
    }

    private UiFontAtlas AtlasFor(EFont? font)
    {
        font ??= DefaultFont;
        if (_atlasByFont.TryGetValue(font, out UiFontAtlas? atlas)) return atlas;
        string key = $"{font.TtfPath}|{font.FallbackTtfPath}|{font.BaseSize}";
        if (!_atlasByKey.TryGetValue(key, out atlas))
        {
            atlas = new UiFontAtlas(font.Name, ResolveFile(font.TtfPath), ResolveFile(font.FallbackTtfPath), font.BaseSize);
            _atlasByKey[key] = atlas;
        }
        _atlasByFont[font] = atlas;
        return atlas;
    }

    // A live text keeps its layout while it waits hidden: made again each time it shows, it was a frame's garbage.
    private void DropDestroyedLayouts()
    {
        _destroyedTexts.Clear();
        foreach (KeyValuePair<Text, TextLayout> kv in _layouts)
            if (kv.Key.IsDestroyed) _destroyedTexts.Add(kv.Key);
        foreach (Text t in _destroyedTexts) _layouts.Remove(t);
    }

    // ---- helpers ----

    private Rectangle ToWindow(UiRect r) => new(r.X, _screenHeight - r.YMax, r.Width, r.Height);

    internal static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>A file path for an asset name ("Assets/GameMain/...") or a path, or null when there is no such file.</summary>
    public string? ResolveFile(string? nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (File.Exists(nameOrPath)) return Path.GetFullPath(nameOrPath);
        string? root = AssetsRoot ??= FindAssetsRoot();
        if (root is null) return null;
        string path = Path.Combine(root, nameOrPath);
        return File.Exists(path) ? path : null;
    }

    private static string? FindAssetsRoot()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "Assets", "GameMain"))) return candidate;
            }
        }
        return null;
    }
}
