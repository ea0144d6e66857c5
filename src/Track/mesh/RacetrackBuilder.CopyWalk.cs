/*
 * Lays templates end to end along the curves and describes each resulting copy, without creating
 * any objects. GetTemplateCopyParams checks its arguments and starts a CopyWalk, whose Run takes
 * the curves in runs: a first pass measures how far the meshes reach, which gives the z scale, and
 * a second pass repeats the same steps and yields the copies. Position, current template and
 * spacing states live in the walk's fields and carry over from curve to curve. PositionCurves
 * places the curve objects and gives them the indices that GetCurveRange reports.
 */
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Track.Mesh;

public static partial class RacetrackBuilder
{
    /// <summary>Places every curve object at its start on the path and numbers the curves in list order.</summary>
    public static void PositionCurves(List<RacetrackCurve> curves, RacetrackPath path)
    {
        ArgumentNullException.ThrowIfNull(curves);
        ArgumentNullException.ThrowIfNull(path);
        float z = 0f;
        int i = 0;
        foreach (var curve in curves)
        {
            // The curve is placed on the segment that contains its start: at z 25 with segments 10
            // long, that is segment 2.
            var segment = path.GetSegment(MathUtil.FloorToInt(z / path.Params.SegmentLength));
            // The host is told before each change, once for the object whose transform moves and
            // once for the curve whose Index is written.
            RacetrackHostServices.Instance.ObjectChanging(curve.SceneObject);
            path.GetSegmentTransform(segment, curve.Transform);
            RacetrackHostServices.Instance.ObjectChanging(curve);
            curve.Index = i;
            i++;
            z += curve.Length;
        }
    }

    /// <summary>
    /// The parameters of every template copy of the track, lazily, in track order: where each copy goes in track z,
    /// its scale, which end faces it hides and where the spacing groups stand. Curves before the first template
    /// and jump curves get no copies.
    /// </summary>
    public static IEnumerable<RacetrackTemplateCopyParams> GetTemplateCopyParams(List<RacetrackCurve> curves, RacetrackPath path, RacetrackMeshInfoCache meshCache, bool removeInternalFaces)
    {
        // Checked here because Run is an iterator, whose body does not start until the first item
        // is asked for. Read the returned sequence once: the position is held in the CopyWalk, and
        // a second enumeration would not reset it.
        ArgumentNullException.ThrowIfNull(curves);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(meshCache);
        return new CopyWalk(curves, path, meshCache, removeInternalFaces).Run();
    }

    /// <summary>The curves of the segments at the section's start and end.</summary>
    internal static CurveRange GetCurveRange(RacetrackPathSection p) => new()
    {
        StartIndex = p.Path.GetSegmentAtZ(p.StartZ).Curve?.Index ?? 0,
        EndIndex = p.Path.GetSegmentAtZ(p.EndZ).Curve?.Index ?? 0,
    };

    /// <summary>
    /// Brings the template's spacing groups into force: groups the template no longer has stop, groups it keeps keep
    /// their rhythm, groups it introduces start at <paramref name="meshZOffset"/>. Groups with an index outside
    /// 0 to 15 or a spacing below the segment length are ignored.
    /// </summary>
    internal static void ActivateTemplateSpacingGroups(RacetrackMeshTemplate template, RacetrackSpacingGroupState[] spacingGroups, float meshZOffset, float segmentLength)
    {
        // Remembers which groups were running before all are switched off, so that the loop below
        // can tell a group that carries on from one that starts.
        Span<bool> wasActive = stackalloc bool[MaxSpacingGroups];
        for (int i = 0; i < MaxSpacingGroups; i++)
        {
            wasActive[i] = spacingGroups[i].IsActive;
            spacingGroups[i].IsActive = false;
        }
        foreach (var group in RacetrackHierarchy.ActiveComponents<RacetrackSpacingGroup>(template.SceneObject))
        {
            if (group.Index < 0 || group.Index >= MaxSpacingGroups || group.Spacing < segmentLength)
            {
                continue;
            }
            // This is the walk's own state object, so the writes below change the array's entry.
            // If two groups share an index, the spacings of the later one stand.
            var state = spacingGroups[group.Index];
            state.IsActive = true;
            state.SpacingBefore = group.SpacingBefore;
            state.SpacingAfter = group.SpacingAfter;
            // A group that was already running keeps its ZOffset, so its items stay evenly spaced
            // across the change of template.
            if (!wasActive[group.Index])
            {
                state.ZOffset = meshZOffset;
            }
        }
    }

    /// <summary>Adds a step that must make progress; a step lost to float precision would loop forever.</summary>
    internal static float Advance(float z, float step, string what)
    {
        float next = z + step;
        // Written as a negation so that NaN fails too, along with zero and negative steps. An
        // example of lost precision: 16777216 + 1 gives 16777216 again in a float.
        if (!(next > z))
        {
            throw new InvalidOperationException($"Cannot advance {what} from track z {z} by {step}: the step is too small for the track's length.");
        }
        return next;
    }

    /// <summary>The state of one copy-parameter walk; it lives only while its sequence is read.</summary>
    private sealed class CopyWalk
    {
        private readonly List<RacetrackCurve> curves;
        private readonly RacetrackPath path;
        private readonly RacetrackMeshInfoCache meshCache;
        private readonly bool removeInternalFaces;
        private readonly RacetrackSpacingGroupState[] spacingGroups = new RacetrackSpacingGroupState[MaxSpacingGroups];
        /// <summary>
        /// Where the next copy starts, before scaling. Within a run it can lie past the end of the
        /// current curve, because the last copy may overhang; when a run opens it equals
        /// curveStart.
        /// </summary>
        private float meshZOffset;
        /// <summary>
        /// Sum of the lengths of the curves passed so far.
        /// </summary>
        private float curveStart;
        /// <summary>
        /// The template last picked up; curves without one of their own go on using it.
        /// </summary>
        private RacetrackMeshTemplate? template;
        private RacetrackMeshInfoCache.TemplateInfo? templateInfo;

        public CopyWalk(List<RacetrackCurve> curves, RacetrackPath path, RacetrackMeshInfoCache meshCache, bool removeInternalFaces)
        {
            this.curves = curves;
            this.path = path;
            this.meshCache = meshCache;
            this.removeInternalFaces = removeInternalFaces;
            for (int i = 0; i < MaxSpacingGroups; i++)
            {
                spacingGroups[i] = new RacetrackSpacingGroupState();
            }
        }

        public IEnumerable<RacetrackTemplateCopyParams> Run()
        {
            int n = curves.Count;
            int curveIndex = 0;
            while (curveIndex < n)
            {
                var opening = curves[curveIndex];
                // Done before the jump test, so a template set on a jump curve is in force for the
                // curves after it.
                PickUpTemplate(opening);
                if (opening.IsJump || template is null)
                {
                    curveStart += opening.Length;
                    // Meshes and active spacing groups start afresh at the end of the gap, which
                    // also drops any overhang of the last copy before a jump.
                    meshZOffset = curveStart;
                    foreach (var state in spacingGroups)
                    {
                        if (state.IsActive)
                        {
                            state.ZOffset = curveStart;
                        }
                    }
                    curveIndex++;
                    continue;
                }

                // Measure the run: up to a curve that aligns its meshes to its end, a jump, or the last curve.
                int endCurveIndex = curveIndex;
                float runEnd = curveStart;
                float meshEnd = meshZOffset;
                // Measuring works on local copies, since the second pass needs the fields and
                // spacing groups as they stand now. Template changes and steps must follow the
                // same rules in both passes, or the scale would not fit the copies made.
                var localTemplate = template;
                var localInfo = templateInfo!;
                while (true)
                {
                    var curve = curves[endCurveIndex];
                    if (curve.Template.IsAlive() && !ReferenceEquals(curve.Template, localTemplate))
                    {
                        localTemplate = curve.Template;
                        localInfo = meshCache.GetTemplateInfo(localTemplate)!;
                    }
                    runEnd += curve.Length;
                    while (meshEnd < runEnd)
                    {
                        meshEnd = Advance(meshEnd, StepOf(localInfo), "a template copy");
                    }
                    endCurveIndex++;
                    // The index was already moved on, so it is the next curve that is tested for a
                    // jump, and the range test has to come first.
                    if (endCurveIndex >= n || curve.AlignMeshesToEnd || curves[endCurveIndex].IsJump)
                    {
                        break;
                    }
                }

                bool isAligned = curves[endCurveIndex - 1].AlignMeshesToEnd;
                float meshRun = meshEnd - meshZOffset;
                // Squeezes the meshes so that the last one ends at the run's end. A 25 long run
                // with a 10 long template measures 30, so the scale is 25/30 and the copies end at
                // about 8.33, 16.67 and 25. A run of no length keeps a scale of 1.
                float zScale = isAligned && meshRun > 0f ? (runEnd - curveStart) / meshRun : 1f;
                float startMeshZOffset = meshZOffset;

                for (; curveIndex < endCurveIndex; curveIndex++)
                {
                    var curve = curves[curveIndex];
                    // A start face can be seen at the start of the track, where a curve names a
                    // template, and after a jump; the end face mirrors this by looking at the next
                    // curve.
                    bool curveStartFaceVis = curveIndex == 0 || curve.Template.IsAlive() || curves[curveIndex - 1].IsJump;
                    bool curveEndFaceVis = curveIndex == n - 1 || curves[curveIndex + 1].Template.IsAlive() || curves[curveIndex + 1].IsJump;
                    // Comes before curveStart moves on and before any copy of this curve, so newly
                    // introduced groups begin where its first copy starts.
                    PickUpTemplate(curve);
                    curveStart += curve.Length;
                    float nextCurveZOffset = curveStart;
                    bool first = true;
                    // A copy belongs to the curve it starts in. With a 10 long template and curves
                    // of 12 and 5, the first curve gets copies at 0 and 10, and the second, ending
                    // at 17, gets none.
                    while (meshZOffset < nextCurveZOffset)
                    {
                        var info = templateInfo!;
                        float copyMeshEnd = meshZOffset + info.Length;
                        // Scaled about the start of the run, so that point stays put; meshZOffset
                        // itself goes on unscaled.
                        float scaledEndZ = startMeshZOffset + (copyMeshEnd - startMeshZOffset) * zScale;
                        bool startFaceShows = first && curveStartFaceVis;
                        bool endFaceShows = copyMeshEnd >= nextCurveZOffset && curveEndFaceVis;
                        yield return new RacetrackTemplateCopyParams
                        {
                            Curve = curve,
                            Template = template!,
                            TemplateInfo = info,
                            PathSection = new RacetrackPathSection(path, startMeshZOffset + (meshZOffset - startMeshZOffset) * zScale, scaledEndZ),
                            SpacingGroupStates = CloneStates(),
                            RemoveStartFaces = RemoveFaces(curve.RemoveStartInternalFaces, startFaceShows),
                            RemoveEndFaces = RemoveFaces(curve.RemoveEndInternalFaces, endFaceShows),
                            ZScale = zScale,
                        };
                        first = false;

                        // Runs only when the reader asks for the next copy. The states are moved
                        // on after the yield, so the copy just handed out still sees the slots
                        // inside its own section.
                        meshZOffset = Advance(meshZOffset, StepOf(info), "a template copy");
                        foreach (var state in spacingGroups)
                        {
                            if (state.IsActive)
                            {
                                // Passes the slots this copy covers. With ZOffset 0, 2 before, 3
                                // after and an end at 10, slots 2 and 7 are passed and ZOffset
                                // becomes 10, making 12 the next. A slot exactly at the end is
                                // left to the next copy.
                                while (state.ZOffset + state.SpacingBefore < scaledEndZ)
                                {
                                    state.ZOffset = Advance(state.ZOffset, state.SpacingBefore + state.SpacingAfter, "a spacing group");
                                }
                            }
                        }
                    }
                }

                if (isAligned)
                {
                    // Takes back the unscaled overshoot, 30 to 25 in a run 25 long, so the next
                    // run starts on the curve boundary.
                    meshZOffset = curveStart;
                }
            }
        }

        // A template measuring 0 long is stepped over one unit at a time.
        private static float StepOf(RacetrackMeshInfoCache.TemplateInfo info) => info.Length > 0f ? info.Length : 1f;

        /// <summary>
        /// Auto hides a face only if the track asks for it and the face does not show; Yes hides it
        /// regardless, and other options keep it.
        /// </summary>
        private bool RemoveFaces(RemoveInternalFacesOption option, bool faceShows) =>
            option == RemoveInternalFacesOption.Auto ? removeInternalFaces && !faceShows : option == RemoveInternalFacesOption.Yes;

        private void PickUpTemplate(RacetrackCurve curve)
        {
            // Naming the template already in force changes nothing here, so its groups keep
            // running. template and templateInfo are replaced together, which lets Run rely on the
            // info once a template is set.
            if (curve.Template.IsAlive() && !ReferenceEquals(curve.Template, template))
            {
                template = curve.Template;
                templateInfo = meshCache.GetTemplateInfo(template);
                ActivateTemplateSpacingGroups(template, spacingGroups, meshZOffset, path.Params.SegmentLength);
            }
        }

        private RacetrackSpacingGroupState[] CloneStates()
        {
            // Each copy gets its own snapshot, because the walk goes on changing its states after
            // handing the copy out.
            var states = new RacetrackSpacingGroupState[MaxSpacingGroups];
            for (int i = 0; i < MaxSpacingGroups; i++)
            {
                states[i] = spacingGroups[i].Clone();
            }
            return states;
        }
    }
}
