namespace Streetline.Platform.Navigation;

/// <summary>A directed lane between two graph nodes: its width in metres, speed limit in km/h and area index (0 to 31).</summary>
public readonly record struct Lane(int From, int To, float Width, float SpeedLimit, int Area);
