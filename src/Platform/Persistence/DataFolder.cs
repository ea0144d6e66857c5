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

    /// <summary>True for a file (of any kind but a folder) under this name.</summary>
    public bool Exists(string fileName) => File.Exists(FilePath(fileName));

    /// <summary>True when anything at all stands under this name: a file, a folder, a FIFO.</summary>
    public bool EntryExists(string fileName)
    {
        var path = FilePath(fileName);
        return File.Exists(path) || Directory.Exists(path);
    }

    public void Delete(string fileName) => File.Delete(FilePath(fileName));

    /// <summary>Creates or truncates the file for writing.</summary>
    public FileStream Create(string fileName) => new(FilePath(fileName), FileMode.Create, FileAccess.Write, FileShare.None);

    /// <summary>
    /// Opens a regular file for reading. Anything else under the name (a folder, a FIFO, a device) throws
    /// <see cref="InvalidDataException"/> without ever waiting on it.
    /// </summary>
    public FileStream OpenRead(string fileName) =>
        UnixFiles.OpenRegularForRead(FilePath(fileName))
        ?? throw new InvalidDataException($"{fileName} is not a regular file.");

    /// <summary>
    /// Renames whatever stands under <paramref name="fileName"/> (a file, a folder, a FIFO) to
    /// <paramref name="asideName"/> in the same folder, and syncs the folder. Throws when the rename fails.
    /// </summary>
    public void MoveAside(string fileName, string asideName)
    {
        var from = FilePath(fileName);
        var to = FilePath(asideName);
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to);
        }
        UnixFiles.SyncFolder(Path);
    }

    /// <summary>
    /// Writes a whole file so that a crash or a full disk never leaves it half written: the bytes go to a temporary
    /// file beside it, are flushed to disk, the temporary file then replaces the old one and the folder is synced,
    /// so the new name is on disk when this returns.
    /// </summary>
    public void WriteAtomically(string fileName, Action<Stream> write)
    {
        var target = FilePath(fileName);
        var temporary = target + ".tmp";
        ClearTemporary(fileName + ".tmp");
        try
        {
            // CreateNew never opens what stands there: a FIFO put in its place since the clearing fails at once.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
            UnixFiles.SyncFolder(Path);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// A temporary file left by an interrupted write is removed (unlinking never opens it, so a FIFO is harmless). A
    /// folder under that name is not ours to delete: it is moved aside under a dated name.
    /// </summary>
    private void ClearTemporary(string temporaryName)
    {
        var path = FilePath(temporaryName);
        if (Directory.Exists(path))
        {
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string aside = temporaryName + ".folder-" + stamp;
            for (int n = 2; EntryExists(aside); n++)
            {
                aside = temporaryName + ".folder-" + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            Directory.Move(path, FilePath(aside));
        }
        else
        {
            File.Delete(path);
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
