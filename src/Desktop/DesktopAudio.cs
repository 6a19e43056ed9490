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
