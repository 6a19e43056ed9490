using System.Globalization;
using System.Text;
using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>
/// One game per data folder: an exclusive lock on "instance.lock" in the folder, held for the whole
/// run and released by the system when the process ends, however it ends.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";
    // What the runtime reports when another process holds the file exclusively: the sharing
    // violation on Windows, the lock's "would block" (EAGAIN: 11 on Linux, 35 on macOS) elsewhere.
    private const int SharingViolation = unchecked((int)0x80070020);
    private static readonly int s_wouldBlock = OperatingSystem.IsMacOS() ? 35 : 11;

    private FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>
    /// Takes the folder's lock; null (with <paramref name="error"/>) when another instance holds it.
    /// A folder where no lock file can be made (read-only) runs without the lock, with a warning.
    /// </summary>
    public static DataFolderLock? Acquire(string folder, out string? error)
    {
        error = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (e.HResult == SharingViolation || !OperatingSystem.IsWindows() && e.HResult == s_wouldBlock)
        {
            error = $"Another copy of the game is already running on the data folder {folder}; " +
                "close it first, or start this one with a different --data-dir.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No instance lock in {folder} ({e.Message}); a second copy on this folder would not be noticed.");
            return new DataFolderLock(null);
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
