namespace Streetline.Scenes.City;

/// <summary>
/// One curve of a city road: an arc <paramref name="Length"/> metres long that reaches <paramref name="Pitch"/> and
/// <paramref name="Bank"/> (degrees, absolute) at its end and turns by <paramref name="Turn"/> degrees of yaw over
/// its length. A template name starts that template; none continues the one before. A jump is a gap in the road.
/// </summary>
internal readonly record struct CityRoadPiece(string Name, float Length, float Pitch, float Turn, float Bank, string? Template, bool IsJump = false);
