/*
 * Checks that the player profile survives saving and loading, and what it keeps when the file is
 * missing, cut short or cannot be written. The profile is static, so its values outlive a load and
 * a test; tests call ForgetValues between a save and a load to prove that values come from the
 * file. The fixture supplies the data folder, the captured log and the count of damage reports.
 * The class belongs to a collection whose tests do not run in parallel with each other.
 */
using Streetline.Game.Tests.Support;
using Streetline.Platform.Logging;
using OtherCar = global::PlayerProfile.CarCustomization;
using Profile = Streetline.Game.Flow.PlayerProfile;

namespace Streetline.Game.Tests.Flow;

[Collection(ProcessWideCollection.Name)]
public sealed class PlayerProfileTests : IDisposable
{
    private readonly ProfileFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void First_load_without_a_file_writes_the_initial_values()
    {
        Profile.Load();

        Assert.True(File.Exists(_fx.FilePath));
        using var file = File.OpenRead(_fx.FilePath);
        // The file is five serialized values back to back: completed levels, coins, progress, last
        // tires and cars. The car records are read as the type nested in the global PlayerProfile,
        // not the one in Streetline.Game.Flow.
        var values = StandardSerializer.Read(file, 5, typeof(OtherCar));
        Assert.Empty(Assert.IsType<Dictionary<int, int>>(values[0]));
        Assert.Equal(0, Assert.IsType<int>(values[1]));
        Assert.Equal(0f, Assert.IsType<float>(values[2]));
        Assert.Equal(0, Assert.IsType<int>(values[3]));
        Assert.Empty(Assert.IsType<Dictionary<int, OtherCar>>(values[4]));
        // Nothing may follow the fifth value.
        Assert.Equal(file.Length, file.Position);
        Assert.Empty(Profile.CarCustomizationData);
        Assert.Equal(0, Profile.PlayerCoins);
        Assert.Equal(0, _fx.DamageReports);
    }

    [Fact]
    public void Save_then_load_restores_every_value_including_a_colour_with_a_zero_channel()
    {
        Profile.CompletedLevels = new() { [3] = 1, [0] = 9 };
        Profile.PlayerCoins = 123456;
        Profile.GameProgress = 17.5f;
        Profile.LastTires = 4;
        // Car takes three colour channels, the last tires and then the owned ones, so car 0 has
        // last tires 2 and owns 2, 5 and 1, while car 7 owns none.
        Profile.CarCustomizationData = new()
        {
            [0] = ProfileFixture.Car(0.5f, 0f, 0.75f, 2, 2, 5, 1),
            [7] = ProfileFixture.Car(1f, 1f, 1f, 0),
            [12] = new Profile.CarCustomization { TiresID = 3, OwnedTires = null! },
        };

        Profile.Save();
        ProfileFixture.ForgetValues();
        Profile.Load();

        Assert.Equal(new Dictionary<int, int> { [3] = 1, [0] = 9 }, Profile.CompletedLevels);
        Assert.Equal(123456, Profile.PlayerCoins);
        Assert.Equal(17.5f, Profile.GameProgress);
        Assert.Equal(4, Profile.LastTires);
        var zeroGreen = Profile.CarCustomizationData[0];
        Assert.Equal((0.5f, 0f, 0.75f), (zeroGreen.BodyR, zeroGreen.BodyG, zeroGreen.BodyB));
        // One zero channel is enough to make HasSavedColour false, although all three channels
        // come back exactly as saved.
        Assert.False(zeroGreen.HasSavedColour);
        Assert.Equal([2, 5, 1], zeroGreen.OwnedTires);
        Assert.Equal(2, zeroGreen.LastTires);
        Assert.True(Profile.CarCustomizationData[7].HasSavedColour);
        Assert.Empty(Profile.CarCustomizationData[7].OwnedTires);
        // A record without a wheel list reads back with an empty one, never a null the garage would trip over.
        Assert.Equal(3, Profile.CarCustomizationData[12].TiresID);
        Assert.Empty(Profile.CarCustomizationData[12].OwnedTires);
        Assert.Equal(0, _fx.DamageReports);
    }

    [Fact]
    public void A_file_cut_after_the_second_stream_keeps_its_coins_and_the_previous_progress()
    {
        // Only levels and coins are written, so reading fails at the third value, the progress.
        File.WriteAllBytes(_fx.FilePath, StandardSerializer.Write(new Dictionary<int, int> { [1] = 1 }, 350));
        // Set in memory before the load, to show that a value the file lacks keeps what it had.
        Profile.GameProgress = 42.5f;

        Profile.Load();

        Assert.Equal(1, _fx.DamageReports);
        Assert.Equal(350, Profile.PlayerCoins);
        Assert.Equal(42.5f, Profile.GameProgress);
        Assert.Equal(new Dictionary<int, int> { [1] = 1 }, Profile.CompletedLevels);

        // The first load also wrote the merged values back. With memory cleared, 42.5 can only
        // come from the file, and the report count stays at 1 because that file is whole.
        ProfileFixture.ForgetValues();
        Profile.Load();
        Assert.Equal(1, _fx.DamageReports);
        Assert.Equal((350, 42.5f), (Profile.PlayerCoins, Profile.GameProgress));
    }

    [Fact]
    public void AddCoins_saves_at_once_even_for_zero()
    {
        Profile.Load();
        // With the file gone, its return proves that adding zero coins still saves.
        File.Delete(_fx.FilePath);

        Profile.AddCoins(0);
        Assert.True(File.Exists(_fx.FilePath));

        Profile.AddCoins(250);
        ProfileFixture.ForgetValues();
        Profile.Load();
        Assert.Equal(250, Profile.PlayerCoins);
    }

    [Fact]
    public void Progress_passes_100_after_forty_achievements_and_keeps_growing()
    {
        // Each call adds 2.5, so 40 calls reach 100 and the 41st gives 102.5. Floats hold these
        // steps exactly, which is why the checks need no tolerance.
        for (int i = 0; i < 41; i++)
        {
            Profile.UpdateGameProgress();
        }

        Assert.Equal(102.5f, Profile.GameProgress);
        Assert.Equal(102.5f, Profile.EstimateTotalProgress());
        Assert.Equal("PROGRESS = 102.5", _fx.Memory.Messages(LogLevel.Info).Last());
        ProfileFixture.ForgetValues();
        Profile.Load();
        Assert.Equal(102.5f, Profile.GameProgress);
    }

    [Fact]
    public void A_save_that_cannot_write_reports_the_error_and_a_load_goes_on_in_memory()
    {
        Profile.PlayerCoins = 900;
        Profile.Save();
        // A file where the data folder was makes every write fail, as a vanished disk would.
        Directory.Delete(_fx.Temp.Path, recursive: true);
        File.WriteAllText(_fx.Temp.Path, "not a folder");
        try
        {
            Profile.PlayerCoins = 901;
            // Save passes the error to its caller, whereas Load below logs a warning and
            // continues. Which of the two exception types arrives depends on the platform.
            var error = Record.Exception(Profile.Save);
            Assert.True(error is IOException or UnauthorizedAccessException, $"unexpected {error}");

            Profile.Load();

            // 901 was never written, so seeing it and not the saved 900 shows that Load left the
            // memory values alone.
            Assert.Equal(901, Profile.PlayerCoins);
            Assert.Contains(_fx.Memory.Messages(LogLevel.Warning), m => m.Contains("could not be written", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(_fx.Temp.Path);
        }
    }

    [Fact]
    public void Without_a_data_folder_the_profile_lives_in_memory()
    {
        // Detaches the profile from the fixture's folder, so AddCoins has nowhere to save and Load
        // must leave the 5 coins in place.
        Profile.Configure(null, null);

        Profile.AddCoins(5);
        Profile.Load();

        Assert.Equal(5, Profile.PlayerCoins);
        Assert.False(File.Exists(_fx.FilePath));
    }
}
