namespace KTGF;

/// <summary>Music ids: row ids of the Music table.</summary>
public enum MusicId
{
    None = 0,
    /// <summary>The calmer theme, while the upgrade shop is open.</summary>
    Home = 1,
    /// <summary>The sailing theme of the level.</summary>
    Sea = 2,
}
