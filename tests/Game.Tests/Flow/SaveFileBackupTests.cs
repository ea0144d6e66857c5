using System.Text;
using Streetline.Game.Tests.Support;
using Streetline.Platform.Logging;
using Profile = Streetline.Game.Flow.PlayerProfile;

namespace Streetline.Game.Tests.Flow;

/// <summary>
/// Damage never costs the player what the last good save held: renamed members are damage, every save keeps the
/// previous good file as a backup, a damaged file is kept aside and the backup loaded, and odd entries in place of
/// the file (a folder, a FIFO) are damage too, never a throw or a hang.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SaveFileBackupTests : IDisposable
{
    private readonly ProfileFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>One flipped bit in a member name, in the first (levels) or the last (cars) dictionary or in a list.</summary>
    [Theory]
    [InlineData("KeyValuePairs", "KeyValuePaire", true)]
    [InlineData("KeyValuePairs", "KeyValuePaire", false)]
    [InlineData("HashSize", "HashSiza", true)]
    [InlineData("HashSize", "HashSiza", false)]
    [InlineData("Comparer", "Cnmparer", false)]
    [InlineData("_items", "_itemr", false)]
    [InlineData("_size", "_sizd", false)]
    public void A_misnamed_member_is_damage_not_an_empty_value(string member, string renamed, bool first)
    {
        WriteGoodFile();
        var bytes = File.ReadAllBytes(_fx.FilePath);
        File.WriteAllBytes(_fx.FilePath, Rename(bytes, member, renamed, first));
        ProfileFixture.ForgetValues();

        Profile.Load();

        Assert.Equal(1, _fx.DamageReports);
        Assert.Single(DamagedFiles());
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_backup_loaded_once_with_a_notice()
    {
        WriteGoodFile();
        Profile.AddCoins(500);
        var lastGood = File.ReadAllBytes(_fx.FilePath);
        // The backup holds the save before the last one.
        Assert.NotEqual(lastGood, File.ReadAllBytes(_fx.Temp.File(Profile.BackupFileName)));
        var damaged = Rename(lastGood, "KeyValuePairs", "KeyValuePaire", first: false);
        File.WriteAllBytes(_fx.FilePath, damaged);
        ProfileFixture.ForgetValues();

        Profile.Load();

        Assert.Equal(1, _fx.DamageReports);
        Assert.Equal(1200, Profile.PlayerCoins);
        Assert.Equal([3, 4], Profile.CarCustomizationData.Keys.Order());
        Assert.Equal([1, 2], Profile.CarCustomizationData[4].OwnedTires);
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(DamagedFiles())));
        Assert.Equal(Profile.RestoredNotice, Profile.TakeDamageNotice());
        Assert.Null(Profile.TakeDamageNotice());

        // The restored values are the file again: the next run reads them without a report.
        ProfileFixture.ForgetValues();
        Profile.Load();
        Assert.Equal((1, 1200), (_fx.DamageReports, Profile.PlayerCoins));
        Assert.False(Profile.HasDamageNotice);
    }

    [Fact]
    public void With_a_damaged_backup_too_the_values_read_so_far_are_kept()
    {
        WriteGoodFile();
        Profile.AddCoins(500);
        File.WriteAllBytes(_fx.Temp.File(Profile.BackupFileName), [1, 2, 3]);
        var cut = File.ReadAllBytes(_fx.FilePath);
        File.WriteAllBytes(_fx.FilePath, cut[..(cut.Length - 10)]);
        ProfileFixture.ForgetValues();

        Profile.Load();

        Assert.Equal(1, _fx.DamageReports);
        Assert.Equal(1700, Profile.PlayerCoins);
        Assert.Empty(Profile.CarCustomizationData);
        Assert.Equal(Profile.NotRestoredNotice, Profile.TakeDamageNotice());
    }

    [Fact]
    public void A_save_over_a_damaged_file_leaves_the_good_backup_alone()
    {
        WriteGoodFile();
        Profile.AddCoins(500);
        var backup = File.ReadAllBytes(_fx.Temp.File(Profile.BackupFileName));
        File.WriteAllBytes(_fx.FilePath, [0, 1, 2]);

        Profile.AddCoins(1);

        Assert.Equal(backup, File.ReadAllBytes(_fx.Temp.File(Profile.BackupFileName)));
    }

    [Fact]
    public void Ids_out_of_range_are_dropped_with_one_line_and_the_rest_kept()
    {
        Profile.CarCustomizationData = new()
        {
            [int.MaxValue] = ProfileFixture.Car(1f, 1f, 1f, 0, 0),
            [2] = ProfileFixture.Car(0.5f, 0.5f, 0.5f, -1, 0, -1, 3),
        };
        Profile.LastTires = -7;
        Profile.Save();
        ProfileFixture.ForgetValues();

        Profile.Load();
        Profile.Load();

        Assert.Equal(0, _fx.DamageReports);
        var car = Assert.Single(Profile.CarCustomizationData);
        Assert.Equal(2, car.Key);
        Assert.Equal([0, 3], car.Value.OwnedTires);
        Assert.Equal((0, 0), (car.Value.LastTires, Profile.LastTires));
        var line = Assert.Single(_fx.Memory.Messages(LogLevel.Warning), m => m.Contains("out of range", StringComparison.Ordinal));
        Assert.Contains("car 2147483647", line, StringComparison.Ordinal);
        Assert.Contains("owned wheel -1 of car 2", line, StringComparison.Ordinal);
    }

    public static TheoryData<string> OddEntries => ["folder", "fifo", "tmp folder", "tmp fifo", "backup fifo"];

    [SkippableTheory]
    [MemberData(nameof(OddEntries))]
    public void An_odd_entry_in_the_data_folder_neither_throws_nor_hangs(string entry)
    {
        Skip.If(entry.Contains("fifo", StringComparison.Ordinal) && !Fifo.Supported, "no FIFOs here");
        WriteGoodFile();
        Profile.AddCoins(1);
        string path = entry switch
        {
            "folder" or "fifo" => _fx.FilePath,
            "backup fifo" => _fx.Temp.File(Profile.BackupFileName),
            _ => _fx.FilePath + ".tmp",
        };
        if (entry is "folder" or "fifo")
        {
            File.Delete(path);
        }
        else if (entry == "backup fifo")
        {
            File.Delete(path);
        }
        if (entry.Contains("folder", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(Path.Combine(path, "inside"));
        }
        else
        {
            Fifo.Make(path);
        }
        ProfileFixture.ForgetValues();

        var load = Task.Run(() =>
        {
            Profile.Load();
            Profile.AddCoins(1);
        });

        Assert.True(load.Wait(TimeSpan.FromSeconds(10)), "the load hung");
        Assert.Null(load.Exception);
        bool mainWasOdd = entry is "folder" or "fifo";
        Assert.Equal(mainWasOdd ? 1 : 0, _fx.DamageReports);
        // A folder or FIFO in the file's place is kept aside and the backup (the save before the last) loaded.
        Assert.Equal(mainWasOdd ? 1201 : 1202, Profile.PlayerCoins);
        Assert.True(new FileInfo(_fx.FilePath).Length > 0);
        if (entry.Contains("folder", StringComparison.Ordinal))
        {
            // Nothing of the player's is deleted: the folder and what it held survive under another name.
            Assert.Single(Directory.GetDirectories(_fx.Temp.Path, "*", SearchOption.AllDirectories), d => d.EndsWith("inside", StringComparison.Ordinal));
        }
    }

    /// <summary>Levels and two cars, saved once: 1200 coins.</summary>
    private static void WriteGoodFile()
    {
        Profile.CompletedLevels = new() { [1] = 2 };
        Profile.PlayerCoins = 200;
        Profile.CarCustomizationData = new()
        {
            [3] = ProfileFixture.Car(0.2f, 0.3f, 0.4f, 0, 0),
            [4] = ProfileFixture.Car(0.9f, 0.1f, 0.1f, 2, 1, 2),
        };
        Profile.Save();
        Profile.PlayerCoins = 1200;
        Profile.Save();
    }

    private IEnumerable<string> DamagedFiles() =>
        Directory.GetFileSystemEntries(_fx.Temp.Path, Profile.FileName + ".damaged-*");

    /// <summary>Renames a member: the name as a whole length-prefixed string, not a part of a type name.</summary>
    private static byte[] Rename(byte[] bytes, string member, string renamed, bool first)
    {
        byte[] find = [(byte)member.Length, .. Encoding.ASCII.GetBytes(member)];
        int at = first ? bytes.AsSpan().IndexOf(find) : bytes.AsSpan().LastIndexOf(find);
        Assert.True(at >= 0, $"{member} not found in the fixture");
        var patched = bytes.ToArray();
        Encoding.ASCII.GetBytes(renamed).CopyTo(patched, at + 1);
        return patched;
    }
}
