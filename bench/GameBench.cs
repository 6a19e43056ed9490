using System.Diagnostics;
using System.Globalization;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF.Bench;

/// <summary>
/// The real game, headless, from the launcher scene: <c>startup</c> times the boot to the first frame
/// with the player shown (wall time at headless speed, and the game time it takes, splash wait included).
/// </summary>
public static class GameBench
{
    public static void Startup()
    {
        using var run = new Run(profile: null);
        var clock = Stopwatch.StartNew();
        int frames = run.UntilPlayer();
        Print("startup.to_player", clock.Elapsed.TotalMilliseconds, "ms");
        Print("startup.frames", frames, "frames");
        Print("startup.game_time", frames / 60.0, "s");
    }

    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));

    /// <summary>One run of the game in its own data folder; the stored profile, when given, is the one played.</summary>
    private sealed class Run : IDisposable
    {
        private readonly string _dataDir;

        public Run(string? profile)
        {
            GameBoot.ResetStatics();
            _dataDir = Path.Combine(Path.GetTempPath(), "ktgf-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_dataDir);
            FrameworkPaths.DataDirectory = _dataDir;
            if (profile is not null)
            {
                string stored = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["Setting.UserData"] = profile });
                File.WriteAllText(Path.Combine(_dataDir, SettingComponent.FileName), stored);
            }
            LocalizationComponent.SystemLanguageOverride = Language.English;
            World = new World(11);
            World.Current = World;
            Host = new HeadlessHost(World);
            string assets = AssetDatabase.FindRoot(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("assets");
            GameBoot.InstallContent(World, assets);
            GameBoot.LoadScene(World);
            AutoPilot.Enabled = true;
            AutoPilot.Install(World);
        }

        public World World { get; }
        public HeadlessHost Host { get; }

        public int UntilPlayer()
        {
            int start = Host.FramesRun;
            Host.RunUntil(() => Game.HasInstance && Game.Instance.PlayerEntity is not null, 2000);
            return Host.FramesRun - start;
        }

        public void Dispose()
        {
            AutoPilot.Enabled = false;
            GameBoot.ResetStatics();
            World.Current = null;
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
