using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Which first-run guide steps are done, kept in the settings store as their names ("steer,catch,…") so a
/// step is shown once in the life of a profile. Finishing a step finishes every step before it as well:
/// a player who sells before the guide has told them to catch is never asked to go back.
/// </summary>
public static class FirstRunGuide
{
    public const int StepCount = (int)GuideStep.Purchase + 1;

    private static readonly string[] s_names = { "steer", "catch", "deckFull", "sell", "shop", "purchase" };
    // The stored text of the first n steps done, made once: finishing a step in play makes no string.
    private static readonly string[] s_prefixes = MakePrefixes();

    /// <summary>The step's name in the settings and the run report.</summary>
    public static string NameOf(GuideStep step) => s_names[(int)step];

    /// <summary>Whether the step is done (read from the settings store the first time).</summary>
    public static bool IsDone(GuideStep step)
    {
        Load();
        return (Run.Done & (1 << (int)step)) != 0;
    }

    /// <summary>The first step not done yet, or null once the guide is over.</summary>
    public static GuideStep? Next
    {
        get
        {
            Load();
            for (int i = 0; i < StepCount; i++)
                if ((Run.Done & (1 << i)) == 0) return (GuideStep)i;
            return null;
        }
    }

    /// <summary>Marks the step and every step before it done and stores them; false when it was done already.</summary>
    public static bool Complete(GuideStep step)
    {
        Load();
        int mask = (1 << ((int)step + 1)) - 1;
        if ((Run.Done & mask) == mask) return false;
        float time = Engine.World.Current?.Time.Time ?? 0f;
        for (int i = 0; i <= (int)step; i++)
            if ((Run.Done & (1 << i)) == 0) Trace("Guide step done: ", (GuideStep)i, time);
        Run.Done |= mask;
        FrameworkComponents.Get<SettingComponent>()?.SetString(Constant.Setting.GuideDone, Names());
        return true;
    }

    /// <summary>
    /// A profile that has already sold (it holds gold, or bought something) has learned the first steps; one
    /// that bought has learned them all. The guide then starts where the player stands.
    /// </summary>
    public static void SkipWhatTheProfileShows(UserData data)
    {
        bool bought = data.KinfeNumLevel + data.KinfeRadiusLevel + data.KinfeRotateSpeedLevel + data.BoatSpeedLevel
            + data.BoatCapacityLevel + data.KinfeEvoCount + data.BoatEvoCount > 0;
        if (bought) Complete(GuideStep.Purchase);
        else if (data.Gold > 0) Complete(GuideStep.Sell);
    }

    /// <summary>Writes "Guide step …: name at 12.3 s." to the log file without making a string.</summary>
    public static void Trace(string what, GuideStep step, float time)
    {
        Span<char> line = stackalloc char[96];
        System.Globalization.CultureInfo invariant = System.Globalization.CultureInfo.InvariantCulture;
        int n = 0;
        what.AsSpan().CopyTo(line);
        n += what.Length;
        s_names[(int)step].AsSpan().CopyTo(line[n..]);
        n += s_names[(int)step].Length;
        " at ".AsSpan().CopyTo(line[n..]);
        n += 4;
        time.TryFormat(line[n..], out int m, "0.0", invariant);
        n += m;
        " s.".AsSpan().CopyTo(line[n..]);
        Log.Trace(line[..(n + 3)]);
    }

    private static string[] MakePrefixes()
    {
        var prefixes = new string[StepCount + 1];
        for (int n = 0; n <= StepCount; n++) prefixes[n] = string.Join(",", s_names, 0, n);
        return prefixes;
    }

    /// <summary>The done steps' names, in order, comma separated.</summary>
    public static string Names()
    {
        Load();
        for (int n = 0; n <= StepCount; n++)
            if (Run.Done == (1 << n) - 1) return s_prefixes[n];
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < StepCount; i++)
        {
            if ((Run.Done & (1 << i)) == 0) continue;
            if (text.Length > 0) text.Append(',');
            text.Append(s_names[i]);
        }
        return text.ToString();
    }

    /// <summary>The done steps' names for the run report.</summary>
    public static List<string> DoneList()
    {
        Load();
        var list = new List<string>(StepCount);
        for (int i = 0; i < StepCount; i++)
            if ((Run.Done & (1 << i)) != 0) list.Add(s_names[i]);
        return list;
    }

    private static void Load()
    {
        if (Run.Loaded) return;
        SettingComponent? setting = FrameworkComponents.Get<SettingComponent>();
        if (setting is null) return;
        Run.Loaded = true;
        Run.Done = 0;
        ReadOnlySpan<char> text = setting.GetText(Constant.Setting.GuideDone);
        foreach (Range r in text.Split(','))
        {
            ReadOnlySpan<char> name = text[r].Trim();
            for (int i = 0; i < StepCount; i++)
                if (name.SequenceEqual(s_names[i])) Run.Done |= 1 << i;
        }
    }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public int Done;
        public bool Loaded;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
