/*
 * Feeds JSON texts to the track file loader and checks what it accepts, what it refuses and how it
 * names the fault. Most texts come from File, which puts a small valid track together and lets a
 * test replace one piece of it. Refused files must give a JSON path and a reason and leave no
 * objects in the engine; accepted ones are checked field by field, through to the path built from
 * them. Edits are loaded along with the tracks but wait until Apply is called.
 */
using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Scenes.Tracks;
using Streetline.Scenes.Tracks.Templates;
using Streetline.Track.Layout;

namespace Streetline.Scenes.Tests.Tracks;

public sealed class TrackFileTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TrackTemplateLibrary _library;

    public TrackFileTests()
    {
        _library = TrackTemplateLibrary.Create(_host.Engine);
    }

    public void Dispose() => _host.Dispose();

    // A small valid file; each bad case replaces one piece of it.
    private const string Junction = """{ "name": "J", "connectors": [ { "name": "In", "position": [0, 0, 100] }, { "name": "Out", "rotation": [0, 180, 0] } ] }""";
    /// <summary>
    /// The first curve unless a test gives its own: 50 long and with no angles, so it runs
    /// straight.
    /// </summary>
    private const string Curve = """{ "type": "Arc", "length": 50, "template": "road" }""";
    /// <summary>
    /// File puts this after the given curve, which makes it index 1 in the usual case. Being a
    /// Bezier, it lets a track end at a connector. Its z of 90 differs from the 100 of connector
    /// In, so a test can tell which one was used.
    /// </summary>
    private const string LastBezier = """{ "type": "Bezier", "endPosition": [0, 0, 90] }""";

    /// <summary>
    /// With two dollar signs, doubled braces are holes and single ones are plain JSON. The track
    /// and top pieces are set in front of another field, so they must end with a comma unless
    /// empty. The curve and junction pieces sit inside arrays and may hold several elements
    /// separated by commas.
    /// </summary>
    private static string File(string curve = Curve, string track = "", string junction = Junction, string top = "", string edits = "[]") =>
        $$"""{ "format": 1, {{top}} "junctions": [ {{junction}} ], "tracks": [ { "name": "T", {{track}} "curves": [ {{curve}}, {{LastBezier}} ] } ], "edits": {{edits}} }""";

    /// <summary>
    /// A row holds the text, the exact path of the first fault and a piece of the reason. Some need
    /// their numbers: 1e39 is valid JSON but beyond a float's range of about 3.4e38. Two lengths of
    /// 99999 pass one by one, but at 0.05 a segment they come to about 4 million segments, so the
    /// error is placed on the whole curve list. Curve 2 in an edit is one past the end, since File
    /// makes curves 0 and 1.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { File(curve: """{ "length": 50, "template": "motorway" }"""), "$.tracks[0].curves[0].template", "unknown template \"motorway\" (known: avenue, bridge, road, street)" },
        { File(curve: """{ "length": -5 }"""), "$.tracks[0].curves[0].length", "must not be negative" },
        { File(curve: """{ "length": 0 }"""), "$.tracks[0].curves[0].length", "longer than 0" },
        { File(curve: """{ "length": "50" }"""), "$.tracks[0].curves[0].length", "expected a number, found a string" },
        { File(curve: """{ "length": 1e39 }"""), "$.tracks[0].curves[0].length", "must be at most" },
        { File(curve: """{ "isJump": 1 }"""), "$.tracks[0].curves[0].isJump", "expected true or false, found a number" },
        { File(curve: """{ "type": 1 }"""), "$.tracks[0].curves[0].type", "expected one of Arc, Bezier, found a number" },
        { File(curve: """{ "type": "Spiral" }"""), "$.tracks[0].curves[0].type", "not \"Spiral\"" },
        { File(curve: """{ "removeEndInternalFaces": "yes" }"""), "$.tracks[0].curves[0].removeEndInternalFaces", "expected one of Auto, Yes, No" },
        { File(curve: """{ "lenght": 50 }"""), "$.tracks[0].curves[0].lenght", "unknown field" },
        { File(curve: """{ "length": 50, "length": 60 }"""), "$.tracks[0].curves[0].length", "given twice" },
        { File(curve: """{ "angles": [0, 90] }"""), "$.tracks[0].curves[0].angles", "array of three numbers" },
        { File(curve: """{ "angles": [0, "90", 0] }"""), "$.tracks[0].curves[0].angles[1]", "expected a number" },
        { File(curve: """{ "widening": { "left": 1, "middle": 2 } }"""), "$.tracks[0].curves[0].widening.middle", "unknown field" },
        { File(curve: """{ "widening": { "left": 60 } }"""), "$.tracks[0].curves[0].widening.left", "must be at most 50" },
        { File(curve: "[]"), "$.tracks[0].curves[0]", "expected an object, found an array" },
        { File(track: """ "settings": { "segmentLength": 0 }, """), "$.tracks[0].settings.segmentLength", "must be at least 0.05" },
        { File(track: """ "settings": { "meshOverrun": "Wrap" }, """), "$.tracks[0].settings.meshOverrun", "Extrapolate, Loop" },
        { File(track: """ "settings": { "segmentLength": 0.05 }, """, curve: """{ "length": 99999 }, { "length": 99999 }"""), "$.tracks[0].curves", "segments" },
        { File(track: """ "startConnector": "J/Sideways", """), "$.tracks[0].startConnector", "no connector \"J/Sideways\"" },
        { File(junction: """{ "name": "J", "connectors": [] }"""), "$.junctions[0].connectors", "at least one connector" },
        { File(junction: Junction + ", " + Junction), "$.junctions[1].name", "already a junction \"J\"" },
        { File(edits: """[ { "track": "U", "set": {} } ]"""), "$.edits[0].track", "no track \"U\"" },
        { File(edits: """[ { "track": "T", "curve": 2, "set": { "length": 5 } } ]"""), "$.edits[0].curve", "must be from 0 to 1" },
        { File(edits: """[ { "track": "T", "curve": 0, "set": { "template": "lane" } } ]"""), "$.edits[0].set.template", "unknown template" },
        { File(edits: """[ { "track": "T", "set": { "respawnHeight": -1 } } ]"""), "$.edits[0].set.respawnHeight", "must not be negative" },
        { File(top: """ "name": 7, """), "$.name", "expected a string" },
        { """{ "format": 2, "tracks": [] }""", "$.format", "format 2 is not known" },
        { """{ "tracks": [] }""", "$.format", "required" },
        { """{ "format": 1, "tracks": [] }""", "$.tracks", "at least one track" },
        { """{ "format": 1, "tracks": [ { "curves": [] } ] }""", "$.tracks[0].curves", "at least one curve" },
        { """{ "format": 1, "$type": "System.IO.File" }""", "$.$type", "unknown field" },
        { """[1, 2]""", "$", "expected an object, found an array" },
        { """{ "format": 1, "tracks": [ """, "$", "not valid JSON (line 1" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_reported_at_its_first_bad_field_and_leaves_nothing_behind(string json, string path, string reason)
    {
        // The library made in the constructor is already counted, so an equal count afterwards
        // means the failed parse left no object of its own.
        int before = _host.Engine.AllObjects().Count();

        var result = TrackFile.Parse(json, _host.Engine, _library.Templates);

        Assert.False(result.Succeeded);
        Assert.Equal(path, result.Error.Path);
        Assert.Contains(reason, result.Error.Reason, StringComparison.Ordinal);
        Assert.Equal(before, _host.Engine.AllObjects().Count());
    }

    [Fact]
    public void The_last_curve_must_be_a_Bezier_to_end_at_a_connector()
    {
        // The curve names no type and is not taken for a Bezier. The fault is placed on the
        // endConnector field, not on the curve.
        string json = """{ "format": 1, "junctions": [ { "name": "J", "connectors": [ { "name": "In" } ] } ], "tracks": [ { "endConnector": "J/In", "curves": [ { "length": 20 } ] } ] }""";

        var result = TrackFile.Parse(json, _host.Engine, _library.Templates);

        Assert.Equal("$.tracks[0].endConnector", result.Error!.Path);
    }

    [Fact]
    public void Every_curve_field_is_read_and_connectors_place_the_ends()
    {
        // The paired fields get different values (1.5 and -0.5, Yes and No, 0.2 and 0.3), so a
        // reader that mixed up left and right or start and end would be caught.
        string curve = """
            { "name": "First", "type": "Arc", "length": 40, "angles": [-3, 20, 8], "widening": { "left": 1.5, "right": -0.5 },
              "bankPivotX": 0.25, "isJump": true, "canRespawn": false, "alignMeshesToEnd": true, "template": "street",
              "removeStartInternalFaces": "Yes", "removeEndInternalFaces": "No", "startControlPtDist": 0.2, "endControlPtDist": 0.3 }
            """;

        var result = TrackFile.Parse(File(curve: curve, track: """ "startConnector": "J/Out", "endConnector": "J/In", """), _host.Engine, _library.Templates);

        Assert.True(result.Succeeded, result.Error?.ToString());
        var track = Assert.Single(result.File.Tracks);
        var first = track.Curves[0];
        Assert.Equal("First", first.SceneObject.Name);
        Assert.Equal((RacetrackCurveType.Arc, 40f, new Vector3(-3, 20, 8)), (first.Type, first.Length, first.Angles));
        Assert.Equal(new RacetrackWidening(1.5f, -0.5f), first.Widening);
        Assert.Equal((0.25f, true, false, true), (first.BankPivotX, first.IsJump, first.CanRespawn, first.AlignMeshesToEnd));
        // The curve must refer to the library's own template object; an equal copy would fail.
        Assert.Same(_library.Street, first.Template);
        Assert.Equal((RemoveInternalFacesOption.Yes, RemoveInternalFacesOption.No), (first.RemoveStartInternalFaces, first.RemoveEndInternalFaces));
        Assert.Equal((0.2f, 0.3f), (first.StartControlPtDist, first.EndControlPtDist));
        Assert.Equal([0, 1], track.Curves.Select(c => c.Index));
        // Out faces back into the junction from the origin, so the track leaves along +z; it ends at In, at z 100.
        Assert.Equal(Vector3.Zero, track.StartCurvePosition);
        Assert.Equal(0f, track.StartCurveAngles.Y, 3);
        // The text asks for z 90; the 100 comes from the connector.
        Assert.Equal(new Vector3(0, 0, 100), track.Curves[1].EndPosition);
        Assert.True(track.IsAwake);
        Assert.Equal(2, track.CurveInfos!.Length);
    }

    [Fact]
    public void Edits_are_checked_at_load_and_change_the_track_only_when_applied()
    {
        // The first edit names a curve and changes that curve; the second names none and changes
        // the track itself.
        string edits = """[ { "track": "T", "curve": 0, "set": { "length": 30, "template": "bridge" } }, { "track": "T", "set": { "startCurvePosition": [5, 0, 0] } } ]""";

        var file = TrackFile.Parse(File(edits: edits), _host.Engine, _library.Templates).File!;
        var track = file.Tracks[0];
        // Still the length from the file, not the edit's 30: loading has checked the edit without
        // carrying it out.
        Assert.Equal(50f, track.Curves[0].Length);
        foreach (var edit in file.Edits)
        {
            edit.Apply();
        }

        Assert.Equal(30f, track.Curves[0].Length);
        Assert.Same(_library.Bridge, track.Curves[0].Template);
        Assert.Equal(new Vector3(5, 0, 0), track.StartCurvePosition);
        // At 0.25 a segment, index 30 / 0.25 = 120 lies 30 along the path, where the shortened
        // first curve ends. The start was moved to x 5 and the curve is straight, which gives (5,
        // 0, 30). The test asks for no rebuild, so applying the edits has to bring the path up to
        // date.
        Assert.Equal(new Vector3(5, 0, 30), track.Path.Segments[(int)(30 / 0.25f)].Position, new Approx(1e-3f));
    }

    [Fact]
    public void A_missing_file_is_reported()
    {
        // Load takes a path where Parse takes text. The GUID makes sure no such file exists, and
        // the failure must come back as an error at the root path "$", not as an exception.
        var result = TrackFile.Load(Path.Combine(Path.GetTempPath(), "no-such-track-" + Guid.NewGuid() + ".json"), _host.Engine, _library.Templates);

        Assert.Equal("$", result.Error!.Path);
        Assert.Contains("there is no file", result.Error.Reason, StringComparison.Ordinal);
    }
}
