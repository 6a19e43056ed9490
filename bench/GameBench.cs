using System.Diagnostics;
using System.Globalization;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF.Bench;

/// <summary>
/// The real game, headless, from the launcher scene: <c>startup</c> times the boot to the first frame
/// with the player shown (wall time at headless speed, and the game time it takes, splash wait included); <c>frame</c> times frames of play driven by the autoplay bot at
/// the default level and at a stress level (a profile with many blades, a big deck and every fish kind).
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

    public static void Frame()
    {
        Measure("frame.default", profile: null);
        Measure("frame.stress", profile: """
            {"Gold":5000,"Diamond":0,"LogicLevelId":2,"UiLevelId":3,"BoatSpeedLevel":20,"BoatCapacityLevel":40,
             "BoatEvoCount":2,"KinfeNumLevel":14,"KinfeRadiusLevel":14,"KinfeRotateSpeedLevel":14,"KinfeEvoCount":2}
            """);
    }

    private static void Measure(string name, string? profile)
    {
        using var run = new Run(profile);
        run.UntilPlayer();
        run.Host.RunFrames(600); // warm up: fish shown, first catches, code jitted
        const int Frames = 1800;
        var ms = new double[Frames];
        long allocated = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            run.Host.RunFrame();
            ms[i] = clock.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(ms);
        Print(name + ".mean", ms.Average(), "ms");
        Print(name + ".p99", ms[(int)(Frames * 0.99)], "ms");
        Print(name + ".alloc", allocated / (double)Frames, "bytes");
        Print(name + ".fish_caught", GameStats.FishCaught, "fish");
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
