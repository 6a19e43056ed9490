namespace KTGF.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,

    /// <summary>Only a part of the sprite, given by the fill method and amount.</summary>
    Filled,
}
