using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Remembers when the player last logged in, as whole seconds since 1970-01-01 (UTC, seen in local
/// time) in the settings store, so a daily feature can ask whether this login is on the same day.
/// </summary>
public sealed class GameDateComponent : FrameworkComponent
{
    public const string SettingKey_LoginTime = "GameDateComponent_LoginDateTIme";

    private DateTime cachedLastLoginTime = DateTime.MinValue;

    /// <summary>The local clock the component reads; replaceable for tests and tools.</summary>
    public Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    /// <summary>The epoch in the device's local time.</summary>
    private static DateTime Epoch => new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToLocalTime();

    /// <summary>The previous login as read by the last <see cref="LocalLogin"/>.</summary>
    public DateTime CachedLastLoginTime => cachedLastLoginTime;

    /// <summary>Caches the previous login, then records now.</summary>
    public void LocalLogin()
    {
        cachedLastLoginTime = GetLastLginDate();
        SetLocalLoginDate(Now());
    }

    public DateTime GetLastLginDate() => ConvertToDateTime(GameEntry.Setting.GetInt(SettingKey_LoginTime, 0));

    /// <summary>
    /// Stores <paramref name="dateTime"/> as seconds since the epoch. The count passes through a
    /// single-precision float, so present-day moments land on a multiple of 128 s.
    /// </summary>
    public void SetLocalLoginDate(DateTime dateTime)
    {
        float seconds = (float)(dateTime - Epoch).TotalSeconds;
        GameEntry.Setting.SetInt(SettingKey_LoginTime, Convert.ToInt32(seconds));
    }

    /// <summary>Whether today is the calendar day of the previous login (false before any login).</summary>
    public bool IsSameDay() => Now().Date == cachedLastLoginTime.Date;

    public DateTime ConvertToDateTime(int timeStamp) => Epoch.AddTicks(timeStamp * 10_000_000L);
}
