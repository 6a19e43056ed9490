namespace KTGF.Engine;

/// <summary>
/// A string drawn inside its rect with a font, wrapped at the rect's width and aligned by
/// <see cref="Alignment"/>. Texts do not catch touches unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";

    public Text() => RaycastTarget = false;

    /// <summary>The string shown (the member cannot share the class's name).</summary>
    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    public Font? Font { get; set; }

    /// <summary>Size in canvas units.</summary>
    public int FontSize { get; set; } = 40;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Breaks lines at the rect's width; otherwise lines only break at line feeds.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the size (down to <see cref="MinFontSize"/>) until the text fits its rect.</summary>
    public bool BestFit { get; set; }

    public int MinFontSize { get; set; } = 10;
    public int MaxFontSize { get; set; } = 40;

    public override string ToString() => $"Text({Name}: \"{_content}\")";
}
