namespace KTGF.Framework;

/// <summary>One asset of the manifest: its asset name, its size in bytes and the SHA-256 of its bytes (lower-case hex).</summary>
public sealed record AssetManifestEntry(string Name, long Length, string Sha256);
