using System.Diagnostics;

namespace Streetline.Game.Tests.Support;

/// <summary>Makes a named pipe, the kind of path that hangs a blocking open until some other process writes to it.</summary>
public static class Fifo
{
    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    public static void Make(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
