using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Track.Layout;

public partial class Racetrack
{
    /// <summary>Moves the track's start onto its start connector, then its end onto its end connector.</summary>
    public void ConnectRacetrack()
    {
        ConnectRacetrackStart();
        ConnectRacetrackEnd();
    }

    /// <summary>
    /// Puts the track's start at its start connector, leaving away from the junction. The first Bezier curve's
    /// turn is corrected so that its end heading, and every heading after it, stays as it was. Neither the path
    /// nor the host services are told.
    /// </summary>
    public void ConnectRacetrackStart()
    {
        if (!StartConnector.IsAlive())
        {
            return;
        }
        var m = GetRacetrackFromConnectorMatrix(StartConnector, isInwardFacing: false);
        StartCurvePosition = m.Translation;
        var e = Rotations.ToEuler(m.Rotation);
        float oldYaw = StartCurveAngles.Y;
        StartCurveAngles = new Vector3(RacetrackUtil.LocalAngle(e.X), RacetrackUtil.LocalAngle(e.Y), RacetrackUtil.LocalAngle(e.Z));
        foreach (var curve in Curves)
        {
            if (curve.Type == RacetrackCurveType.Bezier)
            {
                curve.Angles = new Vector3(curve.Angles.X, RacetrackUtil.LocalAngle(oldYaw + curve.Angles.Y - e.Y), curve.Angles.Z);
                break;
            }
        }
        StartBankPivotX = 0f;
    }

    /// <summary>
    /// Makes the last curve end at the end connector with its pitch, bank and absolute heading (the end position
    /// takes effect for a Bezier; an arc's is recomputed by the next path build). Neither the path nor the host
    /// services are told.
    /// </summary>
    public void ConnectRacetrackEnd()
    {
        if (!EndConnector.IsAlive())
        {
            return;
        }
        var curves = Curves;
        if (curves.Count == 0)
        {
            return;
        }
        var last = curves[^1];
        var m = GetRacetrackFromConnectorMatrix(EndConnector, isInwardFacing: true);
        last.EndPosition = m.Translation;
        var e = Rotations.ToEuler(m.Rotation);
        float turned = 0f;
        foreach (var curve in curves)
        {
            turned += curve.Angles.Y;
        }
        last.Angles = new Vector3(
            RacetrackUtil.LocalAngle(e.X),
            RacetrackUtil.LocalAngle(e.Y - (StartCurveAngles.Y + turned - last.Angles.Y)),
            RacetrackUtil.LocalAngle(e.Z));
        last.BankPivotX = 0f;
    }

    /// <summary>The connector's pose in track space, turned to face out of the junction unless inward facing.</summary>
    private Matrix4 GetRacetrackFromConnectorMatrix(RacetrackConnector connect, bool isInwardFacing)
    {
        var k = connect.Transform.LocalToWorldMatrix;
        if (!isInwardFacing)
        {
            k *= Matrix4.Rotate(Rotations.Euler(0f, 180f, 0f));
        }
        return Transform.LocalToWorldMatrix.Inverse * k;
    }
}
