namespace KTGF.Framework;

/// <summary>What the settings store found on disk at its last load, for the player's notice at start.</summary>
public enum SettingLoadOutcome
{
    /// <summary>The file read whole (or there was none: a first start).</summary>
    Ok,
    /// <summary>The file was missing; the backup was read.</summary>
    FromBackup,
    /// <summary>The file was damaged; what could be read of it was kept (with the backup's other keys), the damaged file set aside.</summary>
    Salvaged,
    /// <summary>The file was damaged and nothing of it read; the backup was read, the damaged file set aside.</summary>
    DamagedFromBackup,
    /// <summary>The file was damaged and there was no readable backup: the settings start empty, the damaged file set aside.</summary>
    DamagedReset,
    /// <summary>The file exists but can not be read: the store runs from memory and never writes over it.</summary>
    Unreadable,
}
