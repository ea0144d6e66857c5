/*
 * Builds tracks from TrackFileModel objects in code, without JSON, and holds the result to the
 * same standard as a parsed file. Bad models must give the path their field would have in a file,
 * and good ones must give the same tracks as their JSON form. To compare the two, Json writes a
 * model out as text, which TrackFile.Parse then reads back beside the direct TrackFile.Build. Host
 * and template library are new for each test.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Streetline.Platform.Hosting;
using Streetline.Scenes.City;
using Streetline.Scenes.Tracks;
using Streetline.Scenes.Tracks.Templates;
using Streetline.Track.Layout;

namespace Streetline.Scenes.Tests.Tracks;

public sealed class TrackFileModelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TrackTemplateLibrary _library;

    public TrackFileModelTests()
    {
        _library = TrackTemplateLibrary.Create(_host.Engine);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Out sits at the origin turned by 180 degrees and In lies at z 100, so a track from Out to In
    /// runs along +z.
    /// </summary>
    private static readonly TrackFileJunction Junction = new("J", Vector3.Zero, Vector3.Zero,
        [new TrackFileConnector("In", new Vector3(0, 0, 100), Vector3.Zero, null), new TrackFileConnector("Out", Vector3.Zero, new Vector3(0, 180, 0), null)]);

    /// <summary>
    /// With no arguments this gives a valid model: an arc of 50, then a Bezier, running from J/Out
    /// to J/In. Each argument swaps in one piece, so a bad case differs from a good one in a single
    /// place. The Bezier's own end at z 90 differs on purpose from the connector's z 100, which
    /// shows which of the two wins.
    /// </summary>
    private static TrackFileModel Model(TrackFileCurve? first = null, string? end = "J/In", TrackFileJunction? second = null) => new("M",
        second is null ? [Junction] : [Junction, second],
        [new TrackFileTrack("T", [first ?? new TrackFileCurve("A", RacetrackCurveType.Arc) { Length = 50, Template = "road" }, new TrackFileCurve("B", RacetrackCurveType.Bezier) { EndPosition = new Vector3(0, 0, 90) }])
        {
            StartConnector = "J/Out",
            EndConnector = end,
        }]);

    /// <summary>
    /// A row holds the model, the exact path of the error and a piece of its reason. The last two
    /// rows build their models directly, since the helper can neither set a segment length nor
    /// leave the track list empty.
    /// </summary>
    public static TheoryData<TrackFileModel, string, string> BadModels => new()
    {
        { Model(first: new TrackFileCurve("A", RacetrackCurveType.Arc) { Length = 50, Template = "motorway" }), "$.tracks[0].curves[0].template", "unknown template \"motorway\" (known: avenue, bridge, road, street)" },
        { Model(first: new TrackFileCurve("A", RacetrackCurveType.Arc) { Length = 0 }), "$.tracks[0].curves[0].length", "longer than 0" },
        { Model(end: "J/Sideways"), "$.tracks[0].endConnector", "no connector \"J/Sideways\"" },
        { Model(second: Junction), "$.junctions[1].name", "already a junction \"J\"" },
        { new TrackFileModel("M", [], [new TrackFileTrack("T", [new TrackFileCurve("A", RacetrackCurveType.Arc) { Length = 5 }]) { SegmentLength = 0f }]), "$.tracks[0].settings.segmentLength", "must be from 0.05" },
        { new TrackFileModel("M", [], []), "$.tracks", "at least one track" },
    };

    [Theory]
    [MemberData(nameof(BadModels))]
    public void A_bad_model_is_reported_where_its_file_would_be_and_leaves_nothing_behind(TrackFileModel model, string path, string reason)
    {
        // Counted after the constructor has made the library, so the library's own objects are in
        // both counts and any difference comes from the failed build.
        int before = _host.Engine.AllObjects().Count();

        var result = TrackFile.Build(model, _host.Engine, _library.Templates);

        Assert.False(result.Succeeded);
        Assert.Equal(path, result.Error.Path);
        Assert.Contains(reason, result.Error.Reason, StringComparison.Ordinal);
        Assert.Equal(before, _host.Engine.AllObjects().Count());
    }

    [Fact]
    public void The_city_streets_built_from_the_model_equal_the_same_streets_read_from_their_file()
    {
        // Both results are built in the same engine and stand side by side, so they are compared
        // by value and by name, not by reference.
        var model = CityLayout.StreetsFile();
        var built = TrackFile.Build(model, _host.Engine, _library.Templates);
        var read = TrackFile.Parse(Json(model), _host.Engine, _library.Templates);

        Assert.True(built.Succeeded, built.Error?.ToString());
        Assert.True(read.Succeeded, read.Error?.ToString());
        // The counts are checked first because Zip stops at the shorter list and would hide a
        // missing track.
        Assert.Equal(read.File.Junctions.Count, built.File.Junctions.Count);
        Assert.Equal(read.File.Tracks.Count, built.File.Tracks.Count);
        foreach (var (a, b) in read.File.Tracks.Zip(built.File.Tracks))
        {
            Assert.Equal(a.SceneObject.Name, b.SceneObject.Name);
            // Comparing the curves as text makes a failure show the differing values themselves.
            Assert.Equal(a.Curves.Select(Describe), b.Curves.Select(Describe));
            Assert.Equal((a.StartCurvePosition, a.StartCurveAngles, a.SegmentLength, a.RemoveInternalFaces, a.AutoUpdate),
                (b.StartCurvePosition, b.StartCurveAngles, b.SegmentLength, b.RemoveInternalFaces, b.AutoUpdate));
            Assert.Equal(a.Path.Segments.Count, b.Path.Segments.Count);
            // No tolerance is given: the floats must come through the JSON text unchanged, and a
            // path adds up its curves, so a small error early on would show at its end.
            Assert.Equal(a.Path.Segments[^1].Position, b.Path.Segments[^1].Position);
        }
    }

    [Fact]
    public void Names_are_taken_as_they_are_quotes_and_backslashes_included()
    {
        // The name itself is Main "loop" \ east, with a single backslash. A build that pasted
        // names into JSON without escaping them would break on it.
        const string name = "Main \"loop\" \\ east";
        var model = Model() with { Name = name };
        // The curves and connectors stay as they were, so the names are all that differs from the
        // valid model.
        model = model with { Tracks = [model.Tracks[0] with { Name = name }] };

        var result = TrackFile.Build(model, _host.Engine, _library.Templates);

        Assert.True(result.Succeeded, result.Error?.ToString());
        Assert.Equal(name, result.File.Root.Name);
        Assert.Equal(name, result.File.Tracks[0].SceneObject.Name);
        // The curve asks for z 90, but the end connector J/In is at z 100 and takes precedence.
        Assert.Equal(new Vector3(0, 0, 100), result.File.Tracks[0].Curves[1].EndPosition);
    }

    /// <summary>
    /// Fields not listed here take no part in the comparison, so a new curve field has to be added
    /// to be covered. The template appears by name, and a curve without one leaves that place
    /// empty.
    /// </summary>
    private static string Describe(RacetrackCurve c) =>
        $"{c.SceneObject.Name} {c.Type} {c.Length} {c.Angles} {c.EndPosition} {c.IsJump} {c.Template?.SceneObject.Name} {c.Index}";

    /// <summary>The model as the JSON file people would write for it.</summary>
    private static string Json(TrackFileModel model)
    {
        // Optional fields are written when they have a value and left out when null, so the reader
        // has to fill in the same defaults as the direct build. A field the writer does not know
        // is lost from the file, so new model fields belong here too.
        using var stream = new MemoryStream();
        // The writer buffers its output. Its block has to end, which flushes it, before the stream
        // is read below; otherwise the text would be cut short.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("format", TrackFile.FormatVersion);
            w.WriteString("name", model.Name);
            w.WriteStartArray("junctions");
            foreach (var j in model.Junctions)
            {
                w.WriteStartObject();
                w.WriteString("name", j.Name);
                Vector(w, "position", j.Position);
                Vector(w, "rotation", j.Rotation);
                w.WriteStartArray("connectors");
                foreach (var c in j.Connectors)
                {
                    w.WriteStartObject();
                    w.WriteString("name", c.Name);
                    Vector(w, "position", c.Position);
                    Vector(w, "rotation", c.Rotation);
                    if (c.MeshTemplate is not null)
                    {
                        w.WriteString("meshTemplate", c.MeshTemplate);
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("tracks");
            foreach (var t in model.Tracks)
            {
                w.WriteStartObject();
                w.WriteString("name", t.Name);
                Vector(w, "position", t.Position);
                Vector(w, "rotation", t.Rotation);
                // The settings object is written even when it stays empty, so the reader must
                // accept one without fields.
                w.WriteStartObject("settings");
                if (t.SegmentLength is { } length)
                {
                    w.WriteNumber("segmentLength", length);
                }
                if (t.RemoveInternalFaces is { } remove)
                {
                    w.WriteBoolean("removeInternalFaces", remove);
                }
                if (t.AutoUpdate is { } auto)
                {
                    w.WriteBoolean("autoUpdate", auto);
                }
                w.WriteEndObject();
                if (t.StartConnector is not null)
                {
                    w.WriteString("startConnector", t.StartConnector);
                }
                if (t.EndConnector is not null)
                {
                    w.WriteString("endConnector", t.EndConnector);
                }
                w.WriteStartArray("curves");
                foreach (var c in t.Curves)
                {
                    w.WriteStartObject();
                    w.WriteString("name", c.Name);
                    // The type goes out by name, such as "Arc", because the reader refuses a
                    // number there.
                    w.WriteString("type", c.Type.ToString());
                    if (c.Length is { } l)
                    {
                        w.WriteNumber("length", l);
                    }
                    if (c.Angles is { } a)
                    {
                        Vector(w, "angles", a);
                    }
                    if (c.EndPosition is { } e)
                    {
                        Vector(w, "endPosition", e);
                    }
                    if (c.IsJump is { } jump)
                    {
                        w.WriteBoolean("isJump", jump);
                    }
                    if (c.Template is not null)
                    {
                        w.WriteString("template", c.Template);
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Writes the vector as a named array of X, Y, Z, the three-number form the reader expects.
    /// </summary>
    private static void Vector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }
}
