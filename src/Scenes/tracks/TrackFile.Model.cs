/*
 * Builds scene tracks from an in-memory model instead of JSON text, sharing BuildUnderRoot,
 * AttachTrack and the size limits with the JSON path. Build makes one ModelBuilder per call, which
 * adds junctions first and records their connectors by name, then adds tracks that look those
 * connectors up. For each track the curves are created before the track component is attached. A
 * failed check throws a TrackFileException, which BuildUnderRoot turns into a failed result after
 * destroying the root and whatever hangs below it.
 */
using System.Globalization;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Scenes;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Scenes.Tracks;

public static partial class TrackFile
{
    /// <summary>
    /// Builds the tracks and junctions of <paramref name="model"/> as <see cref="Parse"/> builds a file's: under a new
    /// root object, woken once complete, with the same checks (names, templates, connectors, size). A fault is
    /// reported with the path its JSON form would have, and nothing stays in the scene.
    /// </summary>
    public static TrackLoadResult Build(TrackFileModel model, Engine engine, IReadOnlyDictionary<string, RacetrackMeshTemplate> templates, Scene? scene = null)
    {
        // Null arguments are the caller's mistake and throw from here; BuildUnderRoot turns only a
        // TrackFileException into a failed result.
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(templates);
        return BuildUnderRoot(engine, scene, () => model.Name, (name, root) =>
        {
            var builder = new ModelBuilder(engine, templates);
            // Must come before AddTracks, which can resolve a connector name only once its
            // junction has been added.
            var junctions = builder.AddJunctions(model.Junctions, root);
            var tracks = builder.AddTracks(model.Tracks, root);
            // The edit list is empty because edits are read only from JSON.
            return new LoadedTrackFile(name, root, tracks, junctions, []);
        });
    }

    private sealed class ModelBuilder(Engine engine, IReadOnlyDictionary<string, RacetrackMeshTemplate> templates)
    {
        /// <summary>
        /// Keyed "junction/connector", the form in which a track names its start and end; case
        /// matters.
        /// </summary>
        private readonly Dictionary<string, RacetrackConnector> _connectors = new(StringComparer.Ordinal);

        public List<RacetrackJunction> AddJunctions(IReadOnlyList<TrackFileJunction> junctions, SceneObject root)
        {
            Limit(junctions.Count, MaxJunctions, "$.junctions");
            var added = new List<RacetrackJunction>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < junctions.Count; i++)
            {
                var j = junctions[i];
                string path = At("$.junctions", i);
                // Keeps the connector keys unambiguous: junction "a/b" with connector "c" and
                // junction "a" with connector "b/c" would both become "a/b/c". With the ban the
                // first slash ends the junction name, so a connector name may hold one.
                if (j.Name.Contains('/', StringComparison.Ordinal))
                {
                    throw TrackFileException.At(path + ".name", "a junction name must not hold '/'");
                }
                if (!names.Add(j.Name))
                {
                    throw TrackFileException.At(path + ".name", $"there is already a junction \"{j.Name}\"");
                }
                if (j.Connectors.Count == 0)
                {
                    throw TrackFileException.At(path + ".connectors", "a junction needs at least one connector");
                }
                Limit(j.Connectors.Count, MaxConnectors, path + ".connectors");
                // Created below the root, which is inactive at this point, so the component added
                // next does not wake yet and a later fault removes the node with the root.
                var node = engine.CreateObject(j.Name, root.Transform);
                node.Transform.SetLocalPositionAndRotation(j.Position, Rotations.Euler(j.Rotation));
                var junction = node.AddComponent<RacetrackJunction>();
                for (int k = 0; k < j.Connectors.Count; k++)
                {
                    var c = j.Connectors[k];
                    string cPath = At(path + ".connectors", k);
                    string key = j.Name + "/" + c.Name;
                    // Junction names are unique and free of slashes, so a key already present can
                    // only come from this same junction.
                    if (_connectors.ContainsKey(key))
                    {
                        throw TrackFileException.At(cPath + ".name", $"junction \"{j.Name}\" already has a connector \"{c.Name}\"");
                    }
                    var cNode = engine.CreateObject(c.Name, node.Transform);
                    cNode.Transform.SetLocalPositionAndRotation(c.Position, Rotations.Euler(c.Rotation));
                    var connector = cNode.AddComponent<RacetrackConnector>();
                    connector.MeshTemplate = Template(c.MeshTemplate, cPath + ".meshTemplate");
                    _connectors[key] = connector;
                }
                added.Add(junction);
            }
            return added;
        }

        public List<Racetrack> AddTracks(IReadOnlyList<TrackFileTrack> tracks, SceneObject root)
        {
            if (tracks.Count == 0)
            {
                throw TrackFileException.At("$.tracks", "a track file needs at least one track");
            }
            Limit(tracks.Count, MaxTracks, "$.tracks");
            var added = new List<Racetrack>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < tracks.Count; i++)
            {
                var t = tracks[i];
                string path = At("$.tracks", i);
                if (!names.Add(t.Name))
                {
                    throw TrackFileException.At(path + ".name", $"there is already a track \"{t.Name}\"");
                }
                if (t.Curves.Count == 0)
                {
                    throw TrackFileException.At(path + ".curves", "a track needs at least one curve");
                }
                Limit(t.Curves.Count, MaxCurves, path + ".curves");
                var node = engine.CreateObject(t.Name, root.Transform);
                node.Transform.SetLocalPositionAndRotation(t.Position, Rotations.Euler(t.Rotation));
                // A holder for the settings that is not part of the scene. AttachTrack copies it
                // to the real component, which is added only after the curves exist.
                var settings = new Racetrack();
                if (t.SegmentLength is { } length)
                {
                    // Written as a negated range so that NaN is refused too: every comparison with
                    // NaN is false, and the negation makes that a fault.
                    if (!(length >= TrackSettingsReader.MinSegmentLength && length <= TrackSettingsReader.MaxSegmentLength))
                    {
                        throw TrackFileException.At(path + ".settings.segmentLength", $"must be from {TrackSettingsReader.MinSegmentLength} to {TrackSettingsReader.MaxSegmentLength}");
                    }
                    settings.SegmentLength = length;
                }
                // A null in the model means "not given" and keeps the value a new Racetrack starts
                // with.
                settings.RemoveInternalFaces = t.RemoveInternalFaces ?? settings.RemoveInternalFaces;
                settings.AutoUpdate = t.AutoUpdate ?? settings.AutoUpdate;
                for (int k = 0; k < t.Curves.Count; k++)
                {
                    AddCurve(t.Curves[k], node, k, At(path + ".curves", k));
                }
                // Both connector names are resolved before AttachTrack runs. It then checks the
                // estimated segment count and that a track with an end connector finishes in a
                // Bezier curve, and the last two paths say where those faults are reported.
                added.Add(AttachTrack(node, settings, Connector(t.StartConnector, path + ".startConnector"), Connector(t.EndConnector, path + ".endConnector"),
                    path + ".curves", path + ".endConnector"));
            }
            return added;
        }

        /// <summary>
        /// Creates the curve as a child of the track's node and writes only what the model gives; a
        /// null leaves the new component's own value.
        /// </summary>
        private void AddCurve(TrackFileCurve c, SceneObject track, int index, string path)
        {
            var curve = engine.CreateObject(c.Name, track.Transform).AddComponent<RacetrackCurve>();
            curve.Type = c.Type;
            curve.EndPosition = c.EndPosition ?? curve.EndPosition;
            if (c.Length is { } length)
            {
                // A positive length passes for any type and 0 passes unless the curve is an arc: a
                // Bezier of length 0 is accepted, an arc of length 0 is not. Negative numbers and
                // NaN fail both halves of the test.
                if (!(length > 0f || (length == 0f && c.Type != RacetrackCurveType.Arc)))
                {
                    throw TrackFileException.At(path + ".length", "an arc must be longer than 0");
                }
                curve.Length = length;
            }
            curve.Angles = c.Angles ?? curve.Angles;
            curve.IsJump = c.IsJump ?? curve.IsJump;
            curve.AlignMeshesToEnd = c.AlignMeshesToEnd ?? curve.AlignMeshesToEnd;
            if (c.Template is not null)
            {
                curve.Template = Template(c.Template, path + ".template");
            }
            // The zero-based place in the model's list, numbered the same way as for curves read
            // from JSON.
            curve.Index = index;
        }

        /// <summary>
        /// No name means no connection, while a name that matches no recorded key is a fault, so a
        /// misspelt connector cannot leave a track silently unconnected.
        /// </summary>
        private RacetrackConnector? Connector(string? name, string path)
        {
            if (name is null)
            {
                return null;
            }
            return _connectors.TryGetValue(name, out var connector)
                ? connector
                : throw TrackFileException.At(path, $"there is no connector \"{name}\" (write junction/connector)");
        }

        /// <summary>
        /// Null stays null; an unknown name throws from Named, which lists the known templates.
        /// </summary>
        private RacetrackMeshTemplate? Template(string? name, string path) => name is null ? null : CurveReader.Named(name, path, templates);

        /// <summary>
        /// The limit itself is allowed: with MaxTracks at 64, 64 tracks pass and 65 are refused.
        /// </summary>
        private static void Limit(int count, int max, string path)
        {
            if (count > max)
            {
                throw TrackFileException.At(path, $"at most {max} entries are allowed");
            }
        }

        /// <summary>
        /// Gives the same form as JsonFields.Item, so the third track's first curve is reported as
        /// $.tracks[2].curves[0].
        /// </summary>
        private static string At(string path, int index) => path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
    }
}
