/*
 * Checks the two ways a player hears about trouble with the save. The first test prepares a
 * damaged or missing settings file before the game starts, then looks for the toast among the
 * bridge's calls and for the gold that was recovered. The second makes the data folder read-only
 * during play, waits for SaveNotice.Text to appear, makes the folder writable again and waits for
 * the text to go.
 */
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>What the player is told about the save: what the start found on disk, and a lasting notice while progress can not be saved.</summary>
public class SaveNoticeTests
{
    /// <summary>
    /// The 321 gold is the marker: finding it in play means the profile was recovered, finding 0
    /// means it was not.
    /// </summary>
    private const string Profile = "{\"Gold\":321,\"Diamond\":0,\"LogicLevelId\":0,\"UiLevelId\":1}";

    [Theory]
    [InlineData("truncated", Language.English, "The settings file was damaged: everything readable was kept", 321)]
    [InlineData("truncated", Language.ChineseSimplified, "设置文件已损坏：已保留所有可读内容", 321)]
    [InlineData("garbage with a backup", Language.English, "The settings file was damaged: restored from its backup", 321)]
    [InlineData("missing with a backup", Language.English, "The settings file was missing: restored from its backup", 321)]
    [InlineData("profile not an object", Language.English, "The saved progress could not be read: it was kept aside", 0)]
    public void TheStartNamesWhatTheLoadFoundInThePlayersLanguage(string kind, Language language, string toast, int gold)
    {
        // The profile is a string inside the settings JSON, so it is serialized once more to
        // escape its quotes.
        string good = "{\n  \"Setting.UserData\": " + System.Text.Json.JsonSerializer.Serialize(Profile) + "\n}";
        var bridge = new FakeJavaBridge();
        using var run = new GameRun(language, prepareDataDir: dir =>
        {
            string file = Path.Combine(dir, SettingComponent.FileName);
            switch (kind)
            {
                // Cuts the final line break and closing brace, which leaves the profile entry
                // itself whole; that is why 321 is still expected.
                case "truncated": File.WriteAllText(file, good[..^2]); break;
                case "garbage with a backup":
                    File.WriteAllText(file, "\0\0\0\0");
                    File.WriteAllText(file + SettingComponent.BackupSuffix, good);
                    break;
                case "missing with a backup": File.WriteAllText(file + SettingComponent.BackupSuffix, good); break;
                // The settings file is valid here and only the profile inside it has the wrong
                // shape, an array.
                default: File.WriteAllText(file, "{\"Setting.UserData\": \"[1, 2]\"}"); break;
            }
        }, hostSetup: () => PlatformServices.JavaBridge = bridge);
        Assert.True(run.RunToPlayer());

        Assert.Contains($"ShowToast({toast}, 1)", bridge.Plugin.Calls);
        Assert.Equal(gold, GameEntry.User.GetGold());
        // What the start found is told by toast only; the lasting notice must stay unset.
        Assert.Null(SaveNotice.Text);
    }

    [SmallDiskTheory]
    [InlineData(Language.English, "Progress can't be saved: the folder is read-only")]
    [InlineData(Language.ChineseSimplified, "无法保存进度：文件夹为只读")]
    public void WhileTheFolderIsReadOnlyTheNoticeStaysAndGoesWithTheFirstGoodWrite(Language language, string notice)
    {
        using var run = new GameRun(language);
        using var disk = new SmallDisk(run.DataDir, 1024);
        Assert.True(run.RunToPlayer());
        disk.ReadOnly(true);
        try
        {
            // The added gold gives the store something to write while the folder refuses it.
            GameEntry.User.AddGold(5);
            // Each frame waits for the writer: on a busy machine it may lag the frames by any number.
            Assert.True(run.Host.RunUntil(() => !GameEntry.Setting.WaitForWrites() && SaveNotice.Text is not null, 120));
            Assert.Equal(notice, SaveNotice.Text);
            run.Host.RunFrames(60);
            Assert.Equal(notice, SaveNotice.Text); // lasting, not a toast
        }
        finally { disk.ReadOnly(false); }
        // No further change: the store's own retry writes, and the notice goes.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Limited by real time and not by a frame count, with a short sleep so the writer can get
        // on between frames.
        while (SaveNotice.Text is not null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            run.Host.RunFrame();
            Thread.Sleep(5);
        }
        Assert.Null(SaveNotice.Text);
        // Parsed in two steps because the profile is text within the settings. The gold on disk
        // must match the gold in play, so a notice that cleared without a good write would fail
        // here.
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, SettingComponent.FileName)));
        using var profile = System.Text.Json.JsonDocument.Parse(saved.RootElement.GetProperty(Constant.Setting.UserData).GetString()!);
        Assert.Equal(GameEntry.User.GetGold(), profile.RootElement.GetProperty("Gold").GetInt32());
    }
}
