namespace KTGF.Framework;

/// <summary>A read table of rows of <typeparamref name="T"/>, keyed by id, kept in file order.</summary>
public interface IDataTable<T> where T : DataRowBase
{
    string Name { get; }

    Type Type { get; }

    int Count { get; }

    /// <summary>The row with this id, or null.</summary>
    T? this[int id] { get; }

    bool HasDataRow(int id);

    /// <summary>The row with this id, or null.</summary>
    T? GetDataRow(int id);

    /// <summary>Every row in the order the file lists them.</summary>
    IReadOnlyList<T> GetAllDataRows();

    /// <summary>Loads and parses a table asset; the outcome comes as a load-data-table event (see <see cref="DataTableBase.ReadData(string, int, object?)"/>).</summary>
    void ReadData(string dataTableAssetName, int priority, object? userData);

    /// <summary>Parses a text table into this table (see <see cref="DataTableBase.ParseData(string, object?)"/>).</summary>
    bool ParseData(string dataTableString, object? userData = null);
}
