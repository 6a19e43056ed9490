using System.Text;

namespace KTGF.Desktop;

/// <summary>
/// The lines of one text, measured against a font atlas and kept until the characters (a string by
/// reference, or a UI text by its version), the size, the width or the atlas changes, so drawing an
/// unchanged text costs no measuring and no allocation.
/// Lines break at line feeds and, when wrapping, at spaces or beside CJK characters.
/// </summary>
internal sealed class TextLayout
{
    // Room for a few lines up front: a layout prepared while loading builds its first lines without allocating.
    public readonly List<Line> Lines = new(4);
    /// <summary>The overlay string laid out (null when the source is a UI text).</summary>
    public string? Source;
    public object? SourceKey;
    public int SourceVersion;
    public float PixelSize;
    public float MaxWidth;
    public float MaxHeight;
    public float LineSpacing;
    public bool Wrap;
    public bool BestFit;
    public float MinPixelSize;
    public int AtlasVersion = -1;
    public UiFontAtlas? Atlas;

    /// <summary>The pixel size the lines were laid out at (smaller than asked under best fit).</summary>
    public float UsedPixelSize;

    public readonly struct Line
    {
        public Line(int start, int length, float width)
        {
            Start = start;
            Length = length;
            Width = width;
        }

        public int Start { get; }
        public int Length { get; }
        public float Width { get; }
    }

    public float LineHeight => UsedPixelSize * LineSpacing;

    public float TotalHeight => Lines.Count * LineHeight;

    public bool IsCurrent(string source, UiFontAtlas atlas, float pixelSize, float maxWidth, float maxHeight, float lineSpacing, bool wrap, bool bestFit, float minPixelSize) =>
        IsCurrent(source, 0, atlas, pixelSize, maxWidth, maxHeight, lineSpacing, wrap, bestFit, minPixelSize);

    /// <summary>True when <paramref name="key"/> at <paramref name="version"/> was laid out with these settings.</summary>
    public bool IsCurrent(object key, int version, UiFontAtlas atlas, float pixelSize, float maxWidth, float maxHeight, float lineSpacing, bool wrap, bool bestFit, float minPixelSize) =>
        ReferenceEquals(key, SourceKey) && version == SourceVersion && atlas == Atlas && atlas.Version == AtlasVersion && pixelSize == PixelSize &&
        maxWidth == MaxWidth && maxHeight == MaxHeight && lineSpacing == LineSpacing && wrap == Wrap && bestFit == BestFit && minPixelSize == MinPixelSize;

    public void Build(string source, UiFontAtlas atlas, float pixelSize, float maxWidth, float maxHeight, float lineSpacing, bool wrap, bool bestFit, float minPixelSize)
    {
        Build(source, 0, source, atlas, pixelSize, maxWidth, maxHeight, lineSpacing, wrap, bestFit, minPixelSize);
        Source = source;
    }

    /// <summary>Lays out <paramref name="chars"/>, remembered as <paramref name="key"/> at <paramref name="version"/>.</summary>
    public void Build(object key, int version, ReadOnlySpan<char> chars, UiFontAtlas atlas, float pixelSize, float maxWidth, float maxHeight, float lineSpacing, bool wrap, bool bestFit, float minPixelSize)
    {
        Source = null;
        SourceKey = key;
        SourceVersion = version;
        Atlas = atlas;
        AtlasVersion = atlas.Version;
        PixelSize = pixelSize;
        MaxWidth = maxWidth;
        MaxHeight = maxHeight;
        LineSpacing = lineSpacing;
        Wrap = wrap;
        BestFit = bestFit;
        MinPixelSize = minPixelSize;

        float size = pixelSize;
        while (true)
        {
            UsedPixelSize = size;
            BreakLines(chars, atlas, size, maxWidth, wrap);
            if (!bestFit || size <= minPixelSize || Fits(maxWidth, maxHeight)) break;
            size = MathF.Max(minPixelSize, size * 0.92f);
        }
    }

    private bool Fits(float maxWidth, float maxHeight)
    {
        if (TotalHeight > maxHeight + 0.5f) return false;
        foreach (Line l in Lines) if (l.Width > maxWidth + 0.5f) return false;
        return true;
    }

    private void BreakLines(ReadOnlySpan<char> s, UiFontAtlas atlas, float size, float maxWidth, bool wrap)
    {
        Lines.Clear();
        int lineStart = 0;
        float width = 0f;
        // The last place the line may break: where it would end, where the next starts, and widths there.
        int breakEnd = -1, breakResume = -1;
        float widthAtEnd = 0f, widthAtResume = 0f;

        int i = 0;
        while (i < s.Length)
        {
            Rune.DecodeFromUtf16(s[i..], out Rune rune, out int n);
            int cp = rune.Value;
            if (cp == '\n')
            {
                Lines.Add(new Line(lineStart, i - lineStart, width));
                i += n;
                lineStart = i;
                width = 0f;
                breakEnd = -1;
                continue;
            }
            if (cp == '\r') { i += n; continue; }

            float adv = atlas.Advance(cp, size);
            bool space = cp == ' ';
            if (wrap && !space && i > lineStart && width + adv > maxWidth)
            {
                if (breakEnd > lineStart)
                {
                    Lines.Add(new Line(lineStart, breakEnd - lineStart, widthAtEnd));
                    lineStart = breakResume;
                    width -= widthAtResume;
                }
                else
                {
                    Lines.Add(new Line(lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0f;
                }
                breakEnd = -1;
                continue; // measure this character again on the new line
            }

            bool cjk = IsCjk(cp);
            if (cjk && i > lineStart)
            {
                breakEnd = i; breakResume = i; widthAtEnd = width; widthAtResume = width;
            }
            width += adv;
            if (space)
            {
                breakEnd = i; breakResume = i + n; widthAtEnd = width - adv; widthAtResume = width;
            }
            else if (cjk)
            {
                breakEnd = i + n; breakResume = i + n; widthAtEnd = width; widthAtResume = width;
            }
            i += n;
        }
        Lines.Add(new Line(lineStart, s.Length - lineStart, width));
    }

    /// <summary>Scripts written without spaces, where a line may break beside any character.</summary>
    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;
}
