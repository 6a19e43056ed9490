using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// A data table without its row type. <see cref="ReadData"/> loads a table asset and parses it:
/// a text table has one row per line (empty lines and lines starting with '#' skipped); a ".bytes"
/// table holds rows each preceded by its byte length as a 7-bit encoded integer. A row that does
/// not parse, or repeats an id, fails the table and none of the file's rows are kept.
/// </summary>
public abstract class DataTableBase
{
    protected DataTableBase(string name) => Name = name ?? "";

    /// <summary>The table's name; empty for the unnamed table of its row type.</summary>
    public string Name { get; }

    /// <summary>The row type.</summary>
    public abstract Type Type { get; }

    /// <summary>"RowType" or "RowType.Name".</summary>
    public string FullName => Name.Length == 0 ? Type.FullName ?? Type.Name : $"{Type.FullName}.{Name}";

    public abstract int Count { get; }

    /// <summary>
    /// Loads the asset and parses it into this table; LoadDataTableSuccessEventArgs or
    /// LoadDataTableFailureEventArgs follows through the event pool, with <paramref name="userData"/>.
    /// </summary>
    public void ReadData(string dataTableAssetName, int priority, object? userData)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataTableAssetName);
        TextAssetLoader.Load(dataTableAssetName, priority, userData,
            (asset, duration, data) =>
            {
                bool bytes = dataTableAssetName.EndsWith(".bytes", StringComparison.OrdinalIgnoreCase);
                string? error = bytes ? ParseBytes(asset.Bytes, data) : ParseText(asset.Text, data);
                if (error is null) FrameworkEvents.Fire(this, LoadDataTableSuccessEventArgs.Create(dataTableAssetName, duration, data));
                else FrameworkEvents.Fire(this, LoadDataTableFailureEventArgs.Create(dataTableAssetName, $"Data table '{dataTableAssetName}': {error}", data));
            },
            (error, data) => FrameworkEvents.Fire(this, LoadDataTableFailureEventArgs.Create(dataTableAssetName, error, data)));
    }

    public void ReadData(string dataTableAssetName, object? userData = null) => ReadData(dataTableAssetName, 0, userData);

    /// <summary>Parses a text table into this table; false, with the failing line logged, when it does not parse.</summary>
    public bool ParseData(string dataTableString, object? userData = null)
    {
        string? error = ParseText(dataTableString, userData);
        if (error is not null) Log.Warning($"Can not parse data table '{FullName}': {error}");
        return error is null;
    }

    /// <summary>Parses a byte table into this table; false, with the failing row logged, when it does not parse.</summary>
    public bool ParseData(byte[] dataTableBytes, object? userData = null)
    {
        string? error = ParseBytes(dataTableBytes, userData);
        if (error is not null) Log.Warning($"Can not parse data table '{FullName}': {error}");
        return error is null;
    }

    public abstract void RemoveAllDataRows();

    /// <summary>A fresh row of the table's type, not yet parsed.</summary>
    private protected abstract DataRowBase CreateRow();

    /// <summary>Adds the rows at once, or none; the error when an id is already taken.</summary>
    private protected abstract string? Commit(List<(DataRowBase Row, int Line)> rows, string unit);

    /// <returns>null on success, else what failed and where.</returns>
    private string? ParseText(string text, object? userData)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rows = new List<(DataRowBase, int)>();
        int lineNumber = 0;
        int start = 0;
        while (start < text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            string line = text.Substring(start, end - start).TrimEnd('\r');
            start = end + 1;
            lineNumber++;
            if (line.Length == 0 || line[0] == '#' || string.IsNullOrWhiteSpace(line)) continue;
            DataRowBase row = CreateRow();
            string? failure = TryParse(() => row.ParseDataRow(line, userData));
            if (failure is not null) return $"line {lineNumber} {failure}";
            rows.Add((row, lineNumber));
        }
        return Commit(rows, "line");
    }

    private string? ParseBytes(byte[] bytes, object? userData)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var rows = new List<(DataRowBase, int)>();
        int position = 0;
        int rowNumber = 0;
        while (position < bytes.Length)
        {
            rowNumber++;
            if (!TryRead7BitInt(bytes, ref position, out int length) || length < 0 || length > bytes.Length - position)
                return $"row {rowNumber} has a bad length.";
            DataRowBase row = CreateRow();
            int at = position;
            string? failure = TryParse(() => row.ParseDataRow(bytes, at, length, userData));
            if (failure is not null) return $"row {rowNumber} {failure}";
            rows.Add((row, rowNumber));
            position += length;
        }
        return Commit(rows, "row");
    }

    private static string? TryParse(Func<bool> parse)
    {
        try
        {
            return parse() ? null : "does not parse.";
        }
        catch (Exception e)
        {
            return $"does not parse ({e.GetType().Name}: {e.Message}).";
        }
    }

    private static bool TryRead7BitInt(byte[] bytes, ref int position, out int value)
    {
        value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (position >= bytes.Length) return false;
            byte b = bytes[position++];
            value |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }

    public override string ToString() => FullName;

}
