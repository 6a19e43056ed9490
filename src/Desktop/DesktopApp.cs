using System.Diagnostics;
using KTGF.Engine;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>
/// The program: boots the world from a scene, then runs the frame loop in a window (real time,
/// clamped to 0.1 s a frame) or headless (a fixed 1/60 s, no window and no GPU) until the frame
/// limit, Escape or the window's close button; on the way out it raises <see cref="AppLifetime.Quitting"/>,
/// saves the settings and writes the screenshot and the run report.
/// </summary>
public sealed class DesktopApp
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;
    public const string Title = "Blade Boat";
    private const float MaxFrameDelta = 0.1f;

    private readonly DesktopOptions _options;
    private readonly RunReport _report = new();
    private World _world = null!;
    private string _assetsRoot = "";
    private SceneBoot? _boot;

    public DesktopApp(DesktopOptions options) => _options = options;

    /// <summary>The world being run (after boot).</summary>
    public World World => _world;

    /// <summary>Called once the world exists and before the boot scene loads; tests and tools add objects here.</summary>
    public Action<World>? Booting { get; set; }

    public string Language { get; private set; } = "";

    /// <summary>Called after every frame (benchmarks and tools watch the run here); false ends the run as the frame limit would.</summary>
    public Func<World, bool>? FrameEnded { get; set; }

    /// <summary>Frame rate cap of the window; 0 draws as fast as it can (benchmarks).</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>The figures of the run so far.</summary>
    public RunReport Report => _report;

    /// <summary>Runs to the end; returns the process exit code.</summary>
    public int Run()
    {
        DesktopServices.AttachConsole();
        _report.Attach();
        try
        {
            string? root = AssetRoot.Find();
            if (root is null)
            {
                Console.Error.WriteLine($"No content folder found: set {AssetRoot.EnvironmentVariable} or run from the repository.");
                return 1;
            }
            _assetsRoot = root;
            _world = new World(_options.Seed);
            World.Current = _world;
            _world.Screen.Width = WindowWidth;
            _world.Screen.Height = WindowHeight;
            DesktopServices.Configure(_options);
            StartJitProfile();
            Language = DesktopServices.Language;
            AutoPilot.Enabled = _options.Autoplay;

            _boot = SceneBoot.Start(_world, _assetsRoot, _options, Booting, out string? bootError);
            if (_boot is null)
            {
                Console.Error.WriteLine(bootError);
                return 1;
            }
            AutoPilot.Install(_world);
            return _options.Headless ? RunHeadless() : RunWindowed();
        }
        finally
        {
            _report.Detach();
            DesktopServices.Close();
        }
    }

    private int RunHeadless()
    {
        const float dt = 1f / 60f;
        var clock = new Stopwatch();
        int limit = _options.Frames;
        for (int frame = 0; limit == 0 || frame < limit; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            _world.Step(dt);
            _world.EndFrame();
            _report.AddFrame(clock.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
            bool more = NoteFrameEnd();
            if (BootFailed()) return 1;
            if (!more) break;
        }
        if (_options.ScreenshotPath is not null)
            Log.Info($"Headless run: no picture exists, so no screenshot was written to {_options.ScreenshotPath}.");
        Quit();
        return 0;
    }

    private int RunWindowed()
    {
        // The drawing library crashes rather than fail when it finds no display, so look first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display to open a window on (DISPLAY is unset); run with --headless, or under Xvfb.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(TargetFps > 0 ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowWidth, WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (is there a display? try --headless).");
            return 1;
        }
        Raylib.SetTargetFPS(TargetFps);
        var audio = DesktopAudio.Open();
        var scene = new SceneRenderer(AssetRoot.ShaderFolder(_assetsRoot));
        var ui = new UiPass(_assetsRoot);
        var input = new DesktopInput();
        var clock = new Stopwatch();
        int limit = _options.Frames;
        bool shadersReady = false, uncapped = false;
        try
        {
            for (int frame = 0; ; frame++)
            {
                bool closing = Raylib.WindowShouldClose();
                bool last = closing || (limit > 0 && frame + 1 >= limit);
                long before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();

                _world.Screen.Width = Raylib.GetScreenWidth();
                _world.Screen.Height = Raylib.GetScreenHeight();
                // The bot owns the fingers while it plays; the real mouse would fight it.
                input.Feed(_world.Input, _world.Screen.Height, pointers: !AutoPilot.Enabled);
                float dt = MathF.Min(Raylib.GetFrameTime(), MaxFrameDelta);
                if (frame == 0 || dt <= 0f) dt = 1f / 60f;
                _world.Step(dt);
                audio?.Update();

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                // The shaders compile while the splash waits, not in the first frame of the level.
                if (!shadersReady && SplashView.Instance is not null && frame >= 8)
                {
                    scene.CompileShaders();
                    shadersReady = true;
                }
                scene.Draw(_world);
                ui.Draw(_world);
                if (last && _options.ScreenshotPath is not null) Screenshot.Capture(_options.ScreenshotPath);
                Raylib.EndDrawing();
                _world.EndFrame();
                _report.AddFrame(clock.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
                // While the splash covers the start-up its frames run uncapped: its wait and fade count game
                // time and keep their length, and the steps that take a frame each (loads, the level's build) finish sooner.
                bool loading = SplashView.Instance is not null;
                if (loading != uncapped && TargetFps > 0)
                {
                    uncapped = loading;
                    Raylib.SetTargetFPS(uncapped ? 0 : TargetFps);
                }
                bool more = NoteFrameEnd();
                if (BootFailed()) return 1;
                if (last || !more) break;
            }
            Quit();
        }
        finally
        {
            ui.Unload();
            scene.Unload();
            TextureCache.Shared.Unload();
            audio?.Close();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private bool _splashSeen;

    /// <summary>
    /// Multicore JIT: the methods compiled during a launch are recorded in the data folder, and the next
    /// launch compiles them ahead on spare cores while the window opens and the splash waits.
    /// </summary>
    private static void StartJitProfile()
    {
        try
        {
            string dir = Framework.FrameworkPaths.DataDirectory;
            Directory.CreateDirectory(dir);
            System.Runtime.ProfileOptimization.SetProfileRoot(dir);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"No start-up profile: {e.Message}");
        }
    }

    /// <summary>Marks the moment the splash is gone (touches reach the joystick from then on) and tells the watcher.</summary>
    private bool NoteFrameEnd()
    {
        if (_report.StartupMs is null)
        {
            if (SplashView.Instance is not null) _splashSeen = true;
            else if (_splashSeen) _report.StartupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        return FrameEnded?.Invoke(_world) ?? true;
    }

    /// <summary>True (after telling the user) when the boot scene was refused.</summary>
    private bool BootFailed()
    {
        if (_boot?.Failure is not { } failure) return false;
        Console.Error.WriteLine($"The boot scene could not be loaded: {failure}");
        _boot = null;
        Quit();
        return true;
    }

    private void Quit()
    {
        try { AppLifetime.RaiseQuitting(); }
        catch (Exception e) { Log.Error($"Quit handler failed: {e}"); }
        DesktopServices.SaveSettings();
        if (_options.ReportPath is not null)
        {
            try { _report.Write(_options.ReportPath, Language, GameReport.Fill); }
            catch (Exception e) { Console.Error.WriteLine($"Could not write the report to {_options.ReportPath}: {e.Message}"); }
        }
    }
}
