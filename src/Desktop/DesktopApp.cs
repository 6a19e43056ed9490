using System.Diagnostics;
using System.Runtime.ExceptionServices;
using KTGF.Engine;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>
/// The program: boots the world from a scene (in the window, on a worker while the window opens), then
/// runs the frame loop in a window (real time, clamped to 0.1 s a frame) or headless (a fixed 1/60 s, no window and no GPU) until the frame
/// limit, the window's close button, the pause panel's Quit or a quit request (<see cref="AppLifetime.RequestQuit"/>:
/// SIGTERM, SIGINT, SIGHUP); on the way out it raises <see cref="AppLifetime.Quitting"/>, saves the
/// settings (waiting for the disk) and writes the screenshot and the run report. An exception that
/// escapes the frame takes the same way out, logged, with <see cref="ExitCrash"/>. Escape opens the
/// pause panel (the game reads it), so it no longer closes the window.
/// </summary>
public sealed class DesktopApp
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;
    public const string Title = "Blade Boat";
    private const float MaxFrameDelta = 0.1f;
    /// <summary>Exit code of a run ended by an unhandled exception (after saving).</summary>
    public const int ExitCrash = 3;
    /// <summary>Exit code when another instance runs on the same data folder.</summary>
    public const int ExitInstanceRunning = 4;
    /// <summary>Exit code of a run that could not start: no content, a refused replay or recording path, no window, a refused boot scene.</summary>
    public const int ExitNoStart = 1;
    /// <summary>Exit code of a run that ended without its progress on disk: the last save failed (a full disk, a read-only folder).</summary>
    public const int ExitNotSaved = 5;
    /// <summary>Exit code of a bad command line.</summary>
    public const int ExitBadFlags = 2;

    private readonly DesktopOptions _options;
    private readonly RunReport _report;
    private World _world = null!;
    private string _assetsRoot = "";
    private SceneBoot? _boot;
    private Thread? _bootWorker;
    private bool _booted;
    private bool _folderTaken;
    private Thread? _audioOpening;
    private DesktopAudio? _audio;
    private ExceptionDispatchInfo? _bootFault;
    private DesktopWindow _window = null!;
    private bool _levelReady;
    private InputSession? _inputSession;

    public DesktopApp(DesktopOptions options)
    {
        _options = options;
        _report = new RunReport();
    }

    /// <summary>The world being run (after boot).</summary>
    public World World => _world;

    /// <summary>
    /// Called once the world exists and before the boot scene loads; tests and tools add objects here. In the
    /// window it runs on the boot worker while the window opens, so it must leave the drawing library alone.
    /// </summary>
    public Action<World>? Booting { get; set; }

    /// <summary>Called by the host after every frame, outside the world's fault guard; tools and tests look at the world here.</summary>
    public Action<World>? FrameEnded { get; set; }

    public string Language { get; private set; } = "";

    /// <summary>Asked after every frame, once its time is recorded (benchmarks); false ends the run as the frame limit would.</summary>
    public Func<World, bool>? ContinueRun { get; set; }

    /// <summary>
    /// Frame rate cap of the window, over the player's setting; 0 draws as fast as it can with vsync off
    /// (benchmarks). Null follows "Setting.FrameCap" and "Setting.VSync".
    /// </summary>
    public int? TargetFps { get; set; }

    /// <summary>The figures of the run so far.</summary>
    public RunReport Report => _report;

    /// <summary>Runs to the end; returns the process exit code.</summary>
    public int Run()
    {
        s_mainThread = Environment.CurrentManagedThreadId;
        DesktopServices.AttachConsole(_options.Verbose);
        _report.Attach();
        if (!_options.Headless && HasDisplay()) DesktopAudio.AskForDeviceBuffer();
        try
        {
            string? root = AssetRoot.Find();
            if (root is null)
            {
                Console.Error.WriteLine($"No content folder found: set {AssetRoot.EnvironmentVariable} or run from the repository.");
                return ExitNoStart;
            }
            _assetsRoot = root;
            try { _inputSession = InputSession.Prepare(_options); }
            catch (InputSessionException e)
            {
                Console.Error.WriteLine(e.Message);
                return ExitNoStart;
            }
            _world = new World(_options.Seed);
            World.Current = _world;
            _world.Screen.Width = WindowWidth;
            _world.Screen.Height = WindowHeight;
            DesktopServices.ConfigureSwitches(_options);
            Language = DesktopServices.Language;
            AutoPilot.Enabled = _options.Autoplay;
            DevMode.Enabled = _options.Dev || DevMode.IsOn(Environment.GetEnvironmentVariable(DevMode.EnvironmentVariable));
            _window = new DesktopWindow(windowed: !_options.Headless, _options.WindowSize);
            PlatformServices.Window = _window;
            // With a display to open the window on, the data folder is taken and the boot scene built on a
            // worker while this thread opens it (see RunWindowed); otherwise here, before anything else.
            bool worker = !_options.Headless && HasDisplay();
            if (!worker && !TakeDataFolder()) return ExitInstanceRunning;
            AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
            if (worker)
            {
                StartBootWorker();
                // The window will open: its GL libraries load meanwhile. Not before the worker starts: a thread
                // started while they load waits for them.
                GraphicsDriverPreload.Start();
            }
            else if (Boot()) Booted();
            else return ExitNoStart;
            try
            {
                int code = _options.Headless ? RunHeadless() : RunWindowed();
                if (AppLifetime.QuitReason is { } reason) Log.Info(_saveFailed ? $"Ended by {reason}; the settings could not be saved." : $"Ended by {reason}; the settings were saved.");
                return code == 0 && _saveFailed ? ExitNotSaved : code;
            }
            catch (Exception e) when (e != _bootFault?.SourceException)
            {
                // The last safety net: whatever escaped the frame still ends with the settings written.
                Log.Error($"The program stopped on an unhandled exception: {e}");
                Quit();
                return ExitCrash;
            }
        }
        finally
        {
            _inputSession?.Dispose();
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
            AppLifetime.RemoveSignals();
            _report.Detach();
            DesktopServices.Close();
        }
    }

    /// <summary>
    /// The quit signals' handlers, the data folder's lock, log file and compiled-code profile; false (after telling the user) when another
    /// copy holds the folder. Until it returns, lines logged reach the console only.
    /// </summary>
    private bool TakeDataFolder()
    {
        AppLifetime.InstallSignals();
        if (!DesktopServices.TakeDataFolder(out string? lockError))
        {
            Console.Error.WriteLine(lockError);
            return false;
        }
        StartJitProfile();
        if (DevMode.Enabled) Log.Info("Developer mode is on: the developer keys act.");
        return true;
    }

    /// <summary>Builds the boot scene; false (after telling the user) when the scene cannot be found.</summary>
    private bool Boot()
    {
        _boot = SceneBoot.Start(_world, _assetsRoot, _options, Booting, out string? bootError);
        if (_boot is not null) return true;
        Console.Error.WriteLine(bootError);
        return false;
    }

    /// <summary>What plays on the booted world: the bot and the recorder.</summary>
    private void Booted()
    {
        AutoPilot.Install(_world);
        _inputSession?.Start(_world, _options);
    }

    /// <summary>
    /// Starts <see cref="TakeDataFolder"/>, the audio device's opening (on a thread of its own), then
    /// <see cref="Boot"/>, on a worker. The boot only builds the world (the content layer, the <see cref="Booting"/>
    /// callback, the boot scene and its creation handlers) and logs; it never reaches the drawing library or the
    /// window, which this thread alone uses, and this thread touches nothing of the world until
    /// <see cref="FinishBoot"/> has joined the worker.
    /// </summary>
    private void StartBootWorker()
    {
        _bootWorker = new Thread(() =>
        {
            try
            {
                _folderTaken = TakeDataFolder();
                if (!_folderTaken) return;
                // The audio device opens on a worker of its own meanwhile: nothing sounds before the level, and
                // probing the sound system should not hold the first frame. It starts once the log file is open,
                // where its warnings go; its result is taken after the first frame (RunWindowed).
                _audioOpening = new Thread(() => _audio = DesktopAudio.Open()) { Name = "audio open", IsBackground = true };
                _audioOpening.Start();
                _booted = Boot();
            }
            catch (Exception e) { _bootFault = ExceptionDispatchInfo.Capture(e); }
        })
        { Name = "boot", IsBackground = true };
        _bootWorker.Start();
    }

    /// <summary>
    /// Waits for the boot worker, if there is one; false when the boot failed. A fault of the boot is thrown
    /// here, once the window is closed again, as it was thrown when the boot ran before the window opened:
    /// it leaves <see cref="Run"/> unhandled rather than through its safety net.
    /// </summary>
    private bool FinishBoot(bool windowOpen)
    {
        if (_bootWorker is null) return true;
        _bootWorker.Join();
        _bootWorker = null;
        if (_bootFault is null && _booted)
        {
            Booted();
            return true;
        }
        if (windowOpen) Raylib.CloseWindow();
        _bootFault?.Throw();
        return false;
    }

    private static bool HasDisplay() => !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private int RunHeadless()
    {
        var clock = new Stopwatch();
        int limit = _options.Frames;
        for (int frame = 0; (limit == 0 || frame < limit) && !AppLifetime.QuitRequested; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            float dt = 1f / 60f;
            _inputSession?.BeforeStep(_world, ref dt);
            _world.Step(dt);
            _window.Update(_world.Input);
            NoteLevelReady();
            _world.EndFrame();
            FrameEnded?.Invoke(_world);
            _report.AddFrame(clock.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
            bool more = NoteFrameEnd();
            if (BootFailed()) return ExitNoStart;
            if (!more) break;
            if (AppLifetime.QuitRequested) break;
        }
        if (_options.ScreenshotPath is not null)
            Log.Warning($"Headless run: no picture exists, so no screenshot was written to {_options.ScreenshotPath}.");
        return Quit() ? 0 : 1;
    }

    private int RunWindowed()
    {
        // The drawing library crashes rather than fail when it finds no display, so look first.
        if (!HasDisplay())
        {
            Console.Error.WriteLine("No display to open a window on (DISPLAY is unset); run with --headless, or under Xvfb.");
            return ExitNoStart;
        }
        // Opening the window (the display connection, the GL context) takes longer than the boot that runs meanwhile.
        ExceptionDispatchInfo? openFault = null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            // Hidden until placed (DesktopWindow.Open), so it never shows at a size or place it then leaves.
            // The settings store is still being built by the boot: what the window needs now is read from the file.
            ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
            if (TargetFps is null ? GameSettings.VSync.Read(StoredSettings.Peek(GameSettings.VSync.Key)) : TargetFps > 0) flags |= ConfigFlags.VSyncHint;
            _msaa = GameSettings.AntiAliasing.Read(StoredSettings.Peek(GameSettings.AntiAliasing.Key)) == GameSettings.AntiAliasingMsaa4;
            if (_msaa) flags |= ConfigFlags.Msaa4xHint;
            _vsync = (flags & ConfigFlags.VSyncHint) != 0;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(WindowWidth, WindowHeight, Title);
        }
        catch (Exception e)
        {
            openFault = ExceptionDispatchInfo.Capture(e);
        }
        // A failed boot is what the user hears of, also when the window failed as well.
        bool windowReady = openFault is null && Raylib.IsWindowReady();
        void CloseAudio()
        {
            _audioOpening?.Join();
            _audio?.Close();
        }
        bool booted;
        try { booted = FinishBoot(windowOpen: windowReady); }
        catch { CloseAudio(); throw; }
        if (!booted || !windowReady) CloseAudio();
        if (!booted) return _folderTaken ? ExitNoStart : ExitInstanceRunning;
        openFault?.Throw();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (is there a display? try --headless).");
            return ExitNoStart;
        }
        if (_msaa) Log.Info("The window has 4× multisampling.");
        // The cap is waited out here (FrameCap), not by the drawing library, whose sleeps ran late on a busy machine.
        Raylib.SetTargetFPS(0);
        var cap = new FrameCap();
        // Escape belongs to the game (the pause panel); the window closes by its button or the panel's Quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DesktopWindow.MinWidth, DesktopWindow.MinHeight);
        WindowIcon.Set(_assetsRoot);
        _window.Open();
        var scene = new SceneRenderer(AssetRoot.ShaderFolder(_assetsRoot));
        var ui = new UiPass(_assetsRoot);
        var target = new SceneTarget();
        var input = new DesktopInput();
        var switches = new SoundTestSwitches(_options);
        var clock = new Stopwatch();
        int limit = _options.Frames;
        bool shadersReady = false;
        bool prepared = false;
        bool written = true;
        float burstSeconds = 0f;
        try
        {
            for (int frame = 0; ; frame++)
            {
                bool closing = Raylib.WindowShouldClose() || AppLifetime.QuitRequested;
                bool last = closing || (limit > 0 && frame + 1 >= limit);
                long before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();

                _world.Screen.Width = Raylib.GetScreenWidth();
                _world.Screen.Height = Raylib.GetScreenHeight();
                // The bot owns the fingers while it plays; the real mouse would fight it.
                if (_inputSession?.Replaying != true) input.Feed(_world.Input, _world.Screen.Height, pointers: !AutoPilot.Enabled);
                // The steps run between drawings (below) have had their share of the last frame's time.
                float dt = MathF.Min(Raylib.GetFrameTime() - burstSeconds, MaxFrameDelta);
                if (frame == 0 || dt <= 0f) dt = 1f / 60f;
                _inputSession?.BeforeStep(_world, ref dt);
                _world.Step(dt);
                _window.Update(_world.Input);
                burstSeconds = StepWhileLoading(clock);
                NoteLevelReady();
                // Once the splash's loads are done the level has built all it may show (its pools, its forms):
                // uploaded once here, while the splash still covers it, rather than on the frame each first appears.
                _loadsSeen |= Signals.SplashLoading;
                if (!prepared && (_levelReady || _loadsSeen && !Signals.SplashLoading))
                {
                    prepared = true;
                    scene.Prepare(_world);
                    ui.Prepare(_world);
                }
                if (AppLifetime.QuitRequested) last = true;
                // Before the drawing, after whose swap the cap is waited out: a step that starts the loads is not held.
                int rate = FrameRate();
                ApplyVSync();

                // No clear of the whole window here: the cameras clear what they cover, the scene pass the rest.
                Raylib.BeginDrawing();
                // The shaders compile while the splash waits, not in the first frame of the level.
                if (!shadersReady && Signals.SplashShown && frame >= 8)
                {
                    scene.CompileShaders();
                    shadersReady = true;
                }
                target.Draw(scene, _world, GameSettings.RenderScale.Get(GameSettings.Store));
                ui.Draw(_world);
                if (last && _options.ScreenshotPath is not null) written = Screenshot.Capture(_options.ScreenshotPath);
                // The picture goes to the GL now, and the frame's last CPU work runs while the GL's workers draw it:
                // the swap then waits less. (The world's next step stays after the swap: the library reads the
                // input there, and a step before it would act on input a frame old.)
                Rlgl.DrawRenderBatchActive();
                GlSubmit.Flush();
                _audio?.Update();
                _world.EndFrame();
                FrameEnded?.Invoke(_world);
                switches.AfterFrame(_world, _levelReady);
                Raylib.EndDrawing();
                cap.Wait(rate);
                if (frame == 0)
                {
                    _report.FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    _audioOpening?.Join();
                    _audio?.Install();
                    _report.AudioDevice = _audio is not null;
                }
                _report.AddFrame(clock.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
                bool more = NoteFrameEnd();
                if (_options.ReportEvery > 0 && (frame + 1) % _options.ReportEvery == 0) WriteLiveReport();
                if (BootFailed()) return ExitNoStart;
                if (last || !more) break;
            }
            written &= Quit();
        }
        finally
        {
            _audioOpening?.Join();
            input.Dispose();
            target.Unload();
            ui.Unload();
            scene.Unload();
            TextureCache.Shared.Unload();
            _audio?.Close();
            Raylib.CloseWindow();
        }
        return written ? 0 : 1;
    }

    /// <summary>How long the steps run between two drawings while the splash's loads run may take.</summary>
    private const double LoadBurstMs = 8.0;

    /// <summary>
    /// While the splash's loads run, each of their steps waits for the next step of the world, not for a drawn
    /// frame: the world steps on, undrawn, until the frame has taken <see cref="LoadBurstMs"/> (each step given
    /// the real time since the one before). Returns the game time so given. A recorded or replayed run steps
    /// once a frame, as it was recorded.
    /// </summary>
    private float StepWhileLoading(Stopwatch frame)
    {
        if (_inputSession is not null) return 0f;
        float given = 0f;
        double stepStart = 0.0;   // the frame's own step began with it
        while (Signals.SplashLoading && frame.Elapsed.TotalMilliseconds < LoadBurstMs
               && !AppLifetime.QuitRequested && _world.StartupFailure is null)
        {
            _loadsSeen = true;
            _world.EndFrame();
            double now = frame.Elapsed.TotalMilliseconds;
            float dt = (float)Math.Max((now - stepStart) / 1000.0, 1e-4);
            stepStart = now;
            _world.Step(dt);
            _window.Update(_world.Input);
            given += dt;
        }
        return given;
    }

    private bool _splashSeen;
    /// <summary>The splash's loads have been seen running (they may start and end within one frame's steps).</summary>
    private bool _loadsSeen;
    private bool _vsync;
    private bool _msaa;

    /// <summary>Vsync follows its setting live (the library switches the swap interval).</summary>
    private void ApplyVSync()
    {
        if (TargetFps is not null) return;
        bool wanted = GameSettings.VSync.Get(GameSettings.Store);
        if (wanted == _vsync) return;
        _vsync = wanted;
        if (wanted) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Log.Info(wanted ? "Vsync on." : "Vsync off.");
    }

    /// <summary>The frame cap in force: the override, else the player's setting (0 = none).</summary>
    private int Cap => TargetFps ?? GameSettings.FrameCap.Get(GameSettings.Store);

    private IHostSignals? _signals;

    /// <summary>What the game tells its host: the splash, the level ready, whether it may pause. Looked up once: it is asked many times a frame.</summary>
    private IHostSignals Signals => _signals ??= IHostSignals.Of(_world);

    /// <summary>
    /// The frame rate cap for the next frame. While the splash covers the start-up (from the very first frame)
    /// its frames run at twice the rate: its wait and fade count game time and keep their length, and they
    /// end closer to their due time. While its loads run (the resources, the preload, the level's build) each
    /// step takes a frame, so those frames are not capped at all.
    /// </summary>
    private int FrameRate()
    {
        // The frame the splash goes in is the first of play: shown, and the input read, without waiting for the cap.
        if (_splashSeen && !Signals.SplashShown && _report.StartupMs is null) return 0;
        int cap = Cap;
        return cap <= 0 || !Signals.SplashShown ? cap : Signals.SplashLoading ? 0 : cap * SplashRateFactor;
    }

    /// <summary>The splash's frame rate over the play's.</summary>
    private const int SplashRateFactor = 2;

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
            if (Signals.SplashShown) _splashSeen = true;
            else if (_splashSeen) _report.StartupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        return ContinueRun?.Invoke(_world) ?? true;
    }

    /// <summary>Logs once when the player is on the sea and the splash has gone (tools and window tests wait for this line).</summary>
    private void NoteLevelReady()
    {
        if (_levelReady || !Signals.LevelReady) return;
        _levelReady = true;
        Log.Info(LevelReadyMessage);
    }

    /// <summary>The log line written once the player can steer.</summary>
    public const string LevelReadyMessage = "Level ready: the player can steer.";

    /// <summary>True (after telling the user) when the boot scene was refused or its setup cannot start.</summary>
    private bool BootFailed()
    {
        string? message = _boot?.Failure is { } failure ? $"The boot scene could not be loaded: {failure}"
            : _world.StartupFailure is { } startup ? $"Start-up failed: {startup}"
            : null;
        if (message is null) return false;
        Console.Error.WriteLine(message);
        _boot = null;
        Quit();
        return true;
    }

    private static int s_mainThread = -1;

    /// <summary>An exception no handler caught ends the process: log it with its thread and save what the game holds.</summary>
    private static void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        string thread = Environment.CurrentManagedThreadId == s_mainThread ? "the main thread"
            : $"the thread '{Thread.CurrentThread.Name ?? "unnamed"}'";
        try { Log.Error($"Unhandled exception on {thread}: {e.ExceptionObject}"); }
        catch (Exception) { /* the log itself is gone; the save below still runs */ }
        DesktopServices.SaveSettings();
    }

    /// <summary>The game's fields of the report, then the window's.</summary>
    private void FillReport(IDictionary<string, object?> report)
    {
        GameReport.Fill(report);
        _window.Report(report, _world.Screen);
    }

    private bool _saveFailed;

    /// <summary>The report mid-run (<c>--report-every</c>): what tests and tools wait on, such as a control's place.</summary>
    private void WriteLiveReport()
    {
        if (_options.ReportPath is null) return;
        try { _report.Write(_options.ReportPath, Language, FillReport); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not write the report: {e.Message}"); }
    }

    /// <summary>
    /// The one way out: quit handlers, then the settings written and waited for (tried once more when the
    /// write fails; the run then exits with <see cref="ExitNotSaved"/>), then the report; false when the report
    /// could not be written.
    /// </summary>
    private bool Quit()
    {
        try { AppLifetime.RaiseQuitting(); }
        catch (Exception e) { Log.Error($"Quit handler failed: {e}"); }
        _saveFailed = !DesktopServices.SaveOnQuit();
        if (_options.ReportPath is not null)
        {
            try { _report.Write(_options.ReportPath, Language, FillReport); }
            catch (Exception e)
            {
                Console.Error.WriteLine($"Could not write the report to {_options.ReportPath}: {e.Message}");
                return false;
            }
        }
        return true;
    }
}
