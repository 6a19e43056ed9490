using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KTGF.Desktop;

/// <summary>
/// The system's GL library, for the few GL 1.1 calls the drawing library does not offer (a depth-only
/// clear, a flush). They are imported under the Linux name and mapped to each platform's file at load,
/// so on Windows and macOS they reach the GL too instead of failing to bind.
/// </summary>
internal static class GlLibrary
{
    public const string Name = "libGL.so.1";

    [ModuleInitializer]
    internal static void Install() => NativeLibrary.SetDllImportResolver(typeof(GlLibrary).Assembly, Resolve);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != Name) return IntPtr.Zero; // everything else binds as usual
        string file = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : Name;
        return NativeLibrary.TryLoad(file, assembly, searchPath, out IntPtr handle) ? handle : IntPtr.Zero;
    }
}
