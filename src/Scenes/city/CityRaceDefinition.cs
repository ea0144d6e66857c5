using Streetline.Game.Racing;

namespace Streetline.Scenes.City;

/// <summary>
/// One race of the city as configured: the crossings its loop turns at (line indices, x then z, in driving order;
/// the start stands halfway along the first block of the first side), its laps, its racers with the player, and how
/// its opponents drive. A race that leaves the street grid (onto the ring) gives <see cref="Through"/> instead: places
/// with the heading driven there, the first one on a grid line, where the start stands.
/// </summary>
public sealed record CityRaceDefinition(string Name, bool IsDrift, (int X, int Z)[] Corners, int Laps, int Racers, OpponentDriving Driving)
{
    /// <summary>Places the racing line passes through, in order, with the heading there; used instead of <see cref="Corners"/> when given.</summary>
    public IReadOnlyList<(System.Numerics.Vector3 Point, System.Numerics.Vector3 Heading)>? Through { get; init; }
}
