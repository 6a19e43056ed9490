using System.Numerics;
using System.Text;
using KTGF.Engine;

namespace KTGF;

/// <summary>Readers of the byte form of data rows and of compound values.</summary>
public static class BinaryReaderExtension
{
    /// <summary>A 32-bit integer written seven bits a byte, least significant group first, high bit on every byte but the last.</summary>
    public static int Read7BitEncodedInt32(this BinaryReader binaryReader)
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = binaryReader.ReadByte();
            if (shift == 28 && b > 0x0F) throw new FormatException("7-bit encoded integer is too long.");
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return (int)value;
        }
        throw new FormatException("7-bit encoded integer is too long.");
    }

    /// <summary>A string as its UTF-8 byte length (7-bit encoded) followed by the bytes.</summary>
    public static string ReadUtf8String(this BinaryReader binaryReader)
    {
        int length = binaryReader.Read7BitEncodedInt32();
        if (length < 0) throw new FormatException("Negative string length.");
        byte[] bytes = binaryReader.ReadBytes(length);
        if (bytes.Length < length) throw new EndOfStreamException();
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Four bytes r, g, b, a.</summary>
    public static (byte R, byte G, byte B, byte A) ReadColor32(this BinaryReader binaryReader) =>
        (binaryReader.ReadByte(), binaryReader.ReadByte(), binaryReader.ReadByte(), binaryReader.ReadByte());

    public static Color ReadColor(this BinaryReader binaryReader) =>
        new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

    /// <summary>One signed 64-bit tick count.</summary>
    public static DateTime ReadDateTime(this BinaryReader binaryReader) => new(binaryReader.ReadInt64());

    public static Quaternion ReadQuaternion(this BinaryReader binaryReader) =>
        new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

    /// <summary>x, y, width, height.</summary>
    public static UiRect ReadRect(this BinaryReader binaryReader) =>
        new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

    public static Vector2 ReadVector2(this BinaryReader binaryReader) =>
        new(binaryReader.ReadSingle(), binaryReader.ReadSingle());

    public static Vector3 ReadVector3(this BinaryReader binaryReader) =>
        new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

    public static Vector4 ReadVector4(this BinaryReader binaryReader) =>
        new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());
}
