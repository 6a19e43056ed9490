using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Colour blends that stay bright: interpolated in HSV (hue, saturation, value), the hue taking the short
/// way round. A green to red blend passes through yellow and orange at full brightness instead of the
/// muddy olive a straight RGB blend gives half way; the blend is never darker or greyer than its ends.
/// </summary>
public static class VividColor
{
    /// <summary>The colour at <paramref name="t"/> (limited to 0 … 1) between <paramref name="a"/> and <paramref name="b"/>; alpha blends linearly.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathEx.Clamp01(t);
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        ToHsv(a, out float ha, out float sa, out float va);
        ToHsv(b, out float hb, out float sb, out float vb);
        // A grey or white has no hue of its own: it takes the other end's, so white to red goes through pink.
        if (sa <= 0f) ha = hb;
        if (sb <= 0f) hb = ha;
        float dh = hb - ha;
        if (dh > 0.5f) dh -= 1f;
        else if (dh < -0.5f) dh += 1f;
        float h = ha + dh * t;
        h -= MathF.Floor(h);
        Color result = FromHsv(h, sa + (sb - sa) * t, va + (vb - va) * t);
        result.A = a.A + (b.A - a.A) * t;
        return result;
    }

    /// <summary>Hue (0 … 1, a turn), saturation and value of a colour.</summary>
    public static void ToHsv(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        v = max;
        s = max > 0f ? d / max : 0f;
        if (d <= 0f) { h = 0f; return; }
        if (max == c.R) h = (c.G - c.B) / d;
        else if (max == c.G) h = 2f + (c.B - c.R) / d;
        else h = 4f + (c.R - c.G) / d;
        h /= 6f;
        if (h < 0f) h += 1f;
    }

    private static Color FromHsv(float h, float s, float v)
    {
        float x = h * 6f;
        int sector = (int)MathF.Floor(x) % 6;
        float f = x - MathF.Floor(x);
        float p = v * (1f - s), q = v * (1f - s * f), u = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, u, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, u),
            3 => new Color(p, q, v),
            4 => new Color(u, p, v),
            _ => new Color(v, p, q),
        };
    }
}
