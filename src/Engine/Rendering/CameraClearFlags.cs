namespace KTGF.Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, then a vertical gradient from the sky's bottom to its top colour.</summary>
    Sky,
    /// <summary>Colour (<see cref="Camera.ClearColor"/>) and depth.</summary>
    SolidColor,
    /// <summary>Depth only: draws over what earlier cameras drew.</summary>
    DepthOnly,
    /// <summary>Nothing.</summary>
    Nothing,
}
