using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The lasting notice while progress can not be saved ("Progress can't be saved: the disk is full"), in the
/// language in use; it stays as long as the settings store's writes fail and goes with the first write that
/// succeeds. <see cref="Update"/> runs every frame of play and makes no string unless the fault or the
/// dictionary changed. The host draws <see cref="Text"/>. The start-up notices of what the load found
/// (<see cref="StartupKey"/>) are shown once, as a toast.
/// </summary>
public static class SaveNotice
{
    public const string DiskFullKey = "save_fault_diskFull";
    public const string ReadOnlyKey = "save_fault_readOnly";
    public const string UnreadableKey = "save_fault_unreadable";
    public const string OtherKey = "save_fault_other";

    /// <summary>The notice to show, or null while progress is being saved.</summary>
    public static string? Text { get => Run.Text; private set => Run.Text = value; }

    public static void Update()
    {
        SettingSaveFault fault = FrameworkComponents.Get<SettingComponent>()?.SaveFault ?? SettingSaveFault.None;
        string? key = KeyOf(fault);
        if (key is null)
        {
            Run.Fault = fault;
            Run.Raw = null;
            Text = null;
            return;
        }
        string? raw = FrameworkComponents.Get<LocalizationComponent>()?.GetRawString(key);
        if (fault == Run.Fault && ReferenceEquals(raw, Run.Raw) && Text is not null) return;
        Run.Fault = fault;
        Run.Raw = raw;
        // Without the dictionary (it failed to load) the notice still shows, in English.
        Text = raw ?? Fallback(fault);
    }

    private static string? KeyOf(SettingSaveFault fault) => fault switch
    {
        SettingSaveFault.None => null,
        SettingSaveFault.DiskFull => DiskFullKey,
        SettingSaveFault.ReadOnly => ReadOnlyKey,
        SettingSaveFault.FileUnreadable => UnreadableKey,
        _ => OtherKey,
    };

    private static string Fallback(SettingSaveFault fault) => fault switch
    {
        SettingSaveFault.DiskFull => "Progress can't be saved: the disk is full",
        SettingSaveFault.ReadOnly => "Progress can't be saved: the folder is read-only",
        SettingSaveFault.FileUnreadable => "Progress can't be saved: the settings file can't be read",
        _ => "Progress can't be saved: the disk refused the write",
    };

    /// <summary>The dictionary key of the start-up notice for what the settings load found, or null when all was well.</summary>
    public static string? StartupKey(SettingLoadOutcome outcome) => outcome switch
    {
        SettingLoadOutcome.FromBackup => "settings_fromBackup",
        SettingLoadOutcome.Salvaged => "settings_salvaged",
        SettingLoadOutcome.DamagedFromBackup => "settings_damagedFromBackup",
        SettingLoadOutcome.DamagedReset => "settings_damagedReset",
        _ => null, // an unreadable file has the lasting notice
    };

    /// <summary>The dictionary key of the start-up notice when the stored profile could not be read and was kept aside.</summary>
    public const string ProfileKeptAsideKey = "profile_keptAside";

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public SettingSaveFault Fault;
        public string? Raw;
        public string? Text;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
