using System.Text;
using KTGF.Engine;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace KTGF.Desktop;

/// <summary>
/// A glyph atlas of one UI font holding just the codepoints texts have asked for. New codepoints are
/// collected as texts appear; the atlas is rebuilt when some are missing, at most every few frames.
/// Each codepoint is rasterised from the main face when it has the glyph, else from the fallback face.
/// </summary>
internal sealed unsafe class UiFontAtlas
{
    private const int Padding = 4;
    private const int RebuildEveryFrames = 10;

    private readonly string _name;
    private readonly byte[]? _main;
    private readonly byte[]? _fallback;
    private readonly TtfCoverage? _mainCoverage;
    private readonly TtfCoverage? _fallbackCoverage;
    private readonly HashSet<int> _wanted = new();
    private readonly Dictionary<int, int> _index = new();
    private readonly List<int> _fromMain = new();
    private readonly List<int> _fromFallback = new();
    private RlFont _font;
    private bool _loaded;
    private bool _pending;
    private int _lastBuildFrame = int.MinValue / 2;

    public UiFontAtlas(string name, string? mainPath, string? fallbackPath, int baseSize)
    {
        _name = name;
        BaseSize = Math.Clamp(baseSize, 8, 256);
        _main = Read(mainPath);
        _fallback = Read(fallbackPath);
        if (_main is not null) _mainCoverage = new TtfCoverage(_main);
        if (_fallback is not null) _fallbackCoverage = new TtfCoverage(_fallback);
        if (_main is null && _fallback is null) Log.Warning($"UI font '{name}': no font file found at '{mainPath}'; using the built-in font.");
        for (int c = 32; c < 127; c++) _wanted.Add(c);
        _pending = true;
    }

    public int BaseSize { get; }

    /// <summary>Bumped at every rebuild; text layouts measured against an older atlas are stale.</summary>
    public int Version { get; private set; }

    public RlFont Font => _loaded ? _font : Raylib.GetFontDefault();

    private bool UsesDefault => !_loaded;

    /// <summary>Adds the codepoints of <paramref name="text"/> to the wanted set.</summary>
    public void Request(string text) => Request(text.AsSpan());

    /// <summary>Adds the codepoints of <paramref name="text"/> to the wanted set.</summary>
    public void Request(ReadOnlySpan<char> text)
    {
        foreach (Rune r in text.EnumerateRunes())
        {
            if (r.Value < 32) continue;
            if (_wanted.Add(r.Value)) _pending = true;
        }
    }

    /// <summary>Rebuilds the atlas if codepoints are missing and the last build is old enough.</summary>
    public void Update(int frame)
    {
        if (_loaded && frame - _lastBuildFrame < RebuildEveryFrames) return;
        if (BuildNow()) _lastBuildFrame = frame;
    }

    /// <summary>Builds the atlas now if codepoints are missing, whatever the last build (loading time); true when it built.</summary>
    public bool BuildNow()
    {
        if (!_pending || (_main is null && _fallback is null)) return false;
        _pending = false;
        Build();
        return true;
    }

    /// <summary>Glyph index in the atlas, or -1 when it has not been built with it yet.</summary>
    public int IndexOf(int codepoint)
    {
        if (UsesDefault)
        {
            int i = Raylib.GetGlyphIndex(Raylib.GetFontDefault(), codepoint);
            return i;
        }
        return _index.TryGetValue(codepoint, out int index) ? index : -1;
    }

    /// <summary>Horizontal advance of a glyph at a pixel size.</summary>
    public float Advance(int codepoint, float pixelSize)
    {
        RlFont f = Font;
        float scale = pixelSize / f.BaseSize;
        int i = IndexOf(codepoint);
        if (i < 0) return pixelSize * 0.5f;
        GlyphInfo g = f.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
        // The built-in font has no advances of its own and wants a gap.
        return adv * scale + (UsesDefault ? pixelSize / 10f : 0f);
    }

    /// <summary>Draws one glyph with its line box's top-left at (x, y) in window pixels (y down).</summary>
    public void DrawGlyph(int codepoint, float x, float y, float pixelSize, Raylib_cs.Color tint)
    {
        int i = IndexOf(codepoint);
        if (i < 0 || codepoint == ' ') return;
        RlFont f = Font;
        float scale = pixelSize / f.BaseSize;
        GlyphInfo g = f.Glyphs[i];
        Rectangle rec = f.Recs[i];
        float pad = f.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(x + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale, (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
        Raylib.DrawTexturePro(f.Texture, src, dst, System.Numerics.Vector2.Zero, 0f, tint);
    }

    private void Build()
    {
        _fromMain.Clear();
        _fromFallback.Clear();
        foreach (int cp in _wanted)
        {
            // Codepoints neither face has are left out: they draw as gaps.
            if (_mainCoverage?.Has(cp) ?? false) _fromMain.Add(cp);
            else if (_fallbackCoverage?.Has(cp) ?? false) _fromFallback.Add(cp);
        }

        int total = _fromMain.Count + _fromFallback.Count;
        GlyphInfo* glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * Math.Max(1, total)));
        int n = 0;
        n += LoadGlyphs(_main, _fromMain, glyphs + n);
        n += LoadGlyphs(_fallback, _fromFallback, glyphs + n);
        if (n == 0)
        {
            Raylib.MemFree(glyphs);
            return;
        }

        Rectangle* recs = null;
        Raylib_cs.Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, n, BaseSize, Padding, 0);
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);

        if (_loaded) Raylib.UnloadFont(_font);
        _font = new RlFont { BaseSize = BaseSize, GlyphCount = n, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        _loaded = true;
        _index.Clear();
        for (int i = 0; i < n; i++) _index[glyphs[i].Value] = i;
        Version++;
    }

    /// <summary>Rasterises <paramref name="codepoints"/> from a face into <paramref name="target"/>; returns how many.</summary>
    private int LoadGlyphs(byte[]? face, List<int> codepoints, GlyphInfo* target)
    {
        if (face is null || codepoints.Count == 0) return 0;
        int[] cps = codepoints.ToArray();
        GlyphInfo* loaded;
        fixed (byte* data = face)
        fixed (int* cp = cps)
            loaded = Raylib.LoadFontData(data, face.Length, BaseSize, cp, cps.Length, FontType.Default);
        if (loaded is null)
        {
            Log.Warning($"UI font '{_name}': glyphs could not be rasterised.");
            return 0;
        }
        for (int i = 0; i < cps.Length; i++) target[i] = loaded[i];
        Raylib.MemFree(loaded); // the glyph images now belong to the merged array
        return cps.Length;
    }

    private static byte[]? Read(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        return File.ReadAllBytes(path);
    }

    public void Unload()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
        _index.Clear();
    }
}
