/*
 * Runs the real game on a copy of the content whose music table has lost its sea row, to check
 * that the gap costs one warning and the music, not the run.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class GameMusicContentTests
{
    [Fact]
    public void AMusicRowMissingFromTheTableIsReportedOnceAndTheGameGoesOnSilent()
    {
        static void DropSeaRow(string assets)
        {
            string table = Path.Combine(assets, "Assets/GameMain/DataTables/Music.txt");
            File.WriteAllLines(table, File.ReadAllLines(table).Where(l => !l.Contains("\tSea", StringComparison.Ordinal)));
            // The edited table would otherwise disagree with the manifest, and the content check
            // would be tested instead of the missing row.
            GameRun.RebuildManifest(assets);
        }
        using var s = new ScreenRun(DropSeaRow);
        s.Host.RunSeconds(3f);
        Assert.Single(s.Run.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("music '2'", StringComparison.Ordinal));
        Assert.False(GameSound.Instance.MusicPlaying);
        // The wanted track is still remembered although nothing plays.
        Assert.Equal(MusicId.Sea, GameSound.Instance.Track);
    }
}
