/*
 * Puts obstacles into a real temporary folder and checks what DataFolder and PreferenceStore leave
 * on disk, return and log. The constructor attaches a memory sink to the log before a test builds
 * a store, since loading in the store's constructor may already warn. Tests then count those
 * warnings, and Dispose removes the folder with all that was put in it.
 */
using System.Diagnostics;
using Streetline.Platform.Logging;
using Streetline.Platform.Persistence;

namespace Streetline.Platform.Tests.Persistence;

/// <summary>
/// The data folder in odd states: folders and FIFOs where files belong, a write that fails half way, oversized and
/// unwritable preference files. Nothing may throw out of a load, hang on a FIFO or flood the log.
/// </summary>
public sealed class DataFolderStateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so folder, log and warning counts
    /// start fresh.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("streetline-folder-").FullName;
    private readonly Log _log = new();
    private readonly MemoryLogSink _memory = new();

    public DataFolderStateTests() => _log.AddSink(_memory);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsPath => Path.Combine(_dir, PreferenceStore.FileName);

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_previous_file_whole_and_no_temporary()
    {
        var folder = new DataFolder(_dir);
        folder.WriteAtomically("f.bin", s => s.Write([1, 2, 3]));

        // Two bytes are written before the throw, so the failure comes after the new content has
        // been started.
        var error = Record.Exception(() => folder.WriteAtomically("f.bin", s =>
        {
            s.Write([9, 9]);
            throw new IOException("No space left on device");
        }));

        // IsType wants the exact type: the writer's own exception must reach the caller unwrapped.
        Assert.IsType<IOException>(error);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(folder.FilePath("f.bin")));
        Assert.False(folder.EntryExists("f.bin.tmp"));
    }

    [Fact]
    public void A_folder_left_where_the_temporary_file_goes_is_moved_aside_and_the_write_goes_through()
    {
        var folder = new DataFolder(_dir);
        // The inner folder makes the obstacle non-empty, so a plain non-recursive delete could not
        // clear it.
        Directory.CreateDirectory(Path.Combine(folder.FilePath("f.bin.tmp"), "kept"));

        folder.WriteAtomically("f.bin", s => s.Write([4]));

        Assert.Equal([4], File.ReadAllBytes(folder.FilePath("f.bin")));
        Assert.Single(Directory.GetDirectories(_dir, "f.bin.tmp.folder-*"));
    }

    [SkippableFact]
    public void A_FIFO_is_not_opened_for_reading_but_refused_at_once()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "no FIFOs here");
        var folder = new DataFolder(_dir);
        MakeFifo(folder.FilePath("pipe"));
        MakeFifo(PrefsPath);

        // Opening a FIFO for reading normally blocks until a writer appears, so both reads run on
        // pool threads and a hang becomes a failed assertion.
        var open = Task.Run(() => folder.OpenRead("pipe"));
        var prefs = Task.Run(() => new PreferenceStore(folder, _log));

        // The first task is expected to fault. The empty continuation absorbs that, so Wait
        // reports only whether both ended in time and does not rethrow.
        bool finished = Task.WhenAll(open, prefs).ContinueWith(_ => { }, TaskScheduler.Default).Wait(TimeSpan.FromSeconds(10));

        Assert.True(finished, "a read hung on a FIFO");
        Assert.IsType<InvalidDataException>(open.Exception?.InnerException);
        Assert.Empty(prefs.Result.Keys);
        Assert.Single(_memory.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_value_beyond_the_size_bound_is_dropped_and_the_other_keys_kept()
    {
        string huge = new('x', 30 * 1024 * 1024);
        // Doubled braces stand for single ones in an interpolated string; the result is ordinary
        // JSON with one huge value.
        File.WriteAllText(PrefsPath, $"{{\"int\": {{\"KM\": 1}}, \"string\": {{\"PlayerName\": \"{huge}\", \"Other\": \"ok\"}}}}");

        var store = new PreferenceStore(new DataFolder(_dir), _log);
        // One character over the limit: the set is refused and the loaded "ok" stays. This is the
        // second of the two warnings.
        store.SetString("Other", new string('y', PreferenceStore.MaxStringLength + 1));

        Assert.Equal(["KM", "Other"], store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("ok", store.GetString("Other"));
        Assert.Equal(2, _memory.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void Prefs_that_cannot_be_written_are_warned_about_once_until_a_write_succeeds()
    {
        Directory.CreateDirectory(PrefsPath);
        var store = new PreferenceStore(new DataFolder(_dir), _log);

        for (int frame = 0; frame < 300; frame++)
        {
            store.SetInt("Frame", frame);
            store.Flush();
        }

        // The count covers loading as well as the 300 failed flushes.
        Assert.Single(_memory.Messages(LogLevel.Warning));
        Assert.True(store.IsDirty);
        Directory.Delete(PrefsPath);
        // No value is set again: the store stayed dirty, so this flush alone must write the last
        // one, 299.
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(299, new PreferenceStore(new DataFolder(_dir), _log).GetInt("Frame"));
    }

    private static void MakeFifo(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        process.WaitForExit();
        // Stops the test here if the FIFO was not made, because later checks would then fail for a
        // misleading reason.
        Assert.Equal(0, process.ExitCode);
    }
}
