using System.Numerics;

namespace KTGF;

/// <summary>A fish area's box on the water. The box's "Y" runs along world z.</summary>
public struct BoxRange
{
    public float MinX;
    public float MaxX;
    public float MinY;
    public float MaxY;

    /// <summary>A random point (world x, world z) inside 90 % of each half-extent, around the centre.</summary>
    public Vector2 RandomCenter;
}
