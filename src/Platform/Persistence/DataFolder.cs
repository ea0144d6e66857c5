namespace Streetline.Platform.Persistence;

/// <summary>
/// The game's persistent data folder: file create, open, exists and delete by plain file name. Names are checked so
/// that no caller can reach outside the folder.
/// </summary>
public sealed class DataFolder
{
    public const string EnvironmentVariable = "STREETLINE_DATA_DIR";

    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(Path);
    }

    /// <summary>Absolute path of the folder, without a trailing separator.</summary>
    public string Path { get; }

    /// <summary>
    /// The folder chosen by, in order: the explicit override (--data-dir), STREETLINE_DATA_DIR, $XDG_DATA_HOME/streetline,
    /// ~/.local/share/streetline; on Windows and macOS the platform's application data folder.
    /// </summary>
    public static string ResolvePath(string? overridePath, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return System.IO.Path.GetFullPath(overridePath);
        }
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return System.IO.Path.GetFullPath(fromEnvironment);
        }
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return System.IO.Path.Combine(
                Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Streetline");
        }
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            return System.IO.Path.Combine(xdg, "streetline");
        }
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return System.IO.Path.Combine(home, ".local", "share", "streetline");
    }

    /// <summary>Full path of a file in the folder. Only plain names are accepted (no separators, no "..").</summary>
    public string FilePath(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName)
            || fileName is "." or ".."
            || fileName.IndexOfAny(['/', '\\', '\0']) >= 0
            || fileName.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        }
        return System.IO.Path.Combine(Path, fileName);
    }

    public bool Exists(string fileName) => File.Exists(FilePath(fileName));

    public void Delete(string fileName) => File.Delete(FilePath(fileName));

    /// <summary>Creates or truncates the file for writing.</summary>
    public FileStream Create(string fileName) => new(FilePath(fileName), FileMode.Create, FileAccess.Write, FileShare.None);

    public FileStream OpenRead(string fileName) => new(FilePath(fileName), FileMode.Open, FileAccess.Read, FileShare.Read);

    /// <summary>
    /// Writes a whole file so that a crash or a full disk never leaves it half written: the bytes go to a temporary
    /// file beside it, are flushed to disk, and the temporary file then replaces the old one.
    /// </summary>
    public void WriteAtomically(string fileName, Action<Stream> write)
    {
        var target = FilePath(fileName);
        var temporary = target + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
