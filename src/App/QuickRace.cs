using Streetline.Game.Flow;
using Streetline.Platform.Core;

namespace Streetline.App;

/// <summary>
/// The command line's quick race: it leaves the city the stored keys that make it start a race as the player's car
/// is spawned ("Restart", and "RestartDrift" for a drift race), with the level asked for stored as the race kind's
/// level, and loads the profile from the save file so that the race's reward adds to what the player has.
/// </summary>
public static class QuickRace
{
    public static void Prepare(Engine engine, AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Race is null)
        {
            return;
        }
        var prefs = engine.Prefs;
        bool drift = options.Race == "drift";
        if (options.Level is { } level)
        {
            (drift ? StoredKeys.DriftLevel : StoredKeys.RaceLevel).Set(prefs, level);
        }
        StoredKeys.Restart.Raise(prefs);
        if (drift)
        {
            StoredKeys.RestartDrift.Raise(prefs);
        }
        else
        {
            StoredKeys.RestartDrift.Clear(prefs);
        }
        PlayerProfile.Load();
    }

    /// <summary>A race has run and the player's car is back in the city.</summary>
    public static bool IsOver(Engine engine) =>
        GameObserver.Instance?.CurrentRaceManagerScript is { RacesFinished: > 0 };
}
