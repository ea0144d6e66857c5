/*
 * Runs the track command in process and checks its exit code, its printed text and the files it
 * writes. Each test puts a JSON file into a temporary folder with Write, passes that path to
 * TrackCommand.Run together with two string writers, then reads the writers and the folder. The
 * codes checked are 0 for a finished build or update, 1 for a file with a bad field and 2 for
 * wrong words. xUnit creates a new instance for each test, so folder and writers are not shared,
 * and Dispose deletes the folder afterwards.
 */
using System.Text.RegularExpressions;
using SharpGLTF.Schema2;
using Streetline.App.Authoring;
using Streetline.Scenes.Tracks;

namespace Streetline.App.Tests;

public sealed class TrackCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("streetline-track-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string name, string json)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void Build_reports_the_built_showcase_and_writes_a_glb_a_viewer_can_read()
    {
        string file = Write(ShowcaseTrack.FileName, ShowcaseTrack.ReadJson());
        // The test does not create this folder, so the command has to do it before it can write
        // the GLB.
        string outDir = Path.Combine(_dir, "out");

        int code = TrackCommand.Run(["track", "build", file], outDir, _out, _err);

        // The error text is the assertion's message, so a failed build shows what the command
        // complained about and not just a wrong code.
        Assert.True(code == 0, _err.ToString());
        string text = _out.ToString();
        Assert.Matches(@"Showcase: 2 tracks, 1 junction, 21 curves \(18 arcs, 3 Beziers, 1 jump\), [\d,]+ segments", text);
        var report = Regex.Match(text, @"Built in \d+ ms: ([\d,]+) template copies, ([\d,]+) meshes shared through the mesh manager \(([\d,]+) uses\), ([\d,]+) spaced items, ([\d,]+) vertices");
        Assert.True(report.Success, text);
        // The report groups digits with commas, which int.Parse rejects by default. AllowThousands
        // with the invariant culture reads "1,234" as 1234 on a machine of any locale.
        int copies = int.Parse(report.Groups[1].Value, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        int shared = int.Parse(report.Groups[2].Value, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        int uses = int.Parse(report.Groups[3].Value, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(copies > 100);
        Assert.True(shared < uses, "equal stretches of road share their warped meshes");
        var model = ModelRoot.Load(Path.Combine(outDir, "showcase.glb"));
        Assert.True(model.LogicalNodes.Count > copies);
        Assert.Contains(model.LogicalMaterials, m => m.Name == "Lamp light");
        Assert.Single(model.LogicalImages);
    }

    [Fact]
    public void Update_applies_the_edits_and_prints_one_summary_line_per_track()
    {
        string file = Write("showcase.json", ShowcaseTrack.ReadJson());

        int code = TrackCommand.Run(["track", "update", file], _dir, _out, _err);

        Assert.True(code == 0, _err.ToString());
        // TrimEntries also removes the carriage return that Windows line ends leave behind; with
        // it still there, the pattern below that ends in $ would not match.
        var lines = _out.ToString().Split('\n', StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Count(l => l.StartsWith("Edit: ", StringComparison.Ordinal)));
        // Single throws unless exactly one line starts with "Main loop: ", so a summary printed
        // twice fails here too.
        var main = Regex.Match(lines.Single(l => l.StartsWith("Main loop: ", StringComparison.Ordinal)), @"^Main loop: (\d+) template copies created, (\d+) unmodified, (\d+) spaced items only$");
        Assert.True(main.Success);
        // The edit lengthens one straight in the middle: the copies before it are reused, those after it are not all new.
        Assert.True(int.Parse(main.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.Matches(@"Harbour road: \d+ template copies created, \d+ unmodified, \d+ spaced items only", _out.ToString());
        // The updated build is written where --out says, and the output says where.
        string target = Path.Combine(_dir, "showcase.glb");
        Assert.True(File.Exists(target));
        Assert.Contains(lines, l => l.StartsWith($"Wrote {target} (", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_file_is_reported_by_field_and_nothing_is_written()
    {
        // The negative length sits in the first curve of the first track, which is why the
        // expected message names tracks[0].curves[0].
        string file = Write("bad.json", """{ "format": 1, "tracks": [ { "curves": [ { "length": -1, "template": "road" } ] } ] }""");

        int code = TrackCommand.Run(["track", "build", file], _dir, _out, _err);

        Assert.Equal(1, code);
        Assert.Contains("bad.json: $.tracks[0].curves[0].length: must not be negative", _err.ToString(), StringComparison.Ordinal);
        // A build names its output after the input, as showcase.json gives showcase.glb, so
        // bad.glb is the name to look for.
        Assert.False(File.Exists(Path.Combine(_dir, "bad.glb")));
    }

    /// <summary>
    /// The rows are a missing verb, an unknown verb, a missing file and one file too many. None of
    /// the named files exists, so the words alone have to lead to code 2.
    /// </summary>
    [Theory]
    [InlineData("track")]
    [InlineData("track", "paint", "x.json")]
    [InlineData("track", "build")]
    [InlineData("track", "build", "a.json", "b.json")]
    public void Wrong_words_print_the_usage(params string[] words)
    {
        Assert.Equal(2, TrackCommand.Run(words, null, _out, _err));
        Assert.Contains("Usage: track build FILE", _err.ToString(), StringComparison.Ordinal);
    }
}
