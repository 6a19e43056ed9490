namespace KTGF.Framework;

/// <summary>A framework service the game collects but does not use; it does nothing.</summary>
public sealed class DownloadComponent : FrameworkComponent
{
}
