namespace KTGF.Engine;

/// <summary>How a root canvas is placed: over everything in screen pixels, or in front of a UI camera.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
}
