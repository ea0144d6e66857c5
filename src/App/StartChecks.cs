using Streetline.Platform.Core;
using Streetline.Platform.Input;
using Streetline.Platform.Logging;
using Streetline.Platform.Persistence;
using Streetline.Scenes.Catalog;

namespace Streetline.App;

/// <summary>
/// What the command line names is checked before anything starts: the scene, the script, the data folder, the
/// screenshot folder, the track file and the display. Each check gives one line that says what is wrong, or null.
/// </summary>
public static class StartChecks
{
    /// <summary>What a window run prints where no display can be opened.</summary>
    public const string NoDisplay = "no display: run with --headless, or under xvfb-run";

    /// <summary>Every scene --scene can start, in the catalog's order.</summary>
    public static IReadOnlyList<string> SceneNames()
    {
        // A throwaway engine in memory only: registering builds nothing.
        using var engine = new Engine(new EngineOptions { Log = new Log() });
        SceneCatalog.RegisterAll(engine.Scenes);
        return engine.Scenes.Names;
    }

    /// <summary>The scene asked for, when there is none of that name.</summary>
    public static string? Scene(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Scene is null)
        {
            return null;
        }
        var names = SceneNames();
        if (names.Contains(options.Scene, StringComparer.Ordinal))
        {
            return null;
        }
        string list = string.Join(", ", names);
        return string.IsNullOrWhiteSpace(options.Scene)
            ? $"Option --scene needs a scene name: {list}."
            : $"There is no scene named '{options.Scene}'. Scenes: {list}.";
    }

    /// <summary>Reads the script file; the reason it cannot be used goes to <paramref name="problem"/>.</summary>
    public static InputScript? Script(AppOptions options, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(options);
        problem = null;
        if (options.ScriptFile is not { } path)
        {
            return new InputScript();
        }
        if (Directory.Exists(path))
        {
            problem = $"Option --script: {path} is a folder, not a script file.";
            return null;
        }
        if (!File.Exists(path))
        {
            problem = $"Option --script: there is no file {path}.";
            return null;
        }
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxScriptBytes)
            {
                problem = $"Option --script: {path} is {info.Length} bytes long; a script is at most {MaxScriptBytes}.";
                return null;
            }
            return InputScript.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"Option --script: {path} cannot be read: {e.Message}";
        }
        catch (FormatException e)
        {
            // The parser's message names the line, shows it and says why it is not an event.
            problem = $"Option --script: {path}: {e.Message}";
        }
        return null;
    }

    /// <summary>A script is a list of input events; anything this large was not written as one.</summary>
    public const long MaxScriptBytes = 16 * 1024 * 1024;

    /// <summary>Opens the data folder, making it when it does not exist yet; the reason it cannot goes to <paramref name="problem"/>.</summary>
    public static DataFolder? DataFolder(AppOptions options, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(options);
        problem = null;
        string path;
        try
        {
            path = Platform.Persistence.DataFolder.ResolvePath(options.DataDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"The data folder '{options.DataDir}' is not a usable path: {e.Message}";
            return null;
        }
        string named = options.DataDir is null ? $"The data folder {path}" : $"Option --data-dir: {path}";
        if (File.Exists(path))
        {
            problem = $"{named} is a file, not a folder.";
            return null;
        }
        try
        {
            return new DataFolder(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{named} cannot be made: {e.Message}";
            return null;
        }
    }

    /// <summary>The screenshot folder is made and written to once, so that a bad folder stops the run before its first frame.</summary>
    public static string? ScreenshotFolder(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.ScreenshotDir is not { } folder || options.Headless)
        {
            return null;
        }
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".streetline-write-test-{Environment.ProcessId}");
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Option --screenshot: cannot write into {folder}: {e.Message}";
        }
    }

    /// <summary>The track file a scene is to show or race, when it is not a readable file.</summary>
    public static string? TrackFile(string? scene, string? path)
    {
        if (path is null)
        {
            return null;
        }
        if (Directory.Exists(path))
        {
            return $"--scene {scene}: {path} is a folder, not a track file.";
        }
        return File.Exists(path) ? null : $"--scene {scene}: there is no file {path}.";
    }

    /// <summary>
    /// A window needs a display: on Linux and the other Unix desktops an X or Wayland one named in the environment.
    /// Without it the window library would crash the process, so the run stops with <see cref="NoDisplay"/>.
    /// </summary>
    public static string? Display(Func<string, string?>? environment = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }
        bool real = environment is null;
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
        {
            return null;
        }
        if (string.IsNullOrEmpty(environment("DISPLAY")))
        {
            return NoDisplay;
        }
        // A display that is named but not there (a stopped X server) crashes the window library just the same.
        return !real || X11.CanOpenDisplay(environment("DISPLAY")!) ? null : NoDisplay;
    }

    /// <summary>Asks the X library whether the display named in the environment answers.</summary>
    private static class X11
    {
        // A busy server can turn a connection away for a moment; only a display that never answers is missing.
        private const int Attempts = 3;
        private static readonly TimeSpan RetryWait = TimeSpan.FromMilliseconds(100);

        public static bool CanOpenDisplay(string name)
        {
            try
            {
                for (int attempt = 0; attempt < Attempts; attempt++)
                {
                    if (attempt > 0)
                    {
                        Thread.Sleep(RetryWait);
                    }
                    var display = XOpenDisplay(name);
                    if (display != IntPtr.Zero)
                    {
                        _ = XCloseDisplay(display);
                        return true;
                    }
                }
                return false;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without the X library the window library cannot use X either; let it report for itself.
                return true;
            }
        }

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        [System.Runtime.InteropServices.DefaultDllImportSearchPaths(System.Runtime.InteropServices.DllImportSearchPath.SafeDirectories)]
        private static extern IntPtr XOpenDisplay([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        [System.Runtime.InteropServices.DefaultDllImportSearchPaths(System.Runtime.InteropServices.DllImportSearchPath.SafeDirectories)]
        private static extern int XCloseDisplay(IntPtr display);
    }
}
