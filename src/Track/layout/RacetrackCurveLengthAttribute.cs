namespace Streetline.Track.Layout;

/// <summary>Marks a field that editing tools show as a curve length. No run-time meaning.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RacetrackCurveLengthAttribute : Attribute
{
}
