using System.Runtime.InteropServices;
using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>
/// Hands the GL the commands queued so far without waiting for them. Software GL bins triangles on the
/// calling thread and shades them on its worker threads only once the commands are handed over, so
/// handing over a big batch early lets the workers draw it while the next one is being binned.
/// </summary>
internal static class GlSubmit
{
    private static bool s_failed;

    public static void Flush()
    {
        if (s_failed) return;
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_failed = true;
            Log.Warning($"GL flush unavailable: {e.Message}");
        }
    }

    [DllImport(GlLibrary.Name, EntryPoint = "glFlush")]
    private static extern void glFlush();
}
