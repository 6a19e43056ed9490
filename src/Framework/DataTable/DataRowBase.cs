namespace KTGF.Framework;

/// <summary>
/// One row of a data table. A row class has a parameterless constructor and fills itself from one
/// line of a text table or one record of a byte table; a parse that returns false (or throws)
/// fails the whole table.
/// </summary>
public abstract class DataRowBase
{
    /// <summary>The row's key, unique within its table.</summary>
    public abstract int Id { get; }

    public virtual bool ParseDataRow(string dataRowString, object? userData) => false;

    public virtual bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData) => false;
}
