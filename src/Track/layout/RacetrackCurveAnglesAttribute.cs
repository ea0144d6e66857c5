namespace Streetline.Track.Layout;

/// <summary>Marks a field that editing tools show as curve angles (pitch, yaw, bank). No run-time meaning.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RacetrackCurveAnglesAttribute : Attribute
{
}
