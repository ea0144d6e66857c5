using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Track.Mesh;

namespace Streetline.Track.Layout;

public partial class Racetrack
{
    private const float DefaultCurveLength = 50f;

    /// <summary>
    /// Appends a new curve node with a default curve numbered after the existing ones. The curve is not configured
    /// and the path is not invalidated.
    /// </summary>
    public RacetrackCurve CreateCurve()
    {
        int n = Curves.Count;
        var curve = CreateCurveNode();
        curve.Index = n;
        return curve;
    }

    /// <summary>
    /// Appends a curve that continues the last one: after an arc, an arc of the same length and angles; after a
    /// Bezier, a Bezier ending 50 units straight on from the last one's end.
    /// </summary>
    public RacetrackCurve AddCurve()
    {
        var curves = Curves;
        var last = curves.Count > 0 ? curves[^1] : null;
        var curve = CreateCurve();
        ConfigureNewCurve(last, curve);
        InvalidatePath();
        return curve;
    }

    /// <summary>Inserts a curve after curve <paramref name="index"/>, configured from it, and renumbers the curves behind it.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not a position in the curve list.</exception>
    public RacetrackCurve InsertCurve(int index)
    {
        var curves = Curves;
        if (index < 0 || index >= curves.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve index must be from 0 to {curves.Count - 1}.");
        }
        var prev = curves[index];
        var curve = CreateCurveNode();
        curve.Index = index + 1;
        var node = curve.Transform;
        RacetrackHostServices.Instance.SetTransformParent(node, node.Parent);
        // Right behind the curve it follows, which is child position index + 1 unless other nodes sit between curves.
        node.SiblingIndex = prev.Transform.SiblingIndex + 1;
        ConfigureNewCurve(prev, curve);
        for (int p = index + 1; p < curves.Count; p++)
        {
            curves[p].Index = p + 1;
        }
        InvalidatePath();
        return curve;
    }

    /// <summary>
    /// Closes the track into a loop: the last curve becomes a Bezier back to the start with the start's heading,
    /// pitch, bank and widening. A track that does not loop yet gets a new last curve for this (returned); a looped
    /// track has its last curve rewritten and none is returned.
    /// </summary>
    /// <exception cref="InvalidOperationException">The track has no curves.</exception>
    public RacetrackCurve? CreateCircuit()
    {
        var curves = Curves;
        if (curves.Count == 0)
        {
            throw new InvalidOperationException("Must have at least 1 curve to create a circuit");
        }
        RacetrackCurve? created = null;
        if (MeshOverrun != RacetrackMeshOverrunOption.Loop)
        {
            RacetrackHostServices.Instance.ObjectChanging(this);
            MeshOverrun = RacetrackMeshOverrunOption.Loop;
            created = CreateCurve();
            curves = Curves;
        }

        var last = curves[^1];
        last.Type = RacetrackCurveType.Bezier;
        // The first curve starts exactly at the start position, whether or not its node has been placed there yet.
        last.EndPosition = StartCurvePosition;
        float turned = 0f;
        foreach (var curve in curves)
        {
            turned += curve.Angles.Y;
        }
        last.Angles = new Vector3(StartCurveAngles.X, RacetrackUtil.LocalAngle(-(turned - last.Angles.Y)), StartCurveAngles.Z);
        last.Widening = StartCurveWidening;
        InvalidatePath();
        return created;
    }

    /// <summary>
    /// Moves the curves from <paramref name="startCurveIndex"/> on into a new track beside this one that starts
    /// exactly where this one now ends, with this track's end connector. Both tracks then extrapolate past their ends.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="startCurveIndex"/> is negative.</exception>
    public Racetrack SplitAtCurve(int startCurveIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(startCurveIndex);
        var host = RacetrackHostServices.Instance;
        var scene = SceneObject.Scene ?? throw new InvalidOperationException($"'{Name}' is not in a scene.");

        var node = scene.CreateObject("Racetrack", Transform.Parent);
        host.ObjectCreated(node);
        node.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        node.IsStatic = SceneObject.IsStatic;
        var track = node.AddComponent<Racetrack>();

        var curves = Curves;
        float d = 0f;
        RacetrackMeshTemplate? template = null;
        var widening = RacetrackWidening.zero;
        for (int i = 0; i < startCurveIndex && i < curves.Count; i++)
        {
            var curve = curves[i];
            d += curve.Length;
            if (curve.Template.IsAlive())
            {
                template = curve.Template;
            }
            widening = curve.Widening;
        }

        // Path rebuilds a stale path first, so the new start matches the curves as they are now.
        var m = Path.GetSegmentAtZ(d).GetSegmentToTrack(0f);
        track.StartCurvePosition = m.Translation;
        track.StartCurveAngles = Rotations.ToEuler(m.Rotation);
        track.StartCurveWidening = widening;

        for (int i = startCurveIndex; i < curves.Count; i++)
        {
            host.SetTransformParent(curves[i].Transform, node.Transform);
        }
        if (startCurveIndex < curves.Count)
        {
            var first = curves[startCurveIndex];
            // A curve that names its own template already starts with it; only an inherited one must be carried over.
            if (first.Template is null)
            {
                host.ObjectChanging(first);
                first.Template = template;
            }
        }

        host.ObjectChanging(this);
        track.EndConnector = EndConnector;
        EndConnector = null;
        MeshOverrun = RacetrackMeshOverrunOption.Extrapolate;
        track.MeshOverrun = RacetrackMeshOverrunOption.Extrapolate;
        cachedCurves = null;
        track.cachedCurves = null;
        InvalidatePath();
        track.InvalidatePath();
        return track;
    }

    private RacetrackCurve CreateCurveNode()
    {
        var scene = SceneObject.Scene ?? throw new InvalidOperationException($"'{Name}' is not in a scene.");
        var node = scene.CreateObject("Curve", Transform);
        RacetrackHostServices.Instance.ObjectCreated(node);
        node.IsStatic = SceneObject.IsStatic;
        var curve = node.AddComponent<RacetrackCurve>();
        // The kept list no longer matches the children; edits that follow must see the new curve.
        cachedCurves = null;
        return curve;
    }

    private void ConfigureNewCurve(RacetrackCurve? last, RacetrackCurve curve)
    {
        if (last is null)
        {
            return;
        }
        curve.Length = last.Length;
        curve.Angles = last.Angles;
        curve.BankPivotX = last.BankPivotX;
        curve.Widening = last.Widening;
        curve.IsJump = last.IsJump;
        curve.CanRespawn = last.CanRespawn;
        if (last.Type == RacetrackCurveType.Bezier)
        {
            // Sample the new curve once as a straight arc: that writes its end point 50 units on from the Bezier's end.
            curve.Angles = new Vector3(curve.Angles.X, 0f, curve.Angles.Z);
            curve.Type = RacetrackCurveType.Arc;
            curve.Length = DefaultCurveLength;
            _ = new RacetrackPath(Curves, GetRacetrackPathParams());
        }
        curve.Type = last.Type;
    }
}
