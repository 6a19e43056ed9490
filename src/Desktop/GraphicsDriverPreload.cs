using System.Runtime.InteropServices;

namespace KTGF.Desktop;

/// <summary>
/// Maps the Mesa GL libraries on a worker before the window asks for them. Opening the window spends
/// a good part of its time loading and binding them (the software driver pulls in LLVM); done here,
/// alongside the boot, the window's own loads find them in place. Nothing is called in them, so no GL
/// state is touched; a machine without them (another GL vendor, another layout) only skips the work.
/// </summary>
internal static class GraphicsDriverPreload
{
    // Bound at once, as the GL loader binds its driver: a lazily bound copy would be bound again then.
    private const int RtldNow = 2;

    /// <summary>Starts the loads on a background thread (Linux only).</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux()) return;
        new Thread(Load) { Name = "gl preload", IsBackground = true }.Start();
    }

    private static unsafe void Load()
    {
        try
        {
            if (!NativeLibrary.TryLoad("libdl.so.2", out IntPtr libdl)
                || !NativeLibrary.TryGetExport(libdl, "dlopen", out IntPtr export)) return;
            var dlopen = (delegate* unmanaged[Cdecl]<byte*, int, IntPtr>)export;
            foreach (string path in Libraries())
            {
                byte[] name = System.Text.Encoding.UTF8.GetBytes(path + "\0");
                fixed (byte* p = name) dlopen(p, RtldNow);
            }
        }
        catch (Exception)
        {
            // Only a head start: the window loads what it needs itself.
        }
    }

    /// <summary>The GL dispatch, Mesa's GLX and its DRI driver (one shared file behind every driver name).</summary>
    private static IEnumerable<string> Libraries()
    {
        yield return "libGLX.so.0";
        yield return "libGLX_mesa.so.0";
        string? triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        var folders = new List<string>();
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } custom) folders.AddRange(custom.Split(':'));
        if (triplet is not null) folders.Add($"/usr/lib/{triplet}/dri");
        folders.Add("/usr/lib64/dri");
        folders.Add("/usr/lib/dri");
        foreach (string folder in folders)
        {
            string driver = Path.Combine(folder, "swrast_dri.so");
            if (!File.Exists(driver)) continue;
            yield return driver;
            yield break;
        }
    }
}
