/*
 * Fills the static PlayerProfile with a fixed data set and times its Save and Load against a
 * temporary folder. Both benchmarks work on that shared state, so Setup has to configure the
 * folder before it saves.
 */
using BenchmarkDotNet.Attributes;
using Streetline.Game.Flow;
using Streetline.Platform.Persistence;

namespace Streetline.Bench.Services;

/// <summary>
/// Writing and reading the save file of a well-advanced player: 50 owned cars with 20 wheels each. Save includes
/// the flush to disk and the rename of the atomic write.
/// </summary>
[MemoryDiagnoser]
public class ProfileSaveLoadBenchmark
{
    private string _path = null!;

    [Params(50)]
    public int Cars { get; set; }

    [Params(20)]
    public int WheelsPerCar { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // A new GUID gives each set-up its own folder, so Cleanup can delete it whole without
        // touching another run's data.
        _path = Path.Combine(Path.GetTempPath(), "streetline-bench", Guid.NewGuid().ToString("N"));
        PlayerProfile.Configure(new DataFolder(_path), null);
        PlayerProfile.CompletedLevels = [];
        PlayerProfile.CarCustomizationData = [];
        for (int car = 0; car < Cars; car++)
        {
            // BodyR cycles through five values from 0.2 to 0.6; with 20 wheels the owned tires are
            // 0 to 19 and the last is 19.
            PlayerProfile.CarCustomizationData[car] = new PlayerProfile.CarCustomization
            {
                BodyR = 0.2f + car % 5 * 0.1f,
                BodyG = 0.5f,
                BodyB = 0.9f,
                OwnedTires = [.. Enumerable.Range(0, WheelsPerCar)],
                LastTires = WheelsPerCar - 1,
            };
        }
        PlayerProfile.PlayerCoins = 123456;
        PlayerProfile.GameProgress = 87.5f;
        // Writes the file once here, so Load has something to read even if the Save benchmark has
        // not run.
        PlayerProfile.Save();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_path, recursive: true);

    [Benchmark]
    public void Save() => PlayerProfile.Save();

    [Benchmark]
    public int Load()
    {
        PlayerProfile.Load();
        return PlayerProfile.CarCustomizationData.Count;
    }
}
