using System.Runtime.InteropServices;

namespace KTGF.Framework;

/// <summary>The C library's calls .NET does not offer: flushing a folder's entries to the device, and a thread's nice value.</summary>
internal static partial class NativeFile
{
    public const int O_RDONLY = 0;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    public static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    public static partial int close(int fd);

    public const int PRIO_PROCESS = 0;

    /// <summary>On Linux the nice value belongs to a thread: <c>who</c> 0 is the calling thread.</summary>
    [LibraryImport("libc", EntryPoint = "setpriority")]
    public static partial int setpriority(int which, int who, int prio);
}
