using KTGF.Engine;
using KTGF.Framework;

namespace KTGF.Tests;

/// <summary>
/// One headless run of the real game from the real launcher scene and assets, with its own data
/// folder, device language and captured log. Disposing it leaves the process as a fresh one.
/// A test of a rule passes its own <paramref name="tuning"/> (see <see cref="TestTuning"/>), so the
/// shipped tuning asset can change without breaking it.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly string? _previousDataDir;
    private readonly string? _ownAssets;

    public GameRun(Language deviceLanguage = Language.English, Action<string>? prepareDataDir = null,
        Action<string>? prepareAssets = null, int seed = 7, Action? hostSetup = null, GameSettingSo? tuning = null)
    {
        _previousDataDir = FrameworkPaths.DataDirectory;
        DataDir = Path.Combine(Path.GetTempPath(), "ktgf-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        FrameworkPaths.DataDirectory = DataDir;
        prepareDataDir?.Invoke(DataDir);
        LocalizationComponent.SystemLanguageOverride = deviceLanguage;

        string assets = RepoAssets;
        if (prepareAssets is not null)
        {
            _ownAssets = Path.Combine(Path.GetTempPath(), "ktgf-assets-" + Guid.NewGuid().ToString("N"));
            CopyDirectory(assets, _ownAssets);
            prepareAssets(_ownAssets);
            assets = _ownAssets;
        }

        Logs = new FrameworkLogCapture();
        World = new World(seed);
        World.Current = World;
        // The world holds the run's services and switches: what the host sets up goes into this one.
        hostSetup?.Invoke();
        Host = new HeadlessHost(World);
        GameBoot.InstallContent(World, assets);
        SceneLoadOperation launcher = GameBoot.LoadScene(World);
        // The launcher scene hands its tuning asset to GameSetting; the test's own takes its place in
        // the frame the scene wakes, before any procedure or entity reads a value.
        Tuning = tuning;
        if (tuning is not null) launcher.Completed += _ => GameSetting.Instance.Setting = tuning;
    }

    /// <summary>The test's own tuning, or null when the run plays the shipped one.</summary>
    public GameSettingSo? Tuning { get; }

    public World World { get; }
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public FrameworkLogCapture Logs { get; }

    public string? CurrentProcedure => FrameworkComponents.Get<ProcedureComponent>()?.CurrentProcedure?.GetType().Name;

    /// <summary>The repository's assets folder (the one holding "Assets/GameMain").</summary>
    public static string RepoAssets
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "Assets", "GameMain"))) return candidate;
            }
            throw new DirectoryNotFoundException("No assets folder above the test binaries.");
        }
    }

    /// <summary>Rewrites the manifest of an edited copy of the content, as if it had shipped so: the check passes and the edit itself is what the game meets.</summary>
    public static void RebuildManifest(string assetsRoot) =>
        File.WriteAllText(Path.Combine(assetsRoot, AssetManifest.AssetName), AssetManifest.Build(assetsRoot).ToJson());

    /// <summary>Runs until the level scene is loaded and the player is shown; false when it never happens.</summary>
    public bool RunToPlayer(int maxFrames = 900) =>
        Host.RunUntil(() => Game.Instance.State == GameState.Loaded && Game.Instance.PlayerEntity is not null, maxFrames);

    public void Dispose()
    {
        Logs.Dispose();
        LocalizationComponent.SystemLanguageOverride = null;
        if (_previousDataDir is not null) FrameworkPaths.DataDirectory = _previousDataDir;
        World.Current = null;
        TryDelete(DataDir);
        if (_ownAssets is not null) TryDelete(_ownAssets);
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
