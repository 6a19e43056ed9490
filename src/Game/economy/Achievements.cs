using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The achievements of the Achievement table, earned once each: when a row's figure reaches its target,
/// its id joins the profile's list, the profile is written at once (so a restart keeps it), and the
/// achievement toast shows its name with a chime. An id already in the list is never granted again,
/// however often its condition holds.
/// </summary>
public static class Achievements
{
    /// <summary>The table's rows in id order (empty before the tables load).</summary>
    public static IReadOnlyList<DRAchievement> All =>
        FrameworkComponents.Get<DataTableComponent>()?.GetDataTable<DRAchievement>()?.GetAllDataRows() ?? Array.Empty<DRAchievement>();

    /// <summary>Whether the profile has earned the achievement <paramref name="code"/>.</summary>
    public static bool IsEarned(UserData d, string code)
    {
        List<string> earned = d.Achievements;
        for (int i = 0; i < earned.Count; i++)
            if (string.Equals(earned[i], code, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The figure of <paramref name="row"/> now, held to its target (for a progress bar).</summary>
    public static long Progress(UserData d, DRAchievement row) => Math.Min(PlayerRecords.Value(d, row.Condition), row.Target);

    /// <summary>Grants every achievement whose figure has reached its target and is not earned yet; the count granted.</summary>
    public static int Check(UserData d)
    {
        IReadOnlyList<DRAchievement> rows = All;
        int granted = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            DRAchievement row = rows[i];
            if (PlayerRecords.Value(d, row.Condition) < row.Target || IsEarned(d, row.Code)) continue;
            if (d.Achievements.Capacity < rows.Count) d.Achievements.Capacity = rows.Count;
            d.Achievements.Add(row.Code);
            granted++;
            Run.Toasts.Enqueue(row);
            Log.Info(row.EarnedLogLine);
        }
        if (granted == 0) return 0;
        GameEntry.User.Save(false);
        return granted;
    }

    /// <summary>The next earned achievement waiting for the toast, or null.</summary>
    public static DRAchievement? NextToast() => Run.Toasts.Count > 0 ? Run.Toasts.Dequeue() : null;

    /// <summary>Earned achievements the toast has still to show.</summary>
    public static int ToastsWaiting => Run.Toasts.Count;

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public readonly Queue<DRAchievement> Toasts = new(4);
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
