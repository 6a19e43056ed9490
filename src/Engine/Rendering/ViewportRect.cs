/*
 * Compares by value through one exact component-wise test that both operators and the object
 * overload route to.
 */
namespace KTGF.Engine;

/// <summary>A camera's share of the screen, normalised 0..1 with the origin at the bottom-left.</summary>
public struct ViewportRect : IEquatable<ViewportRect>
{
    public float X, Y, Width, Height;

    public ViewportRect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    /// <summary>
    /// A default instance has zero width and height, so code that wants the whole screen must start
    /// from this.
    /// </summary>
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);

    /// <summary>
    /// No tolerance is applied, so 0.3 and 0.1f + 0.2f style rounding can matter.
    /// </summary>
    public bool Equals(ViewportRect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;
    public override bool Equals(object? obj) => obj is ViewportRect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(ViewportRect a, ViewportRect b) => a.Equals(b);
    public static bool operator !=(ViewportRect a, ViewportRect b) => !a.Equals(b);
}
