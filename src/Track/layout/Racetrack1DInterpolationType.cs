namespace Streetline.Track.Layout;

/// <summary>How a value such as the bank angle blends from one curve to the next.</summary>
public enum Racetrack1DInterpolationType
{
    Linear = 0,
    Bezier = 1,
}
