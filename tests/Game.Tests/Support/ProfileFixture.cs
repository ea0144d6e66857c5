using Streetline.Game.Flow;
using Streetline.Platform.Logging;
using Profile = Streetline.Game.Flow.PlayerProfile;

namespace Streetline.Game.Tests.Support;

/// <summary>A profile at its initial values, saving into a fresh folder and logging into memory.</summary>
public sealed class ProfileFixture : IDisposable
{
    public ProfileFixture()
    {
        Log = new Log();
        Log.AddSink(Memory);
        Profile.Reset();
        Profile.Configure(Temp.Folder, Log);
    }

    public TempFolder Temp { get; } = new();

    public Log Log { get; }

    public MemoryLogSink Memory { get; } = new();

    public string FilePath => Temp.File(Profile.FileName);

    public int DamageReports => Memory.Messages(LogLevel.Error).Count(m => m == Profile.DamagedFileMessage);

    /// <summary>Forgets the values in memory (as a new run would) without touching the file.</summary>
    public static void ForgetValues()
    {
        Profile.CompletedLevels = [];
        Profile.CarCustomizationData = [];
        Profile.PlayerCoins = 0;
        Profile.GameProgress = 0f;
        Profile.LastTires = 0;
    }

    public static Profile.CarCustomization Car(float r, float g, float b, int lastTires, params int[] owned) =>
        new() { BodyR = r, BodyG = g, BodyB = b, LastTires = lastTires, OwnedTires = [.. owned] };

    public void Dispose()
    {
        Profile.Reset();
        Temp.Dispose();
    }
}
