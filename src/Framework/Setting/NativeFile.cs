using System.Runtime.InteropServices;

namespace KTGF.Framework;

/// <summary>The C library's file calls .NET does not offer: flushing a folder's entries to the device.</summary>
internal static partial class NativeFile
{
    public const int O_RDONLY = 0;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    public static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    public static partial int close(int fd);
}
