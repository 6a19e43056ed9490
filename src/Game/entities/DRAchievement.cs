using KTGF.Framework;

namespace KTGF;

/// <summary>
/// An achievement: its id (stored in the profile when earned), the profile figure it reads and the
/// target that earns it. Its name and description are the dictionary's "achievement_" + id and
/// "achievement_" + id + "_desc".
/// </summary>
public sealed class DRAchievement : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    /// <summary>The id the profile and the run report name it by.</summary>
    public string Code { get; private set; } = string.Empty;

    public AchievementCondition Condition { get; private set; }

    public int Target { get; private set; }

    public string NameKey { get; private set; } = string.Empty;

    public string DescriptionKey { get; private set; } = string.Empty;

    /// <summary>The log's line when it is earned, made with the row so that earning it makes no string.</summary>
    public string EarnedLogLine { get; private set; } = string.Empty;

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        if (!DataRowCells.TrySplit(dataRowString, 3, out string[] cells)) return false;
        if (!DataRowCells.TryInt(cells[1], out int id)
            || !TryCondition(cells[4], out AchievementCondition condition)
            || !DataRowCells.TryInt(cells[5], out int target))
            return false;
        return Set(id, cells[3], condition, target);
    }

    public override bool ParseDataRow(byte[] bytes, int startIndex, int length, object? userData)
    {
        int id = 0, target = 0;
        string code = string.Empty, condition = string.Empty;
        bool read = DataRowCells.TryRead(bytes, startIndex, length, reader =>
        {
            id = reader.Read7BitEncodedInt32();
            code = reader.ReadUtf8String();
            condition = reader.ReadUtf8String();
            target = reader.Read7BitEncodedInt32();
        });
        return read && TryCondition(condition, out AchievementCondition c) && Set(id, code, c, target);
    }

    private bool Set(int id, string code, AchievementCondition condition, int target)
    {
        if (string.IsNullOrWhiteSpace(code) || target <= 0) return false;
        m_Id = id;
        Code = code;
        Condition = condition;
        Target = target;
        NameKey = "achievement_" + code;
        DescriptionKey = NameKey + "_desc";
        EarnedLogLine = "Achievement earned: " + code + ".";
        return true;
    }

    private static bool TryCondition(string cell, out AchievementCondition condition) =>
        Enum.TryParse(cell, ignoreCase: false, out condition) && condition != AchievementCondition.None && Enum.IsDefined(condition);
}
