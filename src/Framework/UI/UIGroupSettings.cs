namespace KTGF.Framework;

/// <summary>Content settings of one UI group.</summary>
public sealed class UIGroupSettings
{
    public string Name { get; set; } = "";

    /// <summary>Groups of higher depth draw over lower ones.</summary>
    public int Depth { get; set; }
}
