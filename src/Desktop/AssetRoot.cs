namespace KTGF.Desktop;

/// <summary>Finds the content folder: $KTGF_ASSETS, else the first "assets" folder above the program.</summary>
public static class AssetRoot
{
    public const string EnvironmentVariable = "KTGF_ASSETS";

    /// <summary>The folder that holds "Assets/GameMain/...", or null when none is found.</summary>
    public static string? Find()
    {
        string? env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Assets"))) return candidate;
        }
        return null;
    }

    /// <summary>The shader folder: the content root's own, else the copy beside the program.</summary>
    public static string ShaderFolder(string assetsRoot)
    {
        string own = Path.Combine(assetsRoot, "Assets", "GameMain", "Shaders");
        if (Directory.Exists(own)) return own;
        return Path.Combine(AppContext.BaseDirectory, "Shaders");
    }
}
