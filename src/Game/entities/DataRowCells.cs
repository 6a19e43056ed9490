using System.Globalization;
using System.Text;

namespace KTGF;

/// <summary>
/// Reading helpers shared by the data rows. A text line is split at tabs and each cell loses its
/// surrounding double quotes; cell 0 and cell 2 are free text, cell 1 is the id, cells 3+ the columns.
/// A byte row is the id and the columns in order: 7-bit encoded ints, length-prefixed UTF-8 strings,
/// one-byte bools and little-endian floats.
/// </summary>
internal static class DataRowCells
{
    /// <summary>Splits and unquotes a line; false when it has fewer than 3 + <paramref name="columns"/> cells.</summary>
    public static bool TrySplit(string line, int columns, out string[] cells)
    {
        // A line read from a file with Windows line ends may still carry its carriage return.
        cells = line.TrimEnd('\r').Split(DataTableExtension.DataSplitSeparators);
        if (cells.Length < 3 + columns) return false;
        for (int i = 0; i < cells.Length; i++) cells[i] = cells[i].Trim(DataTableExtension.DataTrimSeparators);
        return true;
    }

    public static bool TryInt(string cell, out int value) =>
        int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryFloat(string cell, out float value) =>
        float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>The words true and false in any letter case.</summary>
    public static bool TryBool(string cell, out bool value) => bool.TryParse(cell, out value);

    /// <summary>Runs <paramref name="read"/> over the row's bytes; false when the bytes end early or are malformed.</summary>
    public static bool TryRead(byte[] bytes, int startIndex, int length, Action<BinaryReader> read)
    {
        try
        {
            using var stream = new MemoryStream(bytes, startIndex, length, writable: false);
            using var reader = new BinaryReader(stream, Encoding.UTF8);
            read(reader);
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or ArgumentException or DecoderFallbackException)
        {
            return false;
        }
    }
}
