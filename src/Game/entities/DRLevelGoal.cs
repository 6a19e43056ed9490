using KTGF.Framework;

namespace KTGF;

/// <summary>
/// A level's name and goal, one row per Level row (same id). The goal may name an evolution; one that
/// is already reached as the level begins gives way to the row's other goal. Shown levels past the last
/// row play the rows again as later rounds: their gold and fish targets grow by <see cref="RoundGrowth"/>
/// each round, and their fish take more hits and pay more.
/// </summary>
public sealed class DRLevelGoal : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    /// <summary>Dictionary key of the level's name.</summary>
    public string NameKey { get; private set; } = string.Empty;

    public LevelGoalKind Kind { get; private set; }

    public int Target { get; private set; }

    /// <summary>The goal used instead when an evolution goal is already reached as the level begins.</summary>
    public LevelGoalKind ElseKind { get; private set; }

    public int ElseTarget { get; private set; }

    /// <summary>Factor on gold and fish targets for each later round.</summary>
    public float RoundGrowth { get; private set; }

    /// <summary>Hit points added to every fish of the level for each later round.</summary>
    public int FishHpPerRound { get; private set; }

    /// <summary>Fish levels (sale price) added to every fish of the level for each later round.</summary>
    public int FishLevelPerRound { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        if (!DataRowCells.TrySplit(dataRowString, 8, out string[] cells)) return false;
        if (!DataRowCells.TryInt(cells[1], out int id)
            || !TryKind(cells[4], out LevelGoalKind kind)
            || !DataRowCells.TryInt(cells[5], out int target)
            || !TryKind(cells[6], out LevelGoalKind elseKind)
            || !DataRowCells.TryInt(cells[7], out int elseTarget)
            || !DataRowCells.TryFloat(cells[8], out float growth)
            || !DataRowCells.TryInt(cells[9], out int hp)
            || !DataRowCells.TryInt(cells[10], out int level))
            return false;
        m_Id = id;
        NameKey = cells[3];
        (Kind, Target, ElseKind, ElseTarget) = (kind, target, elseKind, elseTarget);
        (RoundGrowth, FishHpPerRound, FishLevelPerRound) = (growth, hp, level);
        return true;
    }

    public override bool ParseDataRow(byte[] bytes, int startIndex, int length, object? userData)
    {
        return DataRowCells.TryRead(bytes, startIndex, length, reader =>
        {
            m_Id = reader.Read7BitEncodedInt32();
            NameKey = reader.ReadUtf8String();
            Kind = (LevelGoalKind)reader.Read7BitEncodedInt32();
            Target = reader.Read7BitEncodedInt32();
            ElseKind = (LevelGoalKind)reader.Read7BitEncodedInt32();
            ElseTarget = reader.Read7BitEncodedInt32();
            RoundGrowth = reader.ReadSingle();
            FishHpPerRound = reader.Read7BitEncodedInt32();
            FishLevelPerRound = reader.Read7BitEncodedInt32();
        });
    }

    // A kind by its name in any letter case; "-" or an empty cell for none.
    private static bool TryKind(string cell, out LevelGoalKind kind)
    {
        kind = LevelGoalKind.None;
        if (cell.Length == 0 || cell == "-") return true;
        return Enum.TryParse(cell, ignoreCase: true, out kind) && Enum.IsDefined(kind) && !char.IsDigit(cell[0]);
    }
}
