/*
 * Records where the first Unicode format 12 and format 4 subtables of a font's cmap begin, then
 * answers each query by searching the raw bytes, with no decoded table kept. Both lookups return a
 * glyph index, and 0 means the face lacks the character. An offset left at -1 marks a missing
 * subtable; with neither found, every query is false. The byte array is held by reference, so it
 * must stay unchanged.
 */
using System.Buffers.Binary;

namespace KTGF.Desktop;

/// <summary>
/// Which codepoints a TrueType face maps to a glyph, read from its character map (formats 4 and
/// 12), so each codepoint of a merged atlas can come from the face that really has it.
/// </summary>
internal sealed class TtfCoverage
{
    private readonly byte[] _data;
    private readonly int _format4 = -1;
    private readonly int _format12 = -1;

    public TtfCoverage(byte[] data)
    {
        _data = data;
        int cmap = FindTable(data, "cmap");
        if (cmap < 0) return;
        int count = U16(cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            if (sub + 2 > data.Length) continue;
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && _format12 < 0) _format12 = sub;
            else if (format == 4 && _format4 < 0) _format4 = sub;
        }
    }

    public bool Has(int codepoint)
    {
        // Format 12 decides alone when present; a miss there does not fall through to format 4.
        if (_format12 >= 0) return Lookup12(codepoint) != 0;
        if (_format4 >= 0 && codepoint <= 0xFFFF) return Lookup4(codepoint) != 0;
        return false;
    }

    /// <summary>
    /// Binary search, so groups must be sorted by start. A group 100 to 110 with first glyph 40
    /// maps 103 to 43.
    /// </summary>
    private int Lookup12(int cp)
    {
        int groups = (int)U32(_format12 + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int g = _format12 + 16 + mid * 12;
            uint start = U32(g), end = U32(g + 4);
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else return (int)(U32(g + 8) + (uint)cp - start);
        }
        return 0;
    }

    private int Lookup4(int cp)
    {
        int t = _format4;
        int segCount = U16(t + 6) / 2;
        // The extra 2 skips the padding word between the end codes and start codes.
        int ends = t + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            // End codes ascend, so the first one not below cp is the only candidate segment.
            if (cp > U16(ends + s * 2)) continue;
            int start = U16(starts + s * 2);
            if (cp < start) return 0;
            int delta = (short)U16(deltas + s * 2);
            int rangeAt = ranges + s * 2;
            int range = U16(rangeAt);
            if (range == 0) return (cp + delta) & 0xFFFF;
            // The offset counts from its own slot: rangeAt 100, range 8 and cp two past start read
            // at 112.
            int glyphAt = rangeAt + range + (cp - start) * 2;
            if (glyphAt + 2 > _data.Length) return 0;
            int glyph = U16(glyphAt);
            // A stored 0 must skip the delta, or a missing glyph would look present.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int FindTable(byte[] data, string tag)
    {
        if (data.Length < 12) return -1;
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length) break;
            if (data[rec] == tag[0] && data[rec + 1] == tag[1] && data[rec + 2] == tag[2] && data[rec + 3] == tag[3])
                return (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
        }
        return -1;
    }

    /// <summary>
    /// Reads past the end yield 0, which the lookups treat as no glyph.
    /// </summary>
    private int U16(int at) => at + 2 <= _data.Length ? BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at)) : 0;
    private uint U32(int at) => at + 4 <= _data.Length ? BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at)) : 0;
}
