using System.Globalization;
using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>Creating the game's data tables by name, the lookups the game needs, and compound-value parsers.</summary>
public static class DataTableExtension
{
    public const string DataRowClassPrefixName = "KTGF.DR";
    public static readonly char[] DataSplitSeparators = { '\t' };
    public static readonly char[] DataTrimSeparators = { '"' };
    private static readonly char[] s_valueSeparators = { ',' };

    /// <summary>
    /// Creates the table named <paramref name="dataTableName"/> ("Boat" is the unnamed table of
    /// <see cref="DRBoat"/>, "Level_Extra" the table "Extra" of <see cref="DRLevel"/>) and reads it
    /// from the asset; success or failure is reported by the data table manager's events.
    /// </summary>
    public static void LoadDataTable(this DataTableComponent dataTableComponent, string dataTableName, string dataTableAssetName, object? userData)
    {
        if (string.IsNullOrEmpty(dataTableName))
        {
            Log.Warning("Data table name is invalid.");
            return;
        }

        string[] splitedNames = dataTableName.Split('_');
        if (splitedNames.Length > 2)
        {
            Log.Warning("Data table name is invalid.");
            return;
        }

        string dataRowClassName = DataRowClassPrefixName + splitedNames[0];
        Type? dataRowType = typeof(DataTableExtension).Assembly.GetType(dataRowClassName);
        if (dataRowType is null || !typeof(DataRowBase).IsAssignableFrom(dataRowType))
        {
            Log.Warning($"Can not get data row type with class name '{dataRowClassName}'.");
            return;
        }

        string name = splitedNames.Length > 1 ? splitedNames[1] : string.Empty;
        DataTableBase dataTable = dataTableComponent.CreateDataTable(dataRowType, name);
        dataTable.ReadData(dataTableAssetName, Constant.AssetPriority.DataTableAsset, userData);
    }

    /// <summary>The level scene name of the level row <paramref name="id"/>, or null when there is no such row.</summary>
    public static string? GetLevelAssetNameById(this DataTableComponent tableComponent, int id) =>
        tableComponent.GetDataTable<DRLevel>()?.GetDataRow(id)?.AssetName;

    public static int GetKinfeCount(this DataTableComponent tableComponent) =>
        tableComponent.GetDataTable<DRKinfe>()?.Count ?? 0;

    public static int GetBoatCount(this DataTableComponent tableComponent) =>
        tableComponent.GetDataTable<DRBoat>()?.Count ?? 0;

    /// <summary>The blade row at <paramref name="index"/> in file order (the evolution order), or null.</summary>
    public static DRKinfe? GetKinfeByIndex(this DataTableComponent tableComponent, int index) =>
        RowAt(tableComponent.GetDataTable<DRKinfe>(), index);

    /// <summary>The boat row at <paramref name="index"/> in file order (the evolution order), or null.</summary>
    public static DRBoat? GetBoatByIndex(this DataTableComponent tableComponent, int index) =>
        RowAt(tableComponent.GetDataTable<DRBoat>(), index);

    private static T? RowAt<T>(IDataTable<T>? table, int index) where T : DataRowBase
    {
        if (table is null || index < 0 || index >= table.Count) return null;
        return table.GetAllDataRows()[index];
    }

    /// <summary>"r,g,b,a" as four bytes (the engine has no byte colour type, so a tuple carries them).</summary>
    public static (byte R, byte G, byte B, byte A) ParseColor32(string value)
    {
        string[] p = value.Split(s_valueSeparators);
        return (byte.Parse(p[0], CultureInfo.InvariantCulture), byte.Parse(p[1], CultureInfo.InvariantCulture),
            byte.Parse(p[2], CultureInfo.InvariantCulture), byte.Parse(p[3], CultureInfo.InvariantCulture));
    }

    /// <summary>"r,g,b,a" as floats.</summary>
    public static Color ParseColor(string value)
    {
        float[] p = ParseFloats(value, 4);
        return new Color(p[0], p[1], p[2], p[3]);
    }

    /// <summary>x, y, z, w.</summary>
    public static Quaternion ParseQuaternion(string value)
    {
        float[] p = ParseFloats(value, 4);
        return new Quaternion(p[0], p[1], p[2], p[3]);
    }

    /// <summary>x, y, width, height.</summary>
    public static UiRect ParseRect(string value)
    {
        float[] p = ParseFloats(value, 4);
        return new UiRect(p[0], p[1], p[2], p[3]);
    }

    public static Vector2 ParseVector2(string value)
    {
        float[] p = ParseFloats(value, 2);
        return new Vector2(p[0], p[1]);
    }

    public static Vector3 ParseVector3(string value)
    {
        float[] p = ParseFloats(value, 3);
        return new Vector3(p[0], p[1], p[2]);
    }

    public static Vector4 ParseVector4(string value)
    {
        float[] p = ParseFloats(value, 4);
        return new Vector4(p[0], p[1], p[2], p[3]);
    }

    private static float[] ParseFloats(string value, int count)
    {
        string[] parts = value.Split(s_valueSeparators);
        var result = new float[count];
        for (int i = 0; i < count; i++) result[i] = float.Parse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture);
        return result;
    }
}
