namespace Streetline.Game.Racing;

/// <summary>
/// One racer's standing in a race, as the race manager ranks it and the finish screen lists it. The race manager
/// refreshes the records in place every frame, so a running race allocates none.
/// </summary>
public sealed class Ranker
{
    public Ranker(int id, int position, int passedWaypoints, float distanceNextWaypoint, float totalDistance, int currentWayPoint, int lap, string name)
    {
        RacerID = id;
        Position = position;
        PassedWaypoints = passedWaypoints;
        DistanceNextWaypoint = distanceNextWaypoint;
        TotalDistance = totalDistance;
        CurrentWayPoint = currentWayPoint;
        CurrentLap = lap;
        Name = name;
    }

    /// <summary>Index of the racer in the race's racer array; 0 is the player.</summary>
    public int RacerID { get; set; }

    /// <summary>1-based place given when the list is first built; 0 afterwards. Not used for ranking.</summary>
    public int Position { get; set; }

    /// <summary>Waypoints passed since the start, over all laps.</summary>
    public int PassedWaypoints { get; set; }

    /// <summary>Index of the waypoint being driven to.</summary>
    public int CurrentWayPoint { get; set; }

    /// <summary>Straight-line distance to that waypoint, metres.</summary>
    public float DistanceNextWaypoint { get; set; }

    /// <summary>Distance driven since the start, metres.</summary>
    public float TotalDistance { get; set; }

    /// <summary>Laps completed.</summary>
    public int CurrentLap { get; set; }

    /// <summary>"YOU" for the player, the opponent's name otherwise; empty in the initial list.</summary>
    public string Name { get; set; }

    /// <summary>Overwrites the progress values, as a new record built from the racer's progress would hold them.</summary>
    public void Set(int passedWaypoints, float distanceNextWaypoint, float totalDistance, int currentWayPoint, int lap, string name)
    {
        Position = 0;
        PassedWaypoints = passedWaypoints;
        DistanceNextWaypoint = distanceNextWaypoint;
        TotalDistance = totalDistance;
        CurrentWayPoint = currentWayPoint;
        CurrentLap = lap;
        Name = name;
    }

    /// <summary>
    /// Copies <paramref name="racers"/> into <paramref name="ranked"/> in race order: more waypoints passed first,
    /// then the shorter distance to the next waypoint. The sort is stable, so full ties keep racer order (the player
    /// first). An insertion sort: the order barely changes from frame to frame and it allocates nothing.
    /// </summary>
    public static void Rank(IReadOnlyList<Ranker> racers, List<Ranker> ranked)
    {
        ArgumentNullException.ThrowIfNull(racers);
        ArgumentNullException.ThrowIfNull(ranked);
        ranked.Clear();
        for (int i = 0; i < racers.Count; i++)
        {
            var record = racers[i];
            int at = ranked.Count;
            ranked.Add(record);
            while (at > 0 && Ahead(record, ranked[at - 1]))
            {
                ranked[at] = ranked[at - 1];
                at--;
            }
            ranked[at] = record;
        }
    }

    private static bool Ahead(Ranker a, Ranker b) =>
        a.PassedWaypoints > b.PassedWaypoints
        || (a.PassedWaypoints == b.PassedWaypoints && a.DistanceNextWaypoint < b.DistanceNextWaypoint);
}
