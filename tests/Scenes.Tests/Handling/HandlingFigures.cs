/*
 * Holds one car's measurements as a single row, filled by Manoeuvres.Measure and printed under
 * Header by the table test. A launch, handbrake turn or straightening that was not achieved
 * arrives as positive infinity.
 */
namespace Streetline.Scenes.Tests.Handling;

/// <summary>What the handling table measures on one car.</summary>
internal sealed record HandlingFigures(
    string Car,
    float ZeroTo100S,
    float TopKmh,
    float TimeToTopS,
    float Brake100To0M,
    float CorneringG,
    float HandbrakeTurnS,
    float HandbrakeEndKmh,
    float HandbrakeDegrees,
    float DriftEntryKmh,
    float DriftEndKmh,
    float DriftMeanSlip,
    float StraightenS,
    float LaneChangeStraightenS)
{
    public const string Header =
        "car       0-100 s  top km/h  to top s  100-0 m  corner g  hb180 s  hb end km/h  hb deg drift km/h  drift slip  straighten s  lane s";

    /// <summary>
    /// The widths follow the columns of Header, so change both together.
    /// </summary>
    public override string ToString() =>
        $"{Car,-9} {ZeroTo100S,7:F2}  {TopKmh,8:F1}  {TimeToTopS,8:F1}  {Brake100To0M,7:F1}  {CorneringG,8:F2}  {HandbrakeTurnS,7:F2}  {HandbrakeEndKmh,11:F1}  {HandbrakeDegrees,6:F0}  {DriftEntryKmh,4:F0}->{DriftEndKmh,4:F0}  {DriftMeanSlip,10:F0}  {StraightenS,12:F2}  {LaneChangeStraightenS,9:F2}";
}
