/*
 * Hands the waking track to RacetrackBuilder, which computes its runtime records.
 */
using Streetline.Track.Mesh;

namespace Streetline.Track.Layout;

public partial class Racetrack
{
    partial void CalculateRuntimeInfoOnWake() => RacetrackBuilder.CalculateRuntimeInfo(this);
}
