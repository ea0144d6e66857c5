/*
 * Pins down how the entries of StoredKeys read and write a PreferenceStore: their defaults,
 * presence flags, toggles, counters and exact key texts. The tests write through one route and
 * read through another, either raw store against key object or two keys that share a text, so that
 * an error in one does not hide in the other. The last two tests work from the StoredKeys fields
 * and the All list, which ties the definitions to the texts found in stored settings.
 */
using System.Reflection;
using Streetline.Game.Flow;
using Streetline.Platform.Persistence;

namespace Streetline.Game.Tests.Flow;

public sealed class StoredKeysTests
{
    /// <summary>
    /// The test framework creates a new instance of the class for each case, so each one starts
    /// with an empty store.
    /// </summary>
    private readonly PreferenceStore _prefs = new();

    [Fact]
    public void A_fresh_install_reads_the_documented_defaults()
    {
        Assert.Equal(0, StoredKeys.Player.Get(_prefs));
        Assert.Equal(0, StoredKeys.RaceLevel.Get(_prefs));
        Assert.Equal(0, StoredKeys.DriftLevel.Get(_prefs));
        Assert.Equal(0, StoredKeys.CameraLevel.Get(_prefs));
        Assert.Equal(0, StoredKeys.CurrentPrize.Get(_prefs));
        Assert.Equal("", StoredKeys.PlayerName.Get(_prefs));
        // Reads the same stored text as PlayerName but falls back to its own default, so the
        // default belongs to the key object and not to the text.
        Assert.Equal("YOU", StoredKeys.PlayerNameOnPlates.Get(_prefs));
        Assert.Equal(1, StoredKeys.NextScene.Get(_prefs));
        Assert.Equal((1, 1, 1, 0), (StoredKeys.ESP.Get(_prefs), StoredKeys.ABS.Get(_prefs), StoredKeys.DRIFT.Get(_prefs), StoredKeys.KM.Get(_prefs)));
        Assert.False(StoredKeys.First.IsSet(_prefs));
        // Reading a default must not store it; otherwise a key would look present after its first
        // read, which matters for keys that are judged by presence.
        Assert.Empty(_prefs.Keys);
    }

    [Fact]
    public void The_countdown_reads_level_1_when_absent_and_the_stored_0_when_present()
    {
        Assert.Equal(1, StoredKeys.RaceLevelInCountdown.Get(_prefs));
        // Written through RaceLevel and read through RaceLevelInCountdown: both use one text, so a
        // stored 0 must win over the countdown's default of 1.
        StoredKeys.RaceLevel.Set(_prefs, 0);
        Assert.Equal(0, StoredKeys.RaceLevelInCountdown.Get(_prefs));
    }

    [Fact]
    public void A_presence_flag_written_with_0_counts_as_set_and_clearing_an_absent_one_is_harmless()
    {
        // Clearing an absent flag must neither throw nor leave an entry behind that would then
        // count as set.
        StoredKeys.Traffic.Clear(_prefs);
        Assert.False(StoredKeys.Traffic.IsSet(_prefs));

        StoredKeys.AutoStart.Raise(_prefs, 0);
        Assert.True(StoredKeys.AutoStart.IsSet(_prefs));
    }

    /// <summary>
    /// With nothing stored, ESP reads its default of 1 and so toggles to 0. A stored 5 is not 1, so
    /// it toggles to 1, just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    public void Toggles_write_0_only_when_they_read_1(int? stored, int expected)
    {
        if (stored is int value)
        {
            StoredKeys.ESP.Set(_prefs, value);
        }
        Assert.Equal(expected, StoredKeys.ESP.Toggle(_prefs));
        // The fallback of -1 is not a value that Toggle is expected to give, so a match shows that
        // the result was really stored under "ESP" and not merely returned.
        Assert.Equal(expected, _prefs.GetInt("ESP", -1));
    }

    [Fact]
    public void Counters_count_from_0()
    {
        Assert.Equal(1, StoredKeys.CameraLevel.Increment(_prefs));
        Assert.Equal(2, StoredKeys.CameraLevel.Increment(_prefs));
    }

    // The key texts are what stored settings of earlier runs are found by; a changed letter loses them.
    [Theory]
    [InlineData("NextScene", "NextScene")]
    [InlineData("AutoStart", "AutoStart")]
    [InlineData("IsRestart", "IsRestart")]
    [InlineData("Restart", "Restart")]
    [InlineData("Traffic", "Traffic")]
    [InlineData("Player", "Player")]
    [InlineData("RaceLevel", "RaceLevel")]
    [InlineData("RaceLevelInCountdown", "RaceLevel")]
    [InlineData("DriftLevel", "DriftLevel")]
    [InlineData("CameraLevel", "CameraLevel")]
    [InlineData("CurrentPrize", "CurrentPrize")]
    [InlineData("PlayerName", "PlayerName")]
    [InlineData("PlayerNameOnPlates", "PlayerName")]
    [InlineData("DriverSkin", "DriverSkin")]
    [InlineData("CurrentDriver", "currentDriver")]
    [InlineData("First", "first")]
    [InlineData("KM", "KM")]
    [InlineData("Controls", "Controls")]
    [InlineData("Quality", "Quality")]
    [InlineData("ESP", "ESP")]
    [InlineData("ABS", "ABS")]
    [InlineData("DRIFT", "DRIFT")]
    [InlineData("Volume", "volume")]
    [InlineData("Consent", "consent")]
    [InlineData("TotalDrift", "TotalDrift")]
    [InlineData("TotalFly", "TotalFly")]
    [InlineData("BestDrift", "BestDrift")]
    [InlineData("BestFly", "BestFly")]
    [InlineData("TotalTraveled", "TotalTraveled")]
    public void Each_key_reads_what_was_stored_under_its_exact_text(string field, string text)
    {
        // Looks the field up by its name, so renaming a field of StoredKeys breaks its row here,
        // even when the key text stays the same.
        var key = typeof(StoredKeys).GetField(field, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
        // The key's own type picks the setter. The value goes in under the literal text, so a
        // misspelt text makes the key return its default instead, and 7, 7.5 and "ALEX" are chosen
        // to differ from that.
        switch (key)
        {
            case IntKey k:
                _prefs.SetInt(text, 7);
                Assert.Equal(7, k.Get(_prefs));
                break;
            case FloatKey k:
                _prefs.SetFloat(text, 7.5f);
                Assert.Equal(7.5f, k.Get(_prefs));
                break;
            case StringKey k:
                _prefs.SetString(text, "ALEX");
                Assert.Equal("ALEX", k.Get(_prefs));
                break;
            case FlagKey k:
                _prefs.SetInt(text, 0);
                Assert.True(k.IsSet(_prefs));
                break;
        }
        // Keeps All in step with the fields, since the type check below can see a key only if it
        // is listed there.
        Assert.Contains(key, StoredKeys.All);
    }

    [Fact]
    public void No_key_text_is_used_with_two_types()
    {
        // Flags are stored as integers, so they count as IntKey here. Distinct then merges keys
        // that share both text and type, such as RaceLevel and RaceLevelInCountdown, and a text
        // that still appears twice is used with two types. This relies on ToString giving the key
        // text.
        var types = StoredKeys.All
            .Select(k => (Name: k.ToString()!, Type: k is FlagKey ? typeof(IntKey) : k.GetType()))
            .Distinct()
            .GroupBy(k => k.Name)
            .Where(g => g.Count() > 1);
        Assert.Empty(types);
    }
}
