namespace KTGF;

/// <summary>When the splash screen shows its health notice.</summary>
public enum AntiAddict
{
    AlwaysShow = 1,
    AlwaysHide = 2,
    /// <summary>Only when the game's language is Simplified Chinese.</summary>
    OnlyCN = 3,
}
