/*
 * Stores the rows in a dictionary for lookup by id and in a list for file order. The base class
 * parses the input into rows from CreateRow, then hands them to Commit. Both collections hold the
 * same rows, so they must change together.
 */
namespace KTGF.Framework;

/// <summary>The table of one row type: rows by id plus their file order.</summary>
internal sealed class DataTable<T> : DataTableBase, IDataTable<T> where T : DataRowBase, new()
{
    private readonly Dictionary<int, T> _byId = new();
    private readonly List<T> _inOrder = new();

    public DataTable(string name) : base(name) { }

    public override Type Type => typeof(T);

    public override int Count => _inOrder.Count;

    public T? this[int id] => GetDataRow(id);

    public bool HasDataRow(int id) => _byId.ContainsKey(id);

    public T? GetDataRow(int id) => _byId.TryGetValue(id, out T? row) ? row : null;

    /// <summary>
    /// This is the live list, not a copy, so later commits and removals show through it.
    /// </summary>
    public IReadOnlyList<T> GetAllDataRows() => _inOrder;

    public override void RemoveAllDataRows()
    {
        _byId.Clear();
        _inOrder.Clear();
    }

    private protected override DataRowBase CreateRow() => new T();

    private protected override string? Commit(List<(DataRowBase Row, int Line)> rows, string unit)
    {
        // Check every id first so a failed read leaves the table as it was.
        var seen = new Dictionary<int, int>();
        foreach ((DataRowBase row, int line) in rows)
        {
            if (_byId.ContainsKey(row.Id)) return $"{unit} {line} repeats the id {row.Id}, which the table already has.";
            if (!seen.TryAdd(row.Id, line)) return $"{unit} {line} repeats the id {row.Id} of {unit} {seen[row.Id]}.";
        }
        foreach ((DataRowBase row, _) in rows)
        {
            var typed = (T)row;
            _byId.Add(typed.Id, typed);
            _inOrder.Add(typed);
        }
        return null;
    }
}
