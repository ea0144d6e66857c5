using Streetline.Platform.Persistence;

namespace Streetline.Game.Tests.Support;

/// <summary>A fresh data folder under the temp directory, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    // Every save syncs the file and its folder to disk; in memory those syncs cost next to nothing, and the damaged
    // file corpus saves and loads thousands of times.
    private const string MemoryFolder = "/dev/shm";

    public TempFolder()
    {
        string root = Directory.Exists(MemoryFolder) ? MemoryFolder : System.IO.Path.GetTempPath();
        Path = System.IO.Path.Combine(root, "streetline-tests", Guid.NewGuid().ToString("N"));
        Folder = new DataFolder(Path);
    }

    public string Path { get; }

    public DataFolder Folder { get; }

    public string File(string name) => Folder.FilePath(name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
