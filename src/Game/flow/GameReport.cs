namespace KTGF;

/// <summary>The game's fields of the program's run report (procedure, game state, level, profile, …).</summary>
public static class GameReport
{
    /// <summary>Adds the game's current figures to the report.</summary>
    public static void Fill(IDictionary<string, object?> report)
    {
    }
}
