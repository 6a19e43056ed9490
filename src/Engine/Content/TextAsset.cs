using System.Text;

namespace KTGF.Engine;

/// <summary>The raw content of any file (.txt, .xml, .json, .bytes, …) as bytes and as UTF-8 text.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string assetName, byte[] bytes)
    {
        AssetName = assetName;
        Bytes = bytes;
        string file = assetName[(assetName.LastIndexOf('/') + 1)..];
        int dot = file.LastIndexOf('.');
        Name = dot <= 0 ? file : file[..dot];
    }

    /// <summary>File name without folder and extension.</summary>
    public string Name { get; }

    public string AssetName { get; }

    public byte[] Bytes { get; }

    /// <summary>The bytes decoded as UTF-8 (a byte order mark is dropped).</summary>
    public string Text => _text ??= Decode(Bytes);

    internal static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => AssetName;
}
