namespace KTGF.Engine;

/// <summary>The size of the picture in pixels, kept up to date by the host.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
}
