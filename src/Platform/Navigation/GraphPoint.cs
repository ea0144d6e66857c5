using System.Numerics;

namespace Streetline.Platform.Navigation;

/// <summary>A point on a lane: the lane, how far along it (0 at its start, 1 at its end), where, and how far from the query.</summary>
public readonly record struct GraphPoint(int Lane, float T, Vector3 Position, float Distance);
