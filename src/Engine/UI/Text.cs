namespace KTGF.Engine;

/// <summary>
/// A string drawn inside its rect with a font, wrapped at the rect's width and aligned by
/// <see cref="Alignment"/>. Texts do not catch touches unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    // Either a string, or (after SetChars) characters in _chars with the string made only when read.
    private string? _content = "";
    private char[]? _chars;
    private int _charCount;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown (the member cannot share the class's name).</summary>
    public string Content
    {
        get => _content ??= new string(_chars!, 0, _charCount);
        set
        {
            value ??= "";
            if (_content is not null && string.Equals(_content, value, StringComparison.Ordinal)) return;
            _content = value;
            Version++;
        }
    }

    /// <summary>The characters shown, read without making a string (characters set by <see cref="SetChars"/> have none until asked).</summary>
    public ReadOnlySpan<char> Chars => _content is not null ? _content.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>Goes up each time the characters shown change, so a drawer can keep its layout until then.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Shows <paramref name="chars"/>, copied into the text's own buffer: a label rewritten often (a counter,
    /// "3/6") makes no strings. Nothing changes, not even <see cref="Version"/>, when the characters are the same.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (Chars.SequenceEqual(chars)) return;
        if (_chars is null || _chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, 24)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _content = null;
        Version++;
    }

    /// <summary>Shows <paramref name="value"/> in invariant digits without making a string (see <see cref="SetChars"/>).</summary>
    public void SetNumber(long value)
    {
        Span<char> digits = stackalloc char[20]; // long.MinValue is the longest
        value.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        SetChars(digits[..n]);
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

    public override string ToString() => $"Text({Name}: \"{Content}\")";
}
