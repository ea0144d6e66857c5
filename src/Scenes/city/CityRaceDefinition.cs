using Streetline.Game.Racing;

namespace Streetline.Scenes.City;

/// <summary>
/// One race of the city as configured: the crossings its loop turns at (line indices, x then z, in driving order;
/// the start stands halfway along the first block of the first side), its laps, its racers with the player, and how
/// its opponents drive.
/// </summary>
public sealed record CityRaceDefinition(string Name, bool IsDrift, (int X, int Z)[] Corners, int Laps, int Racers, OpponentDriving Driving);
