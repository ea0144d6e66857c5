using System.Globalization;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Track.Mesh;

public static partial class RacetrackBuilder
{
    // The host services in force when a build began. The build swaps in the run-time services, whose secondary
    // texture-coordinate generation does nothing; a request for secondary coordinates goes to the caller's host.
    [ThreadStatic]
    private static IRacetrackHostServices? s_secondaryUVHost;

    // The scene's mesh manager as found once at the start of a build or update: looking it up for every copy
    // would search the whole scene each time. Null outside a build, and then each copy looks it up itself.
    [ThreadStatic]
    private static BuildContext? s_build;

    private sealed class BuildContext(RacetrackMeshManager? manager)
    {
        public RacetrackMeshManager? Manager { get; } = manager;
    }

    private static RacetrackMeshManager? MeshManagerFor(Engine engine) =>
        s_build is { } build ? build.Manager : engine.FindObjectOfType<RacetrackMeshManager>();

    /// <summary>Rebuilds every template copy of <paramref name="track"/> from scratch, with the shared info cache.</summary>
    public static void Build(Racetrack track, bool generateSecondaryUVs)
    {
        ArgumentNullException.ThrowIfNull(track);
        var settings = track.GetEditorSettings();
        Build(track.Curves, track.Path, track.Transform.LocalToWorldMatrix, settings.RemoveInternalFaces, generateSecondaryUVs, RacetrackMeshInfoCache.Instance);
    }

    /// <summary>
    /// Rebuilds every template copy under <paramref name="curves"/>: positions and numbers the curves, runs the copy
    /// walk to its end, deletes the old copies, makes the new ones and lets the scene's mesh manager collect. The
    /// run-time host services are installed meanwhile; the ones in force before are put back in every case.
    /// </summary>
    public static void Build(List<RacetrackCurve> curves, RacetrackPath path, Matrix4 worldFromTrack, bool removeInternalFaces, bool generateSecondaryUVs, RacetrackMeshInfoCache meshCache)
    {
        ArgumentNullException.ThrowIfNull(curves);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(meshCache);
        var previous = RacetrackHostServices.Instance;
        RacetrackHostServices.Instance = RuntimeRacetrackHostServices.Instance;
        var previousRequester = s_secondaryUVHost;
        var previousBuild = s_build;
        s_secondaryUVHost = previous;
        s_build = new BuildContext(FindMeshManager(curves));
        try
        {
            PositionCurves(curves, path);
            var copies = GetTemplateCopyParams(curves, path, meshCache, removeInternalFaces).ToList();
            DeleteTemplateCopies(curves);
            foreach (var p in copies)
            {
                CreateMeshTemplateCopy(p, meshCache, generateSecondaryUVs, worldFromTrack);
            }
            s_build.Manager?.GarbageCollect();
        }
        finally
        {
            RacetrackHostServices.Instance = previous;
            s_secondaryUVHost = previousRequester;
            s_build = previousBuild;
        }
    }

    /// <summary>
    /// Brings the built copies of <paramref name="track"/> up to date (see the explicit form) and stores the summary
    /// in <see cref="Racetrack.LastUpdateMsg"/>.
    /// </summary>
    public static void Update(Racetrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        var settings = track.GetEditorSettings();
        track.LastUpdateMsg = Update(track.Curves, track.Path, track.Transform.LocalToWorldMatrix, settings.RemoveInternalFaces, RacetrackMeshInfoCache.Instance);
    }

    /// <summary>
    /// Brings the built copies under <paramref name="curves"/> up to date: a copy whose template and shape hash match
    /// is only moved and re-parented, one whose spacing alone changed gets its spaced items placed anew, the rest are
    /// made afresh and unused copies destroyed. Returns "{0} template copies created, {1} unmodified, {2} spaced items
    /// only". The host services are swapped as in <see cref="Build(List{RacetrackCurve}, RacetrackPath, Matrix4, bool, bool, RacetrackMeshInfoCache)"/>.
    /// </summary>
    public static string Update(List<RacetrackCurve> curves, RacetrackPath path, Matrix4 worldFromTrack, bool removeInternalFaces, RacetrackMeshInfoCache meshCache)
    {
        ArgumentNullException.ThrowIfNull(curves);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(meshCache);
        var previous = RacetrackHostServices.Instance;
        RacetrackHostServices.Instance = RuntimeRacetrackHostServices.Instance;
        var previousBuild = s_build;
        s_build = new BuildContext(FindMeshManager(curves));
        try
        {
            PositionCurves(curves, path);
            var copies = GetTemplateCopyParams(curves, path, meshCache, removeInternalFaces).ToList();
            var existing = CollectTemplateCopies(curves);
            int created = 0, unchanged = 0, spacedOnly = 0;

            var matcher = new CopyMatcher(existing);
            var surfaces = new List<RacetrackSurface>();

            foreach (var p in copies)
            {
                int hash = p.CalcHash(new Hasher());
                int groupsHash = p.CalcSpacingGroupsHash(new Hasher());
                var match = matcher.Take(p.Template, hash, groupsHash, out bool exact);
                if (match is null)
                {
                    CreateMeshTemplateCopy(p, meshCache, false, worldFromTrack, hash, groupsHash);
                    created++;
                    continue;
                }

                var copyObject = match.SceneObject;
                RacetrackHostServices.Instance.ObjectChanging(copyObject);
                copyObject.Transform.SetParent(p.Curve.Transform, worldPositionStays: true);
                path.GetSegmentTransform(path.GetSegmentAtZ(p.PathSection.StartZ), copyObject.Transform);
                RacetrackHierarchy.ActiveSurfaces(copyObject, surfaces);
                if (surfaces.Count > 0)
                {
                    var range = GetCurveRange(p.PathSection);
                    foreach (var surface in surfaces)
                    {
                        surface.StartCurveIndex = range.StartIndex;
                        surface.EndCurveIndex = range.EndIndex;
                    }
                }

                if (exact)
                {
                    unchanged++;
                }
                else
                {
                    foreach (var item in RacetrackHierarchy.ActiveComponents<RacetrackSpacedCopy>(copyObject))
                    {
                        RacetrackHostServices.Instance.DestroyObject(item.SceneObject);
                    }
                    CreateMeshTemplateCopySpacedItems(copyObject, p, worldFromTrack);
                    match.SpacingGroupsHash = groupsHash;
                    spacedOnly++;
                }
            }

            foreach (var copy in matcher.Untaken())
            {
                RacetrackHostServices.Instance.DestroyObject(copy.SceneObject);
            }
            string msg = string.Format(CultureInfo.InvariantCulture, "{0} template copies created, {1} unmodified, {2} spaced items only", created, unchanged, spacedOnly);
            s_build.Manager?.GarbageCollect();
            return msg;
        }
        finally
        {
            RacetrackHostServices.Instance = previous;
            s_build = previousBuild;
        }
    }

    /// <summary>Destroys, through the host services, every template copy on an active object under the curves.</summary>
    public static void DeleteTemplateCopies(List<RacetrackCurve> curves)
    {
        ArgumentNullException.ThrowIfNull(curves);
        foreach (var copy in CollectTemplateCopies(curves))
        {
            RacetrackHostServices.Instance.DestroyObject(copy.SceneObject);
        }
    }

    // A copy is never looked into for further copies: a copy found inside another (from a template that carried
    // one) belongs to the outer copy and goes with it.
    private static List<RacetrackTemplateCopy> CollectTemplateCopies(List<RacetrackCurve> curves)
    {
        var copies = new List<RacetrackTemplateCopy>();
        foreach (var curve in curves)
        {
            copies.AddRange(RacetrackHierarchy.ActiveOutermostComponents<RacetrackTemplateCopy>(curve.SceneObject));
        }
        return copies;
    }

    private static RacetrackMeshManager? FindMeshManager(List<RacetrackCurve> curves) =>
        curves.Count > 0 ? curves[0].SceneObject.Engine?.FindObjectOfType<RacetrackMeshManager>() : null;
}
