using Streetline.Game.Flow;
using Streetline.Platform.Persistence;

namespace Streetline.App.Tests.Support;

/// <summary>
/// Writes and reads a save file through the profile, which is process-wide: one test at a time holds it, and it is
/// left unconfigured afterwards so nothing else writes to a test's folder.
/// </summary>
public static class SavedProfile
{
    private static readonly Lock Gate = new();

    /// <summary>Sets the profile's values with <paramref name="fill"/> and saves them into <paramref name="folder"/>.</summary>
    public static void Write(string folder, Action fill)
    {
        lock (Gate)
        {
            try
            {
                PlayerProfile.Configure(new DataFolder(folder), null);
                fill();
                PlayerProfile.Save();
            }
            finally
            {
                PlayerProfile.Configure(null, null);
            }
        }
    }

    /// <summary>Loads the save file in <paramref name="folder"/> and returns what <paramref name="read"/> takes from it.</summary>
    public static T Read<T>(string folder, Func<T> read)
    {
        lock (Gate)
        {
            try
            {
                PlayerProfile.Configure(new DataFolder(folder), null);
                PlayerProfile.CompletedLevels = [];
                PlayerProfile.CarCustomizationData = [];
                PlayerProfile.PlayerCoins = 0;
                PlayerProfile.GameProgress = 0f;
                PlayerProfile.Load();
                return read();
            }
            finally
            {
                PlayerProfile.Configure(null, null);
            }
        }
    }
}
