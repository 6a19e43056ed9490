using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KTGF.Engine;
using KTGF.Framework;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>
/// The window's audio device, installed as the framework's sound backend. <see cref="Open"/> returns
/// null when there is no device; the game then runs silent, which one log line says. The native
/// audio library's own complaints about a missing sound card are kept off the console.
/// </summary>
internal sealed class DesktopAudio
{
    /// <summary>How long the sound takes to fade away when the game quits.</summary>
    public const float QuitFadeSeconds = 0.35f;

    private readonly RaylibSoundBackend _backend = new();

    private DesktopAudio() { }

    /// <summary>Opens the device; <paramref name="traceLevel"/> is the library's log level to go back to afterwards.</summary>
    public static DesktopAudio? Open(TraceLogLevel traceLevel = TraceLogLevel.Warning)
    {
        QuietAlsa();
        // The drawing library reports a failed device at warning level; our own line says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(traceLevel);
        if (!ready)
        {
            Log.Warning("No audio device: running silent.");
            return null;
        }
        DeviceMix.AttachLimiter();
        var audio = new DesktopAudio();
        SoundComponent.Backend = audio._backend;
        return audio;
    }

    public void Update() => _backend.Update();

    public void Close()
    {
        _backend.FadeOut(QuitFadeSeconds);
        if (SoundComponent.Backend == _backend) SoundComponent.Backend = null;
        _backend.Unload();
        DeviceMix.Close();
        Raylib.CloseAudioDevice();
    }

    /// <summary>What the sound server holds ahead of the device's thread: enough for a busy PC to be late with it.</summary>
    public const int DeviceBufferMs = 60;

    /// <summary>
    /// The audio layer asks the sound server for a short buffer, which a PC busy with other work empties
    /// before the device's thread is scheduled again: the music drops out. On Linux the sound server's client
    /// library takes a longer buffer from its environment; a value the user set stays. Called first thing,
    /// before other threads start: changing the process's environment is not safe while one reads it.
    /// </summary>
    public static void AskForDeviceBuffer()
    {
        if (!OperatingSystem.IsLinux()) return;
        const string name = "PULSE_LATENCY_MSEC";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) return;
        // The native library reads the process's own environment, which the runtime's copy does not change.
        setenv(name, DeviceBufferMs.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>
    /// ALSA prints a page of configuration errors straight to stderr when there is no sound card.
    /// Its error handler is process-wide (setting it twice is harmless): install one that says nothing, in the same library the
    /// audio layer loads, before the device is opened.
    /// </summary>
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler;
        set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&IgnoreAlsaError);
    }

    // The handler is variadic on the C side; a callee that reads none of the extra arguments is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
