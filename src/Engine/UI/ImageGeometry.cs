using System.Numerics;

namespace KTGF.Engine;

/// <summary>The visible part of a filled image, in the image's own space. Drawers and tests share it.</summary>
public static class ImageGeometry
{
    /// <summary>Most points <see cref="Radial360"/> writes: centre, start, four corners, end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// The visible rectangle of a horizontal or vertical fill and the same part as fractions of the
    /// full rect (for texture coordinates).
    /// </summary>
    public static UiRect Linear(UiRect rect, FillMethod method, int origin, float amount, out UiRect fraction)
    {
        amount = MathEx.Clamp01(amount);
        if (method == FillMethod.Vertical)
        {
            fraction = origin == 1 ? new UiRect(0f, 1f - amount, 1f, amount) : new UiRect(0f, 0f, 1f, amount);
        }
        else
        {
            fraction = origin == 1 ? new UiRect(1f - amount, 0f, amount, 1f) : new UiRect(0f, 0f, amount, 1f);
        }
        return new UiRect(rect.X + fraction.X * rect.Width, rect.Y + fraction.Y * rect.Height,
            fraction.Width * rect.Width, fraction.Height * rect.Height);
    }

    /// <summary>
    /// The visible polygon of a 360° radial fill as a fan: the centre first, then points along the
    /// rect's edge from the origin direction, turning clockwise or not, over amount × 360°.
    /// Returns the number of points written (0 when nothing shows). Angles are measured in the
    /// rect's normalised square, so 50 % always shows half the rect.
    /// </summary>
    public static int Radial360(UiRect rect, int origin, float amount, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints) throw new ArgumentException($"Room for {MaxRadialPoints} points is needed.", nameof(points));
        amount = MathEx.Clamp01(amount);
        if (amount <= 0f) return 0;
        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sign = clockwise ? -1f : 1f;
        float sweep = amount * 360f;

        int n = 0;
        Vector2 c = rect.Center;
        Vector2 half = rect.Size * 0.5f;
        points[n++] = c;
        points[n++] = c + EdgePoint(start) * half;

        // Corners passed on the way, in sweep order.
        Span<float> cornerAt = stackalloc float[4];
        int corners = 0;
        for (int k = 0; k < 4; k++)
        {
            float corner = 45f + 90f * k;
            float rel = Repeat360(sign > 0 ? corner - start : start - corner);
            if (rel > 0f && rel < sweep) cornerAt[corners++] = rel;
        }
        for (int i = 1; i < corners; i++)
            for (int j = i; j > 0 && cornerAt[j - 1] > cornerAt[j]; j--)
                (cornerAt[j - 1], cornerAt[j]) = (cornerAt[j], cornerAt[j - 1]);
        for (int i = 0; i < corners; i++) points[n++] = c + EdgePoint(start + sign * cornerAt[i]) * half;

        points[n++] = c + EdgePoint(start + sign * sweep) * half;
        return n;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the square [-1, 1]².</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        float r = degrees * MathEx.Deg2Rad;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        Vector2 p = d / m;
        // Snap rounding noise so corners and edge midpoints are exact.
        return new Vector2(Snap(p.X), Snap(p.Y));
    }

    private static float Snap(float v)
    {
        float r = MathF.Round(v);
        return MathF.Abs(v - r) < 1e-5f ? r : v;
    }

    private static float Repeat360(float v)
    {
        v %= 360f;
        return v < 0f ? v + 360f : v;
    }
}
