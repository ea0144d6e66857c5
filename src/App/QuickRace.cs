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

    /// <summary>Frames after which a quick race that has not started never will (the fade takes under two seconds).</summary>
    public const int StartFrames = 600;

    /// <summary>
    /// A race has run and the player's car is back in the city, or no race started (the stored level has none):
    /// either way a headless quick race is over.
    /// </summary>
    public static bool IsOver(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var observer = GameObserver.Instance;
        if (observer?.CurrentRaceManagerScript is { RacesFinished: > 0 })
        {
            return true;
        }
        if (engine.Time.FrameCount > StartFrames && observer is { CurrentRaceManagerScript: null or { RaceStarted: false, IsCountingDown: false, RacesFinished: 0 } })
        {
            engine.Log.Warning("No race started: the stored level has no race of that kind.");
            return true;
        }
        return false;
    }

    /// <summary>Checks the level asked for against the city's races; null when it has one, else the reason.</summary>
    public static string? CheckLevel(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Race is null || options.Level is not { } level)
        {
            return null;
        }
        bool drift = options.Race == "drift";
        int count = drift ? Scenes.City.CityRaces.DriftRaces.Count : Scenes.City.CityRaces.StreetRaces.Count;
        return level < count ? null : $"Option --level: the city has {count} {options.Race} races, levels 0 to {count - 1}, not {level}.";
    }
}
