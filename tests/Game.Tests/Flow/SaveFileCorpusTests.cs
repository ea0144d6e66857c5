/*
 * Builds damaged variants of one valid profile file, loads each with a valid backup in the same
 * folder, and sorts the result into a named outcome. Saved produces the file bytes and a text form
 * of the values they hold, Corpus yields the damaged variants one at a time, and Outcome prepares
 * the folder, loads and classifies. The profile is static state shared by these steps, so values
 * must be captured before they are forgotten, and forgotten before the next load. The run fails
 * when a load throws, or when it yields values that none of the known explanations covers.
 */
using System.Text;
using Streetline.Game.Tests.Support;
using Streetline.Platform.Logging;
using Xunit.Abstractions;
using Profile = Streetline.Game.Flow.PlayerProfile;

namespace Streetline.Game.Tests.Flow;

/// <summary>
/// A corpus of damaged save files loaded through the real load path with a good backup beside them: cuts, one-bit
/// flips, renamed members and odd entries. No case may throw or read as other values unnoticed; the outcome counts
/// are printed for the record. Every bit of every byte is flipped with STREETLINE_FULL_CORPUS=1 (30,000 loads, about
/// a minute and a half); otherwise every bit of every 23rd byte and of every member name.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SaveFileCorpusTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Names searched for in the good file, both to rename them and to choose bytes for flipping. A
    /// name that does not occur there simply adds no case.
    /// </summary>
    private static readonly string[] MemberNames =
    [
        "Version", "Comparer", "HashSize", "KeyValuePairs", "key", "value", "m_value", "_items", "_size", "_version",
        "TiresID", "BodyR", "BodyG", "BodyB", "OwnedTires", "LastTires",
    ];

    /// <summary>
    /// Wheel lists by car id. Saved writes them and Values compares against them, so both must use
    /// this one table. A list may not be empty, because Saved takes its last item as the car's
    /// LastTires.
    /// </summary>
    private static readonly Dictionary<int, int[]> GoodTires = new() { [0] = [0], [4] = [0, 1, 2] };

    private readonly ProfileFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void No_damaged_file_crashes_or_escapes_and_each_is_recovered_from_the_backup()
    {
        // The two files differ in their coins alone, 1200 against 200, which is enough for the
        // value text to show which of them was loaded.
        var (good, goodValues) = Saved(1200);
        var (backup, backupValues) = Saved(200);
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var escapes = new List<string>();
        foreach (var (name, bytes) in Corpus(good))
        {
            // These two cases are not byte contents but kinds of directory entry, so their names
            // are passed on and their empty byte arrays go unused.
            string outcome = Outcome(bytes, name == "folder" || name == "fifo" ? name : null, backup, goodValues, backupValues);
            counts[outcome] = counts.GetValueOrDefault(outcome) + 1;
            if (outcome is "crash" or "escape")
            {
                escapes.Add($"{name}: {outcome}");
            }
        }
        foreach (var (outcome, count) in counts)
        {
            output.WriteLine($"{outcome}: {count}");
        }
        Assert.Empty(escapes);
        // Guards against a run that passes without testing recovery, for instance if the cases
        // stopped being noticed as damaged or the corpus became nearly empty.
        Assert.True(counts.GetValueOrDefault("recovered from backup") > 100);
    }

    private string Outcome(byte[] bytes, string? odd, byte[] backup, string goodValues, string backupValues)
    {
        // A load can leave rewritten files behind, and the folder case leaves a directory where
        // the next case wants a file, so the folder is emptied first. Directories need their own
        // call because File.Delete does not remove them.
        foreach (var entry in Directory.GetFileSystemEntries(_fx.Temp.Path))
        {
            if (Directory.Exists(entry))
            {
                Directory.Delete(entry, recursive: true);
            }
            else
            {
                File.Delete(entry);
            }
        }
        File.WriteAllBytes(_fx.Temp.File(Profile.BackupFileName), backup);
        if (odd == "folder")
        {
            Directory.CreateDirectory(_fx.FilePath);
        }
        else if (odd == "fifo")
        {
            if (!Fifo.Supported)
            {
                // Without named pipes on this platform there is nothing to load, so the case is
                // counted with the harmless ones.
                return "clean";
            }
            Fifo.Make(_fx.FilePath);
        }
        else
        {
            File.WriteAllBytes(_fx.FilePath, bytes);
        }
        // Without this, a load that read nothing would leave the previous case's values in the
        // static profile and could pass as a good read.
        ProfileFixture.ForgetValues();
        Profile.TakeDamageNotice();
        int reportsBefore = _fx.DamageReports;
        // The search for warnings further down goes through the log, so messages from the previous
        // case must be gone before the load.
        _fx.Memory.Clear();
        try
        {
            Profile.Load();
        }
        catch (Exception)
        {
            return "crash";
        }
        string values = Values();
        if (_fx.DamageReports > 0)
        {
            // A reported load has two accepted ends: the values equal the backup's, or they are
            // something else and the file was reported all the same. Neither counts as an escape,
            // because the damage did not go unnoticed.
            return values == backupValues ? "recovered from backup" : "recovered by the rewrite";
        }
        if (values == goodValues)
        {
            return "clean";
        }
        if (_fx.Memory.Messages(LogLevel.Warning).Any(m => m.Contains("out of range", StringComparison.Ordinal)))
        {
            return "ids out of range dropped";
        }
        // A flip inside a stored number gives another valid file; the format has no checksum to tell them apart. A
        // list's size is such a number too: a list may hold spare room, so a smaller size is a valid shorter list.
        using var written = new MemoryStream();
        Profile.WriteTo(written);
        // If writing the loaded values gives back exactly the damaged bytes, the file was a
        // well-formed save of those values and nothing in it was misread.
        if (written.ToArray().AsSpan().SequenceEqual(bytes))
        {
            return "a stored number read as flipped";
        }
        // With the size of the list 0, 1, 2 flipped from 3 to 2, the car reads as 0, 1. That is a
        // prefix of the good list, so the text matches again once the full list is put back. A
        // difference anywhere else remains and is an escape.
        return Values(tiresAsPrefix: true) == goodValues ? "a list size read as flipped" : "escape";
    }

    private static IEnumerable<(string Name, byte[] Bytes)> Corpus(byte[] good)
    {
        for (int length = 0; length < good.Length; length += 3)
        {
            yield return ($"cut {length}", good[..length]);
        }
        bool full = Environment.GetEnvironmentVariable("STREETLINE_FULL_CORPUS") == "1";
        var names = NamePositions(good);
        for (int at = 0; at < good.Length; at++)
        {
            // Sampling takes offsets 0, 23, 46 and so on, plus the letters of the known names.
            // Each chosen offset gives eight cases, one per bit.
            if (!full && at % 23 != 0 && !names.Contains(at))
            {
                continue;
            }
            for (int bit = 0; bit < 8; bit++)
            {
                var flipped = good.ToArray();
                flipped[at] ^= (byte)(1 << bit);
                yield return ($"flip {at}.{bit}", flipped);
            }
        }
        foreach (var member in MemberNames)
        {
            // The length byte in front ties the match to a whole stored string: 3 followed by
            // "key" does not match inside a longer name.
            byte[] find = [(byte)member.Length, .. Encoding.ASCII.GetBytes(member)];
            for (int at = good.AsSpan().IndexOf(find); at >= 0; at = NextIndex(good, find, at))
            {
                var renamed = good.ToArray();
                // Offset at holds the length byte, so at + 1 is the first letter. Overwriting it
                // keeps the length correct, and the name is the only thing wrong.
                renamed[at + 1] = (byte)'X';
                yield return ($"rename {member} at {at}", renamed);
            }
        }
        yield return ("folder", []);
        yield return ("fifo", []);
        yield return ("zeros", new byte[good.Length]);
        // Half the file followed by the whole file, so a valid start breaks off into a second
        // start.
        yield return ("doubled", [.. good[..(good.Length / 2)], .. good]);
    }

    private static HashSet<int> NamePositions(byte[] good)
    {
        var positions = new HashSet<int>();
        foreach (var member in MemberNames)
        {
            byte[] find = [(byte)member.Length, .. Encoding.ASCII.GetBytes(member)];
            for (int at = good.AsSpan().IndexOf(find); at >= 0; at = NextIndex(good, find, at))
            {
                // Starts one past the match to leave out the length byte: for "BodyR" found at 40
                // this adds 41 to 45.
                positions.UnionWith(Enumerable.Range(at + 1, member.Length));
            }
        }
        return positions;
    }

    private static int NextIndex(byte[] bytes, byte[] find, int after)
    {
        // The search runs on a slice, so its result counts from after + 1 and must be shifted
        // back. With after 10 and a hit at 4 in the slice, the position is 15. The -1 for no hit
        // is kept apart, since shifting it would return after itself and the callers' loops would
        // not end.
        int next = bytes.AsSpan(after + 1).IndexOf(find);
        return next < 0 ? -1 : after + 1 + next;
    }

    private static (byte[] Bytes, string Values) Saved(int coins)
    {
        Profile.CompletedLevels = new() { [1] = 2, [5] = 1 };
        Profile.PlayerCoins = coins;
        Profile.GameProgress = 12.5f;
        Profile.LastTires = 1;
        // The first colour is 0.2 for car 0 and 1.0 for car 4, so mixed-up cars show in the text.
        // The wheel list is copied, which keeps GoodTires apart from the profile's own lists.
        Profile.CarCustomizationData = GoodTires.ToDictionary(
            p => p.Key, p => ProfileFixture.Car(0.2f * (p.Key + 1), 0.3f, 0.4f, p.Value[^1], [.. p.Value]));
        using var stream = new MemoryStream();
        Profile.WriteTo(stream);
        // Must come before ForgetValues, which drops the values this text describes.
        var values = Values();
        ProfileFixture.ForgetValues();
        return (stream.ToArray(), values);
    }

    /// <summary>The values as text; with <paramref name="tiresAsPrefix"/> each wheel list is replaced by the good file's.</summary>
    private static string Values(bool tiresAsPrefix = false)
    {
        var text = new StringBuilder();
        text.Append(string.Join(",", Profile.CompletedLevels.OrderBy(p => p.Key)));
        text.Append($"|{Profile.PlayerCoins}|{Profile.GameProgress}|{Profile.LastTires}|");
        foreach (var (id, car) in Profile.CarCustomizationData.OrderBy(p => p.Key))
        {
            // An empty list also counts as a prefix. A list that differs in an item, or is longer
            // than the good one, is printed as it was read.
            IEnumerable<int> tires = tiresAsPrefix && GoodTires.TryGetValue(id, out var good) && good.Take(car.OwnedTires.Count).SequenceEqual(car.OwnedTires)
                ? good
                : car.OwnedTires;
            text.Append($"{id}:{car.TiresID},{car.BodyR},{car.BodyG},{car.BodyB},{car.LastTires},[{string.Join(",", tires)}];");
        }
        return text.ToString();
    }
}
