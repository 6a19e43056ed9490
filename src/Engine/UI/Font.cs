namespace KTGF.Engine;

/// <summary>
/// A font for UI texts: a TrueType file (asset name or file path) and the pixel size its glyph atlas
/// is made at. Glyphs the main face lacks are taken from <see cref="FallbackTtfPath"/> when set.
/// Font descriptors (".asset" JSON) create it by type name and set these by name.
/// </summary>
public sealed class Font
{
    public string Name { get; set; } = "";
    public string TtfPath { get; set; } = "";
    public string? FallbackTtfPath { get; set; }
    public int BaseSize { get; set; } = 48;

    /// <summary>A font straight from a TrueType file, named after it.</summary>
    public static Font FromTtf(string path, int baseSize = 48) =>
        new() { Name = System.IO.Path.GetFileNameWithoutExtension(path), TtfPath = path, BaseSize = baseSize };

    public override string ToString() => $"Font({Name}, {TtfPath})";
}
