using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Streetline.Platform.Persistence;

/// <summary>
/// The two file operations the runtime does not offer on Linux and macOS: opening without blocking (a FIFO in place
/// of a file would otherwise hang the open until some other process writes to it) and syncing a folder, so that a
/// rename is on disk before the caller goes on. Elsewhere (Windows) both fall back to what the runtime does.
/// </summary>
internal static class UnixFiles
{
    // The same on every Linux architecture the runtime supports, and on macOS.
    private static readonly Flags? s_flags = OperatingSystem.IsLinux()
        ? new Flags(NonBlock: 0x800, CloseOnExec: 0x80000)
        : OperatingSystem.IsMacOS()
            ? new Flags(NonBlock: 0x4, CloseOnExec: 0x1000000)
            : null;

    /// <summary>
    /// Opens an existing file for reading without ever blocking, or returns null when the path is not a regular file
    /// (a folder, a FIFO, a device). I/O errors of the open itself throw as the runtime's open would.
    /// </summary>
    public static FileStream? OpenRegularForRead(string path)
    {
        if (Directory.Exists(path))
        {
            return null;
        }
        if (s_flags is not { } flags)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        int fd = Open(path, flags.NonBlock | flags.CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (!File.Exists(path))
            {
                throw new FileNotFoundException($"Could not find file '{path}'.", path);
            }
            throw new IOException($"Could not open '{path}' (error {errno}).");
        }
        // The handle is closed by the stream made from it, or below when that fails.
#pragma warning disable CA2000
        var handle = new SafeFileHandle(fd, ownsHandle: true);
#pragma warning restore CA2000
        try
        {
            // A regular file seeks; a FIFO or a terminal does not. The runtime asks the system, not the name.
            var stream = new FileStream(handle, FileAccess.Read);
            if (stream.CanSeek)
            {
                return stream;
            }
            stream.Dispose();
            return null;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Flushes a folder's entries (renames, new names) to disk. Best effort: a failure is ignored.</summary>
    public static void SyncFolder(string folder)
    {
        if (s_flags is not { } flags)
        {
            return;
        }
        // A folder opens read-only like a file; its descriptor is all fsync needs.
        int fd = Open(folder, flags.CloseOnExec);
        if (fd < 0)
        {
            return;
        }
        _ = FileSync(fd);
        _ = Close(fd);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int FileSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Close(int fd);

    private readonly record struct Flags(int NonBlock, int CloseOnExec);
}
