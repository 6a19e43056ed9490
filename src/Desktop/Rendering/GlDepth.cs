/*
 * Calls glClear directly with the depth bit alone, leaving colour untouched; an enabled scissor
 * rectangle limits the area cleared.
 */
using System.Runtime.InteropServices;
using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>Clears only the depth buffer (the drawing library clears colour and depth together).</summary>
internal static class GlDepth
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool s_failed;

    public static void Clear()
    {
        if (s_failed) return;
        try { glClear(DepthBufferBit); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A failed binding is remembered, so the warning is logged once and later calls return
            // at once.
            s_failed = true;
            Log.Warning($"Depth-only camera clear unavailable: {e.Message}");
        }
    }

    [DllImport(GlLibrary.Name, EntryPoint = "glClear")]
    private static extern void glClear(uint mask);
}
