/*
 * Writes one damaged profile file per case, loads it, and checks the damage report and the file
 * left behind. Damaged turns a case name into bytes, either by cutting or patching the output of
 * ValidFile or by having StandardSerializer write values of the wrong type. Two further tests
 * cover an oversized file and a file that goes wrong partway through. Building a valid file goes
 * through the static profile, so it has to be finished, and its values forgotten, before the load
 * under test.
 */
using System.Text;
using Streetline.Game.Tests.Support;
using Profile = Streetline.Game.Flow.PlayerProfile;

namespace Streetline.Game.Tests.Flow;

/// <summary>Every kind of bad file ends in the recovery path: one error line, a rewritten file, no crash or hang.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SaveFileDamageTests : IDisposable
{
    private readonly ProfileFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Each name must have an arm in the switch of Damaged, which throws for a name it does not
    /// know.
    /// </summary>
    public static TheoryData<string> Damages =>
    [
        "empty", "cut 1", "cut 21", "cut quarter", "cut half", "cut last byte", "random bytes",
        "list as levels", "string keys", "Int64 coins", "Double progress", "string tires",
        "levels as cars", "string values as cars", "renamed member", "huge item count", "size past items",
    ];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_reported_once_and_replaced_by_a_readable_one(string damage)
    {
        File.WriteAllBytes(_fx.FilePath, Damaged(damage));

        Profile.Load();

        Assert.Equal(1, _fx.DamageReports);
        ProfileFixture.ForgetValues();
        Profile.Load();
        // Still 1 after the second load: the file now on disk was read without another report, so
        // the first load must have replaced the damaged one.
        Assert.Equal(1, _fx.DamageReports);
    }

    [Fact]
    public void A_100_MB_file_is_rejected_without_being_read_into_memory()
    {
        using (var file = File.Create(_fx.FilePath))
        {
            // Sets the length without writing any content, so the test itself does not need a 100
            // MB buffer that would spoil the measurement.
            file.SetLength(100L * 1024 * 1024);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();

        Profile.Load();

        // The counter covers the calling thread and does not go down on a collection, so even a
        // buffer freed straight away would show. Reading the file whole would cost 100 MB against
        // the 4 MB allowed.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4L * 1024 * 1024);
        Assert.Equal(1, _fx.DamageReports);
        // The damaged file was 100 MB long, so a length under 4096 shows that it was replaced
        // rather than left in place.
        Assert.True(new FileInfo(_fx.FilePath).Length < 4096);
    }

    [Fact]
    public void Values_read_before_the_damage_are_kept()
    {
        // Levels and coins read; progress is the wrong type, so it and everything after keep their old values.
        File.WriteAllBytes(_fx.FilePath, StandardSerializer.Write(new Dictionary<int, int>(), 64, 1.5, 3));
        Profile.GameProgress = 5f;
        Profile.LastTires = 8;

        Profile.Load();

        // The file offers 1.5 and 3 for the last two values, so finding 5 and 8 shows that neither
        // was taken, while 64 came from the part before the damage.
        Assert.Equal((64, 5f, 8), (Profile.PlayerCoins, Profile.GameProgress, Profile.LastTires));
    }

    private static byte[] Damaged(string damage)
    {
        var valid = ValidFile();
        // The type cases change one value and keep the others valid, so the load gets as far as
        // the value under test. In the two count cases the replacement is a little-endian number:
        // FF FF FF 7F is int.MaxValue and 00 CA 9A 3B is 1,000,000,000.
        return damage switch
        {
            "empty" => [],
            "cut 1" => valid[..1],
            "cut 21" => valid[..21],
            "cut quarter" => valid[..(valid.Length / 4)],
            "cut half" => valid[..(valid.Length / 2)],
            "cut last byte" => valid[..^1],
            "random bytes" => RandomBytes(4096),
            "list as levels" => StandardSerializer.Write(new List<int> { 1 }, 1, 1f, 1, new Dictionary<int, int>()),
            "string keys" => StandardSerializer.Write(new Dictionary<string, int> { ["a"] = 1 }, 1, 1f, 1, new Dictionary<int, int>()),
            "Int64 coins" => StandardSerializer.Write(new Dictionary<int, int>(), 5L, 1f, 1, new Dictionary<int, int>()),
            "Double progress" => StandardSerializer.Write(new Dictionary<int, int>(), 5, 1.0, 1, new Dictionary<int, int>()),
            "string tires" => StandardSerializer.Write(new Dictionary<int, int>(), 5, 1f, "1", new Dictionary<int, int>()),
            "levels as cars" => StandardSerializer.Write(new Dictionary<int, int>(), 5, 1f, 1, new Dictionary<int, int> { [1] = 1 }),
            "string values as cars" => StandardSerializer.Write(new Dictionary<int, int>(), 5, 1f, 1, new Dictionary<int, string> { [1] = "x" }),
            "renamed member" => Patch(valid, Encoding.ASCII.GetBytes("BodyG"), Encoding.ASCII.GetBytes("BodyX")),
            // The item array of the last list claims int.MaxValue entries.
            "huge item count" => Patch(valid, [2, 0, 0, 0, 8, 3, 0, 0, 0, 5, 0, 0, 0, 11], [0xFF, 0xFF, 0xFF, 0x7F, 8, 3, 0, 0, 0, 5, 0, 0, 0, 11]),
            // The last list says it holds a billion items while its array holds two.
            "size past items" => Patch(valid, [2, 0, 0, 0, 2, 0, 0, 0, 15], [0, 0xCA, 0x9A, 0x3B, 2, 0, 0, 0, 15]),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
    }

    private static byte[] ValidFile()
    {
        // The car owns wheels 3 and 5 and has 5 fitted. The byte patterns in Damaged look for
        // exactly this two-item list, so changing the wheels here means changing them there.
        Profile.CarCustomizationData = new() { [2] = ProfileFixture.Car(0.5f, 0.5f, 0.5f, 5, 3, 5) };
        Profile.PlayerCoins = 10;
        using var stream = new MemoryStream();
        Profile.WriteTo(stream);
        ProfileFixture.ForgetValues();
        return stream.ToArray();
    }

    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(1234).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Patch(byte[] bytes, byte[] find, byte[] replace)
    {
        // Takes the last match because a short run of small numbers may also occur earlier, and
        // the patterns are meant for the list at the end.
        int at = bytes.AsSpan().LastIndexOf(find);
        Assert.True(at >= 0, "pattern not found in the fixture");
        var patched = bytes.ToArray();
        // Overwrites in place. Pattern and replacement have the same length at each call, so the
        // bytes that follow keep their positions and only the intended field is wrong.
        replace.CopyTo(patched, at);
        return patched;
    }
}
