using System.Collections;
using Streetline.Platform.Core;
using Streetline.Track.Mesh;

namespace Streetline.Track.Progress;

public partial class RacetrackProgressTracker
{
    /// <summary>
    /// Puts the car back on the road now: at the respawn point of the current curve, or of the nearest earlier
    /// curve that allows respawning (the first curve if none does), with its velocities cleared. Logs an error and
    /// changes nothing when there is no track or the track has no runtime records.
    /// </summary>
    public void PutCarOnRoad()
    {
        var t = GetRacetrack();
        if (t is null)
        {
            Engine.Log.Error("Racetrack instance not found. Cannot place car on track.");
            return;
        }
        var infos = t.CurveInfos;
        if (infos is null)
        {
            Engine.Log.Error("Racetrack curves have not been generated. Cannot place car on track.");
            return;
        }
        if (infos.Length == 0)
        {
            Engine.Log.Error("Racetrack has no curves. Cannot place car on track.");
            return;
        }
        currentCurve = Math.Clamp(currentCurve, 0, infos.Length - 1);
        int c = currentCurve;
        while (c > 0 && !infos[c].CanRespawn)
        {
            c--;
        }
        var info = infos[c];
        Transform.Position = t.Transform.LocalToWorldMatrix.MultiplyPoint(info.RespawnPosition);
        Transform.Rotation = t.Transform.Rotation * info.RespawnRotation;
        if (carBody.IsAlive())
        {
            carBody.Velocity = System.Numerics.Vector3.Zero;
            carBody.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        currentCurve = c;
        offRoadTimer = 0f;
    }

    /// <summary>A routine that puts the car back on the road on its first step and ends one frame later.</summary>
    public virtual IEnumerator PutCarOnRoadCoroutine() => RacetrackCoroutineUtil.Do(PutCarOnRoad);

    /// <summary>The off-road timer and reset, the lap clock, then the crossing found by this step's search.</summary>
    private void UpdateTimersAndLaps(float dt)
    {
        if (!isAboveRoad && AutoReset)
        {
            offRoadTimer += dt;
            if (offRoadTimer > OffRoadTimeout)
            {
                StartRoutine(PutCarOnRoadCoroutine());
            }
        }
        else
        {
            offRoadTimer = 0f;
        }
        CurrentLapTime += dt;
        if (overallLapDelta > 0)
        {
            LapCompleted();
        }
        else if (overallLapDelta < 0)
        {
            BackwardLapCompleted();
        }
    }

    /// <summary>A forward crossing; one that only undoes an earlier backward crossing is not counted.</summary>
    private void LapCompleted()
    {
        if (!isNegativeLap)
        {
            LastLapTime = CurrentLapTime;
            CurrentLapTime = 0f;
            lapCount++;
            if (BestLapTime == 0f || LastLapTime < BestLapTime)
            {
                BestLapTime = LastLapTime;
            }
        }
        isNegativeLap = false;
    }

    /// <summary>A backward crossing: the next forward crossing only brings the car back. Laps are never taken off.</summary>
    private void BackwardLapCompleted() => isNegativeLap = true;
}
