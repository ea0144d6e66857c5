using System.Runtime.InteropServices;

namespace Streetline.Platform.Raylib.Audio;

/// <summary>
/// Sends what native libraries print to standard output and standard error to /dev/null for as long as it is held.
/// Opening the audio device probes every configured sound card, and on a machine without one the sound library
/// prints a screen of errors about each; the game logs one line of its own instead. Linux only; elsewhere nothing
/// is redirected. Main thread only.
/// </summary>
internal sealed class NativeOutputSilence : IDisposable
{
    private const int StandardOutput = 1;
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    private readonly int _savedOut = -1;
    private readonly int _savedError = -1;

    private NativeOutputSilence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        int sink = Open("/dev/null", WriteOnly);
        if (sink < 0)
        {
            return;
        }
        // What was printed before goes out first, where it belongs.
        _ = FlushAll(IntPtr.Zero);
        _savedOut = Dup(StandardOutput);
        _savedError = Dup(StandardError);
        _ = Dup2(sink, StandardOutput);
        _ = Dup2(sink, StandardError);
        _ = Close(sink);
    }

    public static NativeOutputSilence Begin() => new();

    public void Dispose()
    {
        if (_savedOut < 0 && _savedError < 0)
        {
            return;
        }
        // Buffered native output from inside the silence is dropped with it, not printed after.
        _ = FlushAll(IntPtr.Zero);
        Restore(_savedOut, StandardOutput);
        Restore(_savedError, StandardError);
    }

    private static void Restore(int saved, int target)
    {
        if (saved >= 0)
        {
            _ = Dup2(saved, target);
            _ = Close(saved);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "dup", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Dup2(int fd, int target);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "fflush", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int FlushAll(IntPtr stream);
}
