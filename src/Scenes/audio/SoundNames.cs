namespace Streetline.Scenes.Audio;

/// <summary>
/// The stable names of every synthesised clip. Effect names follow the music controller's sound fields
/// (<c>_Click</c> is <see cref="Click"/>, <c>_three</c> is <see cref="Three"/>, ...).
/// </summary>
public static class SoundNames
{
    // Interface and game-moment effects.
    public const string Click = "Click";
    public const string Click2 = "Click2";
    public const string Win = "Win";
    public const string Lose = "Lose";
    public const string Applause = "Applause";
    public const string Three = "Three";
    public const string Two = "Two";
    public const string One = "One";
    public const string Go = "Go";
    public const string Paint = "Paint";
    public const string Rims = "Rims";
    public const string Photo = "Photo";
    public const string Final = "Final";
    public const string TireSfx = "TireSfx";
    public const string Buy = "Buy";
    public const string BuyFail = "BuyFail";
    public const string Achievement = "Achievement";
    public const string UIOpen = "UIOpen";
    public const string UIClose = "UIClose";
    public const string Reward = "Reward";
    public const string Repair = "Repair";
    public const string SpawnCar = "SpawnCar";
    public const string PowerOn = "PowerOn";
    public const string FinalRace = "FinalRace";
    public const string Lights = "Lights";

    // World and vehicle one-shots.
    public const string Crash = "Crash";
    public const string EngineStart = "EngineStart";

    // Loops.
    public const string EngineLowAccel = "EngineLowAccel";
    public const string EngineLowDecel = "EngineLowDecel";
    public const string EngineHighAccel = "EngineHighAccel";
    public const string EngineHighDecel = "EngineHighDecel";
    public const string TyreSqueal = "TyreSqueal";
    public const string Rain = "Rain";
    public const string Fire = "Fire";
    public const string Siren = "Siren";

    // Music, also loops.
    public const string MusicCityA = "MusicCityA";
    public const string MusicCityB = "MusicCityB";
    public const string MusicGarage = "MusicGarage";

    /// <summary>The music controller's effects, in its field order.</summary>
    public static IReadOnlyList<string> Effects { get; } =
    [
        Click, Win, Lose, Applause, Three, Two, One, Go, Paint, Rims, Photo, Final, TireSfx, Buy, BuyFail,
        Achievement, UIOpen, UIClose, Reward, Click2, Repair, SpawnCar, PowerOn, FinalRace, Lights,
    ];

    /// <summary>One-shots that are not interface effects.</summary>
    public static IReadOnlyList<string> WorldEffects { get; } = [Crash, EngineStart];

    /// <summary>Clips made to be played looping (music excluded).</summary>
    public static IReadOnlyList<string> Loops { get; } =
    [
        EngineLowAccel, EngineLowDecel, EngineHighAccel, EngineHighDecel, TyreSqueal, Rain, Fire, Siren,
    ];

    /// <summary>The background music by track index: 0 and 1 for the city, 2 for the garage.</summary>
    public static IReadOnlyList<string> Music { get; } = [MusicCityA, MusicCityB, MusicGarage];

    /// <summary>Every clip the library makes.</summary>
    public static IReadOnlyList<string> All { get; } = [.. Effects, .. WorldEffects, .. Loops, .. Music];

    /// <summary>True for the clips meant to loop (the ambience, engine and music).</summary>
    public static bool IsLoop(string name) => Loops.Contains(name) || Music.Contains(name);
}
