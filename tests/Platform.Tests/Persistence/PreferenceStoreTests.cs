/*
 * Checks that preferences keep their values and types across a restart, that damaged files cost as
 * little as possible, and that the data folder picks and guards its paths. Restarts are played by
 * building a second PreferenceStore over the same temporary folder, so those checks read what
 * reached the disk and not what the first store held in memory. Damaged files are written by hand
 * before the store is built, because loading happens in its constructor.
 */
using Streetline.Platform.Hosting;
using Streetline.Platform.Logging;
using Streetline.Platform.Persistence;

namespace Streetline.Platform.Tests.Persistence;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("streetline-prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ValuesSurviveARestartWithTheirTypes()
    {
        // The block ends, and disposes the host, before the second store reads the file.
        using (var host = new HeadlessHost(new DataFolder(_dir)))
        {
            var prefs = host.Engine.Prefs;
            prefs.SetInt("RaceLevel", 3);
            prefs.SetFloat("TotalDrift", 1234.5678f);
            prefs.SetString("PlayerName", "ALEX \"THE\" ÜBER");
            // Zero is also what GetInt returns for a missing key, so this one is checked with
            // HasKey.
            prefs.SetInt("AutoStart", 0);
            // JSON has no number literal for infinity, so the store needs another way to write it.
            prefs.SetFloat("odd", float.PositiveInfinity);
            host.Run(1);
        }
        var store = new PreferenceStore(new DataFolder(_dir), new Log());
        Assert.Equal(3, store.GetInt("RaceLevel"));
        // Compared without tolerance: the text on disk must give back the identical float.
        Assert.Equal(1234.5678f, store.GetFloat("TotalDrift"));
        Assert.Equal("ALEX \"THE\" ÜBER", store.GetString("PlayerName"));
        Assert.True(store.HasKey("AutoStart"));
        Assert.Equal(float.PositiveInfinity, store.GetFloat("odd"));
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json.tmp")));
    }

    [Fact]
    public void ReadsAreTypedAndDefaultsApply()
    {
        var store = new PreferenceStore();
        store.SetInt("KM", 1);
        // A key held as another type counts as absent: the int 1 is not converted and the caller's
        // default comes back.
        Assert.Equal(5f, store.GetFloat("KM", 5f));
        Assert.Equal("x", store.GetString("KM", "x"));
        Assert.Equal(1, store.GetInt("KM", 7));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(1, store.GetInt("missing", 1));
        // Deleting a key that does not exist must not throw.
        store.DeleteKey("missing");
        store.DeleteKey("KM");
        Assert.False(store.HasKey("KM"));
        Assert.False(store.HasKey("km"));
    }

    /// <summary>
    /// Covers broken syntax, a root that is not an object, a value of the wrong type, a number
    /// beyond int's 2147483647 and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"int\": {\"a\": \"text\"}}")]
    [InlineData("{\"int\": {\"a\": 99999999999}}")]
    [InlineData("")]
    public void ADamagedFileIsLoggedAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), content);
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        var store = new PreferenceStore(new DataFolder(_dir), log);
        Assert.Empty(store.Keys);
        Assert.Single(memory.Messages(LogLevel.Warning));
        // After a failed load the store must still be usable, and the next flush replaces the
        // damaged file.
        store.SetInt("Player", 2);
        store.Flush();
        Assert.Equal(2, new PreferenceStore(new DataFolder(_dir), log).GetInt("Player"));
    }

    [Fact]
    public void AnUnreadableValueCostsOnlyItsOwnKey()
    {
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{\"int\": {\"KM\": \"yes\", \"RaceLevel\": 4}, \"float\": {\"TotalDrift\": 12.5, \"BestFly\": true}}");
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        var store = new PreferenceStore(new DataFolder(_dir), log);
        // Sorted ordinally so the check does not depend on the order in which Keys yields them.
        Assert.Equal(["RaceLevel", "TotalDrift"], store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(4, store.GetInt("RaceLevel"));
        Assert.Equal(12.5f, store.GetFloat("TotalDrift"));
        // One warning for each dropped key: KM is text among ints and BestFly a bool among floats.
        Assert.Equal(2, memory.Messages(LogLevel.Warning).Count());
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/file")]
    [InlineData("..")]
    [InlineData("")]
    public void TheDataFolderRefusesNamesThatLeaveIt(string name)
    {
        var folder = new DataFolder(_dir);
        // Throws accepts exactly ArgumentException, not a type derived from it.
        Assert.Throws<ArgumentException>(() => folder.FilePath(name));
    }

    [Fact]
    public void DataFolderIsChosenByOverrideThenEnvironment()
    {
        // Lookups go through a delegate over this dictionary, so the machine's real environment
        // has no influence.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = "/xdg" };
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        Assert.Equal("/xdg/streetline", DataFolder.ResolvePath(null, k => env.GetValueOrDefault(k)));
        env["XDG_DATA_HOME"] = null;
        Assert.Equal("/home/p/.local/share/streetline", DataFolder.ResolvePath(null, k => env.GetValueOrDefault(k)));
        // The dedicated variable wins over both others and is used as it stands, with no subfolder
        // added.
        env[DataFolder.EnvironmentVariable] = "/custom";
        Assert.Equal("/custom", DataFolder.ResolvePath(null, k => env.GetValueOrDefault(k)));
        Assert.Equal("/given", DataFolder.ResolvePath("/given", k => env.GetValueOrDefault(k)));
    }
}
