using System.Globalization;
using Streetline.Platform.Core;
using Streetline.Platform.Logging;
using Streetline.Platform.Persistence;

namespace Streetline.Game.Flow;

/// <summary>
/// The player's lasting progress for the whole process: coins, overall progress and the customisation of every owned
/// car. Process-wide values that every scene reads and changes directly; the profile's own operations write the save
/// file "PlayerProgress.bin" at once. Main thread only; file reads and writes are synchronous.
/// </summary>
public static partial class PlayerProfile
{
    public const string FileName = "PlayerProgress.bin";

    /// <summary>The error line of an unreadable save file.</summary>
    public const string DamagedFileMessage = "Something wrong with Player save file, retrying..";

    /// <summary>A save file is a few kilobytes; anything this large is damage, and is never read into memory.</summary>
    internal const long MaxFileBytes = 16 * 1024 * 1024;

    // A file that Save has just written always reads back, so the second pass succeeds. The bound only keeps a
    // broken disk from turning Load into an endless loop.
    private const int MaxLoadPasses = 4;

    private static DataFolder? s_folder;
    private static Log? s_log;

    /// <summary>Stored and restored with the file; nothing adds entries.</summary>
    public static Dictionary<int, int> CompletedLevels = [];

    /// <summary>One record per owned car, keyed by car id. A car is owned exactly when its id is a key.</summary>
    public static Dictionary<int, CarCustomization> CarCustomizationData = [];

    /// <summary>The player's coin balance.</summary>
    public static int PlayerCoins;

    /// <summary>Overall progress in percent; grows by 2.5 per rewarded achievement, with no upper bound.</summary>
    public static float GameProgress;

    /// <summary>Stored and restored with the file; the per-car <see cref="CarCustomization.LastTires"/> is the one in use.</summary>
    public static int LastTires;

    /// <summary>The folder the save file lives in; null until configured.</summary>
    public static DataFolder? Folder => s_folder;

    /// <summary>
    /// Tells the profile where its file lives and where to log. Until this is called (or with no folder) the values
    /// live in memory only and Save and Load do nothing.
    /// </summary>
    public static void Configure(DataFolder? folder, Log? log)
    {
        s_folder = folder;
        s_log = log;
    }

    /// <summary>Uses the engine's data folder and log.</summary>
    public static void Configure(Engine engine) => Configure(engine.DataFolder, engine.Log);

    /// <summary>
    /// Writes the five values to the file. The file it replaces, when it reads whole, first becomes the backup
    /// <see cref="BackupFileName"/>; both are written to a temporary file that then replaces the old one, so a crash
    /// or a full disk mid-write leaves the previous file whole. I/O errors reach the caller.
    /// </summary>
    public static void Save()
    {
        if (s_folder is null)
        {
            return;
        }
        KeepBackup(s_folder);
        s_folder.WriteAtomically(FileName, WriteTo);
    }

    /// <summary>
    /// Replaces the values by the file's content. A missing file is created from the values in memory. A damaged one
    /// (anything that is not a regular file counts) is logged and kept aside under a dated name
    /// (<see cref="DamagedFileName"/>); the backup is then loaded when it reads whole, otherwise the file is rewritten
    /// from what could be read plus the values held before. Either way the player is told once
    /// (<see cref="TakeDamageNotice"/>). Afterwards the file exists and memory equals it, unless the folder cannot be
    /// written at all, which is logged and leaves the values in memory.
    /// </summary>
    public static void Load()
    {
        if (s_folder is null)
        {
            return;
        }
        try
        {
            for (int pass = 0; pass < MaxLoadPasses; pass++)
            {
                if (!s_folder.EntryExists(FileName) || !ReadOrRecover(s_folder))
                {
                    Save();
                    continue;
                }
                return;
            }
            s_log?.Warning($"{FileName} could not be read back after writing it; the profile stays as it is in memory.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_log?.Warning($"{FileName} could not be written ({e.Message}); the profile stays as it is in memory.");
        }
    }

    /// <summary>Adds coins (any amount, 0 too) and saves.</summary>
    public static void AddCoins(int coins)
    {
        PlayerCoins += coins;
        Save();
    }

    /// <summary>Adds 2.5 to the progress, saves and logs the estimate.</summary>
    public static void UpdateGameProgress()
    {
        GameProgress += 2.5f;
        Save();
        s_log?.Info("PROGRESS = " + EstimateTotalProgress().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The progress divided by 100 and multiplied by 100 again, in single precision.</summary>
    public static float EstimateTotalProgress()
    {
        float fraction = GameProgress / 100f;
        return fraction * 100f;
    }

    /// <summary>Back to the initial values and no file, for tests.</summary>
    internal static void Reset()
    {
        s_folder = null;
        s_log = null;
        s_damageNotice = null;
        CompletedLevels = [];
        CarCustomizationData = [];
        PlayerCoins = 0;
        GameProgress = 0f;
        LastTires = 0;
    }

    internal static void WriteTo(Stream stream)
    {
        var writer = new SaveFileWriter(stream);
        writer.WriteIntDictionary(CompletedLevels);
        writer.WriteBoxedInt32(PlayerCoins);
        writer.WriteBoxedSingle(GameProgress);
        writer.WriteBoxedInt32(LastTires);
        writer.WriteCarDictionary(CarCustomizationData!);
    }

    private static MemoryStream ReadBounded(DataFolder folder, string fileName)
    {
        using var file = folder.OpenRead(fileName);
        if (file.Length > MaxFileBytes)
        {
            throw new InvalidDataException($"The file is {file.Length} bytes, more than a save file can be.");
        }
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return new MemoryStream(bytes, writable: false);
    }
}
