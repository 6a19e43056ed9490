namespace KTGF.Engine;

public enum UiScaleMode
{
    /// <summary>Canvas units are pixels times a fixed factor.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is fitted to the screen by the width/height match.</summary>
    ScaleWithScreenSize,
}
