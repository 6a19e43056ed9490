/*
 * Loads one good and one bad config file through ConfigComponent and checks the typed values, the
 * events and the error text.
 */
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public sealed class ConfigTests : FrameworkFixture
{
    [Fact]
    public void ConfigLinesInTableTabOrEqualsFormReadAndADuplicateKeyFails()
    {
        var config = Root.AddComponent<ConfigComponent>();
        // Tab lines hold an empty first cell, then key, comment and value; the speed line has only
        // key and value, and the last uses an equals sign.
        WriteAsset("Assets/GameMain/Configs/Good.txt",
            "#\tDefault config\n#\tKey\tComment\tValue\n\tGame.Name\tShown in the title\tBlade Boat\r\n\n" +
            "\tScene.LevelCount\tLevels\t\"3\"\nSpeed\t2.5\nMuted = true\n");
        WriteAsset("Assets/GameMain/Configs/Bad.txt", "A=1\nB=2\nA=3\n");
        var ok = Capture<LoadConfigSuccessEventArgs, string>(LoadConfigSuccessEventArgs.EventId, e => e.ConfigAssetName);
        var failed = Capture<LoadConfigFailureEventArgs, string>(LoadConfigFailureEventArgs.EventId, e => e.ErrorMessage);

        config.ReadData("Assets/GameMain/Configs/Good.txt", 100, null);
        config.ReadData("Assets/GameMain/Configs/Bad.txt", 100, null);
        // Results arrive as events while frames run, so wait for both files before reading values.
        Assert.True(Host.RunUntil(() => ok.Count + failed.Count == 2, 10));

        Assert.Equal(new[] { "Assets/GameMain/Configs/Good.txt" }, ok);
        Assert.Contains("line 3", Assert.Single(failed));
        Assert.Equal("Blade Boat", config.GetString("Game.Name"));
        Assert.Equal(3, config.GetInt("Scene.LevelCount"));
        Assert.Equal(2.5f, config.GetFloat("Speed"));
        Assert.True(config.GetBool("Muted"));
        // Key is a heading in a line starting with #, so it must not become an entry.
        Assert.False(config.HasConfig("Key"));
        Assert.Null(config.GetString("Missing"));
    }
}
