using Streetline.Platform.Core;
using Streetline.Platform.Vehicles;

namespace Streetline.Scenes.City;

/// <summary>
/// One race of the city, as placed in the streets: the entry point the player drives into, the route the racers
/// follow (waypoint 0 stands on the start line) and the start grid behind the line, whose children are the slots in
/// order, slot 0 the player's, each facing along the route.
/// </summary>
public sealed class RacePlace : Component
{
    /// <summary>Where the race is offered: on the right-hand lane by the kerb.</summary>
    public Transform? EntryPoint;

    /// <summary>The racers' route, a closed loop on the right-hand lanes.</summary>
    public WaypointRoute? Route;

    /// <summary>Parent of the grid slots.</summary>
    public Transform? Grid;

    /// <summary>The line the race starts and counts laps from, across the road at waypoint 0, facing along the route.</summary>
    public Transform? StartLine;

    /// <summary>A drift race rather than a street race.</summary>
    public bool IsDrift;

    /// <summary>The grid slots in order.</summary>
    public IReadOnlyList<Transform> GridSlots => Grid is null ? [] : [.. Grid.Children];
}
