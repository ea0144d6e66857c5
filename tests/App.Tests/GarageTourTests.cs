/*
 * Prepares a save in a temporary folder, lets the tour script play the game over it, then starts
 * the game again on the same folder without a script. The save and the preferences are read back
 * after the first run, and the car, paint and coins found there become the line the second run's
 * garage must log. The data folder is all that links the two runs, so their order matters and it
 * is deleted only at the end.
 */
using Streetline.App.Tests.Support;
using Streetline.Game.Flow;
using Streetline.Platform.Persistence;

namespace Streetline.App.Tests;

/// <summary>
/// The whole loop from the normal start, headless: garage, city, garage again, driven by the tour script, then a
/// second run that must show what the first one bought and painted.
/// </summary>
public class GarageTourTests
{
    private const int StartCoins = 8000;
    private static readonly string Script = Path.Combine(AppContext.BaseDirectory, "Scripts", "garage-tour.txt");

    [Fact]
    public void The_tour_buys_and_paints_the_second_car_drives_the_city_and_the_next_run_shows_the_same_car_paint_and_coins()
    {
        var folder = Directory.CreateTempSubdirectory("streetline-tour-").FullName;
        try
        {
            Prepare(folder);
            Assert.Equal(0, AppProcess.Run(["--headless", "--data-dir", folder, "--script", Script]));
            string firstLog = File.ReadAllText(Path.Combine(folder, "streetline.log"));
            // The search for the garage starts from this position, because the run also begins in
            // the garage and that earlier line would otherwise pass for the return.
            int city = firstLog.IndexOf("Scene city (2) ready", StringComparison.Ordinal);
            Assert.True(city > 0, "the tour never reached the city");
            Assert.Contains("Scene Garage (1) ready", firstLog[city..], StringComparison.Ordinal);

            var (coins, car) = ReadSave(folder);
            var prefs = new PreferenceStore(new DataFolder(folder), new Platform.Logging.Log());
            // The fallback of -1 tells a missing preference from car 0, which Prepare stored; 1
            // proves that the tour switched cars.
            Assert.Equal(1, prefs.GetInt("Player", -1));
            Assert.Equal("ALEX", prefs.GetString("PlayerName", ""));
            // The car costs 3500 and the paint 250, so 8000 coins must come down to 4250.
            Assert.Equal(StartCoins - 3500 - 250, coins);
            Assert.True(car.HasSavedColour, "the second car has no saved paint");
            Assert.True(car.BodyG > car.BodyR, $"the paint is not the teal picked: {car.BodyR} {car.BodyG} {car.BodyB}");

            // With the old log gone, the garage line found below can only come from the second
            // run.
            File.Delete(Path.Combine(folder, "streetline.log"));
            Assert.Equal(0, AppProcess.Run(["--headless", "--data-dir", folder, "--frames", "900"]));
            string secondLog = File.ReadAllText(Path.Combine(folder, "streetline.log"));
            // Two decimals and the invariant culture give the text the log is compared with: a
            // component of 0.5 reads 0.50 whatever the machine's locale.
            string paint = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{car.BodyR:F2} {car.BodyG:F2} {car.BodyB:F2}");
            string shown = secondLog.Split('\n').FirstOrDefault(l => l.Contains("Garage: ", StringComparison.Ordinal)) ?? "no garage line";
            string expected = $"Garage: AVERIN (car 1), paint {paint}, {coins} coins.";
            // Only the end of the line is compared, since a log stamp may stand in front; TrimEnd
            // drops a carriage return left by the split.
            Assert.True(shown.TrimEnd().EndsWith(expected, StringComparison.Ordinal), $"expected '{expected}', the garage logged '{shown}'");
            Assert.Equal(coins, ReadSave(folder).Coins);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A player who has been here before: car 0 and enough coins for the second car and a paint job.</summary>
    private static void Prepare(string folder)
    {
        // The callback fills the static PlayerProfile fields, and SavedProfile.Write turns them
        // into the save in this folder.
        SavedProfile.Write(folder, () =>
        {
            PlayerProfile.CompletedLevels = [];
            PlayerProfile.CarCustomizationData = new() { [0] = new PlayerProfile.CarCustomization { OwnedTires = [0] } };
            PlayerProfile.PlayerCoins = StartCoins;
            PlayerProfile.GameProgress = 0f;
        });
        var data = new DataFolder(folder);
        var prefs = new PreferenceStore(data, new Platform.Logging.Log());
        prefs.SetInt("Player", 0);
        prefs.SetInt("first", 1);
        // The preferences must be on disk before the game starts, as it reads them through a store
        // of its own.
        prefs.Flush();
    }

    /// <summary>
    /// A save without car 1 yields a fresh customization instead of null, so the caller's
    /// assertions report the problem.
    /// </summary>
    private static (int Coins, PlayerProfile.CarCustomization Car) ReadSave(string folder) =>
        SavedProfile.Read(folder, () => (PlayerProfile.PlayerCoins, PlayerProfile.CarCustomizationData.GetValueOrDefault(1) ?? new()));
}
