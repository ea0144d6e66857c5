namespace Streetline.Scenes.Content.Wheels;

/// <summary>
/// One wheel design of the catalogue: rim colour, spoke count and shape, tyre size (metres) and price (coins).
/// </summary>
public sealed record WheelStyle(string Name, int Price, int Spokes, Swatch Rim, float Radius = 0.34f, float Width = 0.24f, bool Dished = false, bool Solid = false);
