namespace Streetline.Track.Mesh;

/// <summary>
/// The process-wide host services the track code calls; read at the moment of each call. Starts as the run-time
/// implementation; a builder entry point or an authoring host may swap it. Main thread only, one build at a time.
/// </summary>
public static class RacetrackHostServices
{
    private static IRacetrackHostServices s_instance = RuntimeRacetrackHostServices.Instance;

    public static IRacetrackHostServices Instance
    {
        get => s_instance;
        set => s_instance = value ?? throw new ArgumentNullException(nameof(value), "Host services cannot be none; install the run-time services instead.");
    }
}
