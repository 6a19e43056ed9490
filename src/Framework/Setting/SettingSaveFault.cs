namespace KTGF.Framework;

/// <summary>Why the settings store's writes are failing, for a notice the player can act on.</summary>
public enum SettingSaveFault
{
    /// <summary>The last write succeeded (or none has failed).</summary>
    None,
    /// <summary>No room left on the disk.</summary>
    DiskFull,
    /// <summary>The folder (or the file system) can not be written to.</summary>
    ReadOnly,
    /// <summary>The settings file exists but can not be read, so the store never writes over it.</summary>
    FileUnreadable,
    /// <summary>Any other failure (an I/O error, a name that can not be made).</summary>
    Other,
}
