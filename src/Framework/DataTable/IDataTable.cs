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
}
