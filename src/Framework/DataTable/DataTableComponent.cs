namespace KTGF.Framework;

/// <summary>
/// The data table manager: creates one table per row type and name, and finds it again. Tables
/// are read asynchronously with <see cref="DataTableBase.ReadData(string, int, object?)"/>.
/// </summary>
public sealed class DataTableComponent : FrameworkComponent
{
    private readonly List<DataTableBase> _tables = new();

    public int Count => _tables.Count;

    public IDataTable<T> CreateDataTable<T>(string name = "") where T : DataRowBase, new() =>
        (IDataTable<T>)CreateDataTable(typeof(T), name);

    /// <summary>Creates the empty table of <paramref name="dataRowType"/> named <paramref name="name"/>; a second create of the same pair throws.</summary>
    public DataTableBase CreateDataTable(Type dataRowType, string name = "")
    {
        ArgumentNullException.ThrowIfNull(dataRowType);
        name ??= "";
        if (!typeof(DataRowBase).IsAssignableFrom(dataRowType) || dataRowType.IsAbstract || dataRowType.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"'{dataRowType.FullName}' is not a data row type with a parameterless constructor.", nameof(dataRowType));
        if (GetDataTable(dataRowType, name) is not null)
            throw new InvalidOperationException($"Data table '{dataRowType.FullName}' named '{name}' already exists.");
        var table = (DataTableBase)Activator.CreateInstance(typeof(DataTable<>).MakeGenericType(dataRowType), name)!;
        _tables.Add(table);
        return table;
    }

    public bool HasDataTable<T>(string name = "") where T : DataRowBase => GetDataTable(typeof(T), name) is not null;

    public bool HasDataTable(Type dataRowType, string name = "") => GetDataTable(dataRowType, name) is not null;

    /// <summary>The table of <typeparamref name="T"/> named <paramref name="name"/>, or null.</summary>
    public IDataTable<T>? GetDataTable<T>(string name = "") where T : DataRowBase => GetDataTable(typeof(T), name) as IDataTable<T>;

    public DataTableBase? GetDataTable(Type dataRowType, string name = "")
    {
        name ??= "";
        foreach (DataTableBase t in _tables)
            if (t.Type == dataRowType && t.Name == name) return t;
        return null;
    }

    public DataTableBase[] GetAllDataTables() => _tables.ToArray();

    public bool DestroyDataTable<T>(string name = "") where T : DataRowBase => DestroyDataTable(typeof(T), name);

    public bool DestroyDataTable(Type dataRowType, string name = "")
    {
        DataTableBase? table = GetDataTable(dataRowType, name);
        if (table is null) return false;
        table.RemoveAllDataRows();
        return _tables.Remove(table);
    }
}
