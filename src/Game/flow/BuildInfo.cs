namespace KTGF;

/// <summary>Build information, read from the build-info JSON text at launch; member names are the JSON names.</summary>
public sealed record class BuildInfo
{
    public string? GameVersion { get; init; }
    public int InternalGameVersion { get; init; }
    public string? CheckVersionUrl { get; init; }
    public string? WindowsAppUrl { get; init; }
    public string? MacOSAppUrl { get; init; }
    public string? IOSAppUrl { get; init; }
    public string? AndroidAppUrl { get; init; }
}
