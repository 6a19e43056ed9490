/*
 * Checks how the last login moment is stored, read back and compared with today. The moment is
 * kept as an integer count of seconds from the local epoch that has passed through a float, so
 * present-day values come back rounded to multiples of 128. ProfileFixture supplies the date and
 * setting components, and the tests replace the clock through Now.
 */
using Xunit;

namespace KTGF.Tests;

public class GameDateTests
{
    /// <summary>
    /// Converted to the machine's own zone, so the expected moments hold wherever the tests run.
    /// </summary>
    private static readonly DateTime s_epoch = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToLocalTime();

    [Fact]
    public void FirstLoginSeesTheEpochAndStoresNow()
    {
        using var f = new ProfileFixture();
        var now = new DateTime(2024, 5, 17, 12, 0, 30, DateTimeKind.Local);
        f.Date.Now = () => now;

        Assert.False(f.Date.IsSameDay());          // before any login: compared with the minimum date
        f.Date.LocalLogin();

        // A login first caches the previously stored moment, here 0 and thus the epoch, and then
        // stores the current one.
        Assert.Equal(s_epoch, f.Date.CachedLastLoginTime);
        Assert.False(f.Date.IsSameDay());
        int stored = f.Setting.GetInt(GameDateComponent.SettingKey_LoginTime, 0);
        // A float has 24 significant bits, so between 2^30 and 2^31 its neighbours lie 128 apart
        // and rounding moves a moment by at most 64 seconds.
        Assert.Equal(0, stored % 128);             // present-day seconds pass through a float
        Assert.InRange((f.Date.GetLastLginDate() - now).TotalSeconds, -64, 64);
    }

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(64, 0.0)]       // a half step rounds to the even multiple
    [InlineData(65, 128.0)]
    [InlineData(191, 128.0)]
    [InlineData(192, 256.0)]
    public void StoredMomentsRoundToTheFloatStep(int secondsPast, double expectedPast)
    {
        using var f = new ProfileFixture();
        // A moment whose epoch second count is a multiple of 128 (1 700 006 400 = 128 × 13 281 300).
        DateTime moment = s_epoch.AddSeconds(1_700_006_400);
        f.Date.SetLocalLoginDate(moment.AddSeconds(secondsPast));
        // In steps of 128, 64 past is 13 281 300.5 and goes down to the even 13 281 300, while 192
        // past is 13 281 301.5 and goes up to 13 281 302, giving 256.
        Assert.Equal(expectedPast, (f.Date.GetLastLginDate() - moment).TotalSeconds);
    }

    [Fact]
    public void SecondLoginTheSameDayIsTheSameDayButNotAfterYesterday()
    {
        using var f = new ProfileFixture();
        var today = new DateTime(2024, 5, 17, 18, 0, 0, DateTimeKind.Local);
        f.Date.Now = () => today;
        // Noon yesterday and 18:00 today are far enough from midnight that the rounding cannot
        // move either into another day.
        f.Date.SetLocalLoginDate(today.AddDays(-1).Date.AddHours(12));
        f.Date.LocalLogin();
        Assert.False(f.Date.IsSameDay());
        // The first login compared with yesterday; this one compares with the moment the first
        // stored.
        f.Date.LocalLogin();
        Assert.True(f.Date.IsSameDay());
    }

    [Fact]
    public void TimestampsCountSecondsFromTheLocalEpoch()
    {
        using var f = new ProfileFixture();
        Assert.Equal(s_epoch.AddDays(1), f.Date.ConvertToDateTime(86400));
        Assert.Equal(s_epoch, f.Date.GetLastLginDate());   // nothing stored reads as 0
    }
}
