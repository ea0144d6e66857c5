using System.Text.Json;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Scenes;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Scenes.Tracks;

/// <summary>
/// Reads track files: JSON documents holding tracks (settings and curves, templates named), junctions with their
/// connectors, and an optional list of edits. Every field is read explicitly and checked; the first fault is
/// reported with its JSON path and nothing is left in the scene. Nothing in a file names a type or a file.
/// </summary>
public static partial class TrackFile
{
    /// <summary>The only format number this reader understands.</summary>
    public const int FormatVersion = 1;

    /// <summary>Files above this size are refused before they are read.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public const int MaxTracks = 64;
    public const int MaxCurves = 10_000;
    public const int MaxJunctions = 256;
    public const int MaxConnectors = 16;
    public const int MaxEdits = 1_000;

    /// <summary>More segments than this are refused: they would take minutes to sample and gigabytes to keep.</summary>
    public const long MaxSegments = 2_000_000;

    private static readonly string[] TopFields = ["format", "name", "junctions", "tracks", "edits"];
    private static readonly string[] TrackFields = ["name", "position", "rotation", "settings", "startConnector", "endConnector", "curves"];
    private static readonly string[] JunctionFields = ["name", "position", "rotation", "connectors"];
    private static readonly string[] ConnectorFields = ["name", "position", "rotation", "meshTemplate"];
    private static readonly string[] EditFields = ["track", "curve", "set"];

    /// <summary>Reads and builds the file at <paramref name="path"/>; a missing, oversized or unreadable file is reported, not thrown.</summary>
    public static TrackLoadResult Load(string path, Engine engine, IReadOnlyDictionary<string, RacetrackMeshTemplate> templates, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return TrackLoadResult.Failed(new TrackFileError("$", $"there is no file {path}"));
            }
            if (info.Length > MaxFileBytes)
            {
                return TrackLoadResult.Failed(new TrackFileError("$", $"the file is {info.Length} bytes long; at most {MaxFileBytes} are read"));
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return TrackLoadResult.Failed(new TrackFileError("$", $"the file cannot be read: {e.Message}"));
        }
        return Parse(text, engine, templates, scene);
    }

    /// <summary>
    /// Builds the tracks and junctions of <paramref name="json"/> under a new root object in <paramref name="scene"/>
    /// (default: the engine's active scene). The objects wake once everything is in place, so each track computes its runtime records from its
    /// whole chain of curves. On a fault nothing stays in the scene.
    /// </summary>
    public static TrackLoadResult Parse(string json, Engine engine, IReadOnlyDictionary<string, RacetrackMeshTemplate> templates, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(templates);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 32, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $"line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}" : "somewhere";
            return TrackLoadResult.Failed(new TrackFileError("$", $"not valid JSON ({where})"));
        }

        using (document)
        {
            // Read inside the builder, so that a document that is no object is reported like any other fault.
            JsonFields? top = null;
            return BuildUnderRoot(engine, scene, () =>
            {
                top = new JsonFields(document.RootElement, "$", TopFields);
                int format = top.Int(top.Require("format"), 0, 1, int.MaxValue);
                if (format != FormatVersion)
                {
                    throw TrackFileException.At(top.Child("format"), $"format {format} is not known; this reader knows format {FormatVersion}");
                }
                return top.String("name") ?? "Track file";
            }, (name, root) =>
            {
                var reader = new Reader(engine, templates);
                var junctions = reader.ReadJunctions(top!, root);
                var tracks = reader.ReadTracks(top!, root);
                var edits = reader.ReadEdits(top!, tracks);
                return new LoadedTrackFile(name, root, tracks, junctions, edits);
            });
        }
    }

    /// <summary>
    /// Makes the file's root object in <paramref name="scene"/> (default: the engine's active scene), fills it and
    /// wakes it once complete, so each track computes its runtime records from its whole chain of curves. On a
    /// fault nothing stays in the scene.
    /// </summary>
    private static TrackLoadResult BuildUnderRoot(Engine engine, Scene? scene, Func<string> readName, Func<string, SceneObject, LoadedTrackFile> fill)
    {
        SceneObject? root = null;
        try
        {
            string name = readName();
            root = (scene ?? engine.ActiveScene).CreateObject(name);
            // Inactive until complete, so no component wakes on half a track.
            root.SetActive(false);
            var file = fill(name, root);
            root.SetActive(true);
            return TrackLoadResult.Loaded(file);
        }
        catch (TrackFileException e)
        {
            if (root is not null)
            {
                engine.DestroyImmediate(root);
            }
            return TrackLoadResult.Failed(e.Error);
        }
    }

    /// <summary>
    /// Adds the track component to <paramref name="node"/> once its curves are in place, with the settings read
    /// before, and connects it: the connectors decide where the track starts and ends.
    /// </summary>
    private static Racetrack AttachTrack(SceneObject node, Racetrack settings, RacetrackConnector? start, RacetrackConnector? end, string curvesPath, string endPath)
    {
        var track = node.AddComponent<Racetrack>();
        TrackSettingsReader.Copy(settings, track);
        Reader.CheckSize(track, curvesPath);
        track.StartConnector = start;
        track.EndConnector = end;
        if (end is not null)
        {
            var curves = track.Curves;
            if (curves.Count == 0 || curves[^1].Type != RacetrackCurveType.Bezier)
            {
                throw TrackFileException.At(endPath, "only a track whose last curve is a Bezier can end at a connector");
            }
        }
        track.ConnectRacetrack();
        track.CurvesModified();
        return track;
    }

    private sealed class Reader(Engine engine, IReadOnlyDictionary<string, RacetrackMeshTemplate> templates)
    {
        private readonly Dictionary<string, RacetrackConnector> _connectors = new(StringComparer.Ordinal);

        public List<RacetrackJunction> ReadJunctions(JsonFields top, SceneObject root)
        {
            var junctions = new List<RacetrackJunction>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (value, path) in top.Array("junctions", MaxJunctions))
            {
                var f = new JsonFields(value, path, JunctionFields);
                string name = f.String(f.Require("name"))!;
                if (name.Contains('/', StringComparison.Ordinal))
                {
                    throw TrackFileException.At(f.Child("name"), "a junction name must not hold '/'");
                }
                if (!names.Add(name))
                {
                    throw TrackFileException.At(f.Child("name"), $"there is already a junction \"{name}\"");
                }
                var node = engine.CreateObject(name, root.Transform);
                Place(f, node);
                var junction = node.AddComponent<RacetrackJunction>();
                var connectorNames = new HashSet<string>(StringComparer.Ordinal);
                int count = 0;
                foreach (var (cValue, cPath) in f.Array("connectors", MaxConnectors))
                {
                    var c = new JsonFields(cValue, cPath, ConnectorFields);
                    string cName = c.String(c.Require("name"))!;
                    if (!connectorNames.Add(cName))
                    {
                        throw TrackFileException.At(c.Child("name"), $"junction \"{name}\" already has a connector \"{cName}\"");
                    }
                    var cNode = engine.CreateObject(cName, node.Transform);
                    Place(c, cNode);
                    var connector = cNode.AddComponent<RacetrackConnector>();
                    connector.MeshTemplate = Template(c, "meshTemplate");
                    _connectors[name + "/" + cName] = connector;
                    count++;
                }
                if (count == 0)
                {
                    throw TrackFileException.At(f.Child("connectors"), "a junction needs at least one connector");
                }
                junctions.Add(junction);
            }
            return junctions;
        }

        public List<Racetrack> ReadTracks(JsonFields top, SceneObject root)
        {
            var tracks = new List<Racetrack>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (value, path) in top.Array(top.Require("tracks"), MaxTracks))
            {
                var f = new JsonFields(value, path, TrackFields);
                string name = f.String("name") ?? "Racetrack";
                if (!names.Add(name))
                {
                    throw TrackFileException.At(f.Child("name"), $"there is already a track \"{name}\"");
                }
                var node = engine.CreateObject(name, root.Transform);
                Place(f, node);
                // The track component is added after its curves, so that it wakes with them in place.
                var settings = new Racetrack();
                if (f.Element("settings") is { } s)
                {
                    TrackSettingsReader.Read(new JsonFields(s, f.Child("settings"), TrackSettingsReader.Fields), settings);
                }
                int count = 0;
                foreach (var (cValue, cPath) in f.Array(f.Require("curves"), MaxCurves))
                {
                    var c = new JsonFields(cValue, cPath, CurveReader.Fields);
                    var curveNode = engine.CreateObject(c.String("name") ?? "Curve", node.Transform);
                    var curve = curveNode.AddComponent<RacetrackCurve>();
                    CurveReader.Read(c, curve, templates);
                    curve.Index = count;
                    count++;
                }
                if (count == 0)
                {
                    throw TrackFileException.At(f.Child("curves"), "a track needs at least one curve");
                }
                tracks.Add(AttachTrack(node, settings, Connector(f, "startConnector"), Connector(f, "endConnector"), f.Child("curves"), f.Child("endConnector")));
            }
            if (tracks.Count == 0)
            {
                throw TrackFileException.At(top.Child("tracks"), "a track file needs at least one track");
            }
            return tracks;
        }

        public List<TrackEdit> ReadEdits(JsonFields top, List<Racetrack> tracks)
        {
            var edits = new List<TrackEdit>();
            foreach (var (value, path) in top.Array("edits", MaxEdits))
            {
                var f = new JsonFields(value, path, EditFields);
                string trackName = f.String(f.Require("track"))!;
                var track = tracks.Find(t => t.SceneObject.Name == trackName)
                    ?? throw TrackFileException.At(f.Child("track"), $"there is no track \"{trackName}\"");
                var set = f.Element(f.Require("set"))!.Value;
                string setPath = f.Child("set");
                if (f.Has("curve"))
                {
                    int count = track.Curves.Count;
                    int index = f.Int("curve", 0, 0, Math.Max(0, count - 1));
                    var fields = CurveReader.Fields.Where(k => k != "name").ToArray();
                    // Read once now onto a scratch curve, so that a bad edit is reported at load time.
                    CurveReader.Read(new JsonFields(set, setPath, fields), new RacetrackCurve(), templates);
                    edits.Add(new TrackEdit(track, index, set.Clone(), setPath, fields, templates));
                }
                else
                {
                    TrackSettingsReader.Read(new JsonFields(set, setPath, TrackSettingsReader.Fields), new Racetrack());
                    edits.Add(new TrackEdit(track, null, set.Clone(), setPath, TrackSettingsReader.Fields, templates));
                }
            }
            return edits;
        }

        private RacetrackConnector? Connector(JsonFields f, string key)
        {
            string? name = f.String(key);
            if (name is null)
            {
                return null;
            }
            return _connectors.TryGetValue(name, out var connector)
                ? connector
                : throw TrackFileException.At(f.Child(key), $"there is no connector \"{name}\" (write junction/connector)");
        }

        private RacetrackMeshTemplate? Template(JsonFields f, string key) => CurveReader.Template(f, key, templates);

        private static void Place(JsonFields f, SceneObject node)
        {
            node.Transform.LocalPosition = f.Vector3("position", default);
            node.Transform.LocalRotation = Rotations.Euler(f.Vector3("rotation", default));
        }

        // An upper bound of the path's segment count, from arc lengths and the control polygons of Bezier curves,
        // without sampling anything.
        public static void CheckSize(Racetrack track, string path)
        {
            float s = track.SegmentLength;
            double travelled = 0;
            foreach (var curve in track.Curves)
            {
                if (curve.Type == RacetrackCurveType.Bezier)
                {
                    double chord = (curve.EndPosition - track.StartCurvePosition).Length() + travelled;
                    travelled += chord * (1 + 2 * curve.StartControlPtDist + 2 * curve.EndControlPtDist);
                }
                else
                {
                    travelled += curve.Length;
                }
            }
            if (travelled / s > MaxSegments)
            {
                throw TrackFileException.At(path, $"the track could need {travelled / s:0} segments of {s}; at most {MaxSegments} are allowed (use a longer segmentLength)");
            }
        }
    }
}
