namespace KTGF.Framework;

/// <summary>One asset of the manifest: its asset name and its size in bytes.</summary>
public sealed record AssetManifestEntry(string Name, long Length);
