namespace Streetline.Game.Flow;

/// <summary>
/// Every key the game keeps in the preference store, with its type and the default its readers use. Keys are
/// case-sensitive and used exactly as written here; every reader and writer in the game goes through this list.
/// Booleans are 1/0 integers; levels are zero-based.
/// </summary>
public static class StoredKeys
{
    /// <summary>Build index of the scene the loader loads next: 1 garage, 2 city.</summary>
    public static readonly IntKey NextScene = new("NextScene", 1);

    /// <summary>The city starts the selected level's race at once, without the intro.</summary>
    public static readonly FlagKey AutoStart = new("AutoStart");

    /// <summary>The city starts without the intro and without a race; deleted after use.</summary>
    public static readonly FlagKey IsRestart = new("IsRestart");

    /// <summary>When set as the player's car spawns, the race-start sequence runs at once; then deleted. Nothing writes it.</summary>
    public static readonly FlagKey Restart = new("Restart");

    /// <summary>With "Restart": the race started at spawn is the drift race of the stored drift level; deleted with it.</summary>
    public static readonly FlagKey RestartDrift = new("RestartDrift");

    /// <summary>No-traffic mode: the city is not filled with traffic.</summary>
    public static readonly FlagKey Traffic = new("Traffic");

    /// <summary>Car id of the player's chosen car (index into the city's player car templates).</summary>
    public static readonly IntKey Player = new("Player", 0);

    /// <summary>Zero-based street-race level: which configured race runs next.</summary>
    public static readonly IntKey RaceLevel = new("RaceLevel", 0);

    /// <summary>"RaceLevel" as the countdown notice reads it: 1 when absent.</summary>
    public static readonly IntKey RaceLevelInCountdown = new("RaceLevel", 1);

    /// <summary>Zero-based drift-race level.</summary>
    public static readonly IntKey DriftLevel = new("DriftLevel", 0);

    /// <summary>Speed cameras passed fast enough; selects the next speed target.</summary>
    public static readonly IntKey CameraLevel = new("CameraLevel", 0);

    /// <summary>Index of the money point where the next pickup stands.</summary>
    public static readonly IntKey CurrentPrize = new("CurrentPrize", 0);

    /// <summary>The player's name in upper case, as the car customisation reads it (empty when absent).</summary>
    public static readonly StringKey PlayerName = new("PlayerName", "");

    /// <summary>"PlayerName" as the number plates read it: "YOU" when absent.</summary>
    public static readonly StringKey PlayerNameOnPlates = new("PlayerName", "YOU");

    /// <summary>Index of the driver skin worn by the player's driver.</summary>
    public static readonly IntKey DriverSkin = new("DriverSkin", 0);

    /// <summary>Index of the driver confirmed in the garage. Nothing reads it.</summary>
    public static readonly IntKey CurrentDriver = new("currentDriver", 0);

    /// <summary>The garage has been opened before.</summary>
    public static readonly FlagKey First = new("first");

    /// <summary>Speed unit: 1 km/h, 0 mph.</summary>
    public static readonly IntKey KM = new("KM", 0);

    /// <summary>Steering input: 0 on-screen buttons, 1 on-screen wheel.</summary>
    public static readonly IntKey Controls = new("Controls", 0);

    /// <summary>Graphics quality: 1 high, 0 low.</summary>
    public static readonly IntKey Quality = new("Quality", 0);

    /// <summary>Stability assist on (1) or off (0).</summary>
    public static readonly IntKey ESP = new("ESP", 1);

    /// <summary>Anti-lock brakes on (1) or off (0).</summary>
    public static readonly IntKey ABS = new("ABS", 1);

    /// <summary>Drift handling (1) or grip handling (0).</summary>
    public static readonly IntKey DRIFT = new("DRIFT", 1);

    /// <summary>Sound effects (1) or none (0), as the settings panel last left them.</summary>
    public static readonly IntKey Sound = new("Sound", 1);

    /// <summary>Music (1) or none (0), as the settings panel last left them.</summary>
    public static readonly IntKey Music = new("Music", 1);

    /// <summary>The player's headlights on (1) or off (0).</summary>
    public static readonly IntKey Lights = new("Lights", 0);

    /// <summary>On-screen driving controls (steering, pedals, handbrake) shown (1) or hidden (0, a desktop's start; the first touch on the road shows them).</summary>
    public static readonly IntKey TouchControls = new("TouchControls", 0);

    /// <summary>The frame counter shown (1) or not (0).</summary>
    public static readonly IntKey ShowFps = new("ShowFps", 0);

    /// <summary>Master volume last set, 0 to 1. Nothing reads it back.</summary>
    public static readonly FloatKey Volume = new("volume", 0f);

    /// <summary>Advertising consent: 1 asks for non-personalised ads. Nothing in the game writes it.</summary>
    public static readonly IntKey Consent = new("consent", 0);

    /// <summary>Total drift distance in metres.</summary>
    public static readonly FloatKey TotalDrift = new("TotalDrift", 0f);

    /// <summary>Total jump distance in metres.</summary>
    public static readonly FloatKey TotalFly = new("TotalFly", 0f);

    /// <summary>Longest single drift in metres.</summary>
    public static readonly FloatKey BestDrift = new("BestDrift", 0f);

    /// <summary>Longest single jump in metres.</summary>
    public static readonly FloatKey BestFly = new("BestFly", 0f);

    /// <summary>Starting value of a car's total travelled distance in metres, used when present. Nothing writes it.</summary>
    public static readonly FloatKey TotalTraveled = new("TotalTraveled", 0f);

    /// <summary>Every key above, readers with their own default included.</summary>
    public static IReadOnlyList<object> All { get; } =
    [
        NextScene, AutoStart, IsRestart, Restart, RestartDrift, Traffic, Player, RaceLevel, RaceLevelInCountdown, DriftLevel,
        CameraLevel, CurrentPrize, PlayerName, PlayerNameOnPlates, DriverSkin, CurrentDriver, First, KM, Controls,
        Quality, ESP, ABS, DRIFT, Sound, Music, Lights, TouchControls, ShowFps, Volume, Consent, TotalDrift, TotalFly, BestDrift, BestFly, TotalTraveled,
    ];
}
