using System.Diagnostics;
using System.Globalization;
using Streetline.Platform.Core;
using Streetline.Platform.Logging;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Tracks;
using Streetline.Scenes.Tracks.Templates;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.App.Authoring;

/// <summary>
/// The track authoring commands: "track build FILE" builds every track of a track file and writes the result as a
/// glTF binary; "track update FILE" builds, applies the file's edits and updates the build, reporting what was
/// reused. They run without a window, in an engine of their own marked as authoring.
/// </summary>
public static class TrackCommand
{
    public const string Usage = "Usage: track build FILE [--out DIR] | track update FILE [--out DIR]";

    /// <summary>Where the commands write when --out is not given, under the current folder.</summary>
    public const string DefaultOutDir = "out";

    /// <summary>Runs the command in <paramref name="words"/> (starting with "track"); returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> words, string? outDir, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(words);
        if (words.Count != 3 || words[0] != "track" || words[1] is not ("build" or "update"))
        {
            error.WriteLine(Usage);
            return 2;
        }
        bool update = words[1] == "update";
        string file = words[2];

        var log = new Log { MinimumLevel = LogLevel.Warning };
        log.AddSink(new WriterLogSink(error));
        using var engine = new Engine(new EngineOptions { Log = log, Headless = true });
        // Builders destroy replaced objects at once instead of at the end of a frame that never comes.
        engine.IsAuthoring = true;
        var library = TrackTemplateLibrary.Create(engine);
        var manager = engine.CreateObject("Track meshes").AddComponent<RacetrackMeshManager>();

        var loaded = TrackFile.Load(file, engine, library.Templates);
        if (!loaded.Succeeded)
        {
            error.WriteLine($"{file}: {loaded.Error}");
            return 1;
        }
        var content = loaded.File;
        JunctionPiece.AddTo(content, library);
        output.WriteLine(Summary(content));

        var clock = Stopwatch.StartNew();
        foreach (var track in content.Tracks)
        {
            RacetrackBuilder.Build(track, generateSecondaryUVs: false);
        }
        clock.Stop();
        output.WriteLine(BuildReport(content, manager, clock.Elapsed));

        if (update)
        {
            foreach (var edit in content.Edits)
            {
                edit.Apply();
                output.WriteLine($"Edit: {edit}");
            }
            clock.Restart();
            foreach (var track in content.Tracks)
            {
                RacetrackBuilder.Update(track);
                output.WriteLine($"{track.SceneObject.Name}: {track.LastUpdateMsg}");
            }
            clock.Stop();
            output.WriteLine(FormattableString.Invariant($"Updated in {clock.Elapsed.TotalMilliseconds:0} ms."));
            output.WriteLine(BuildReport(content, manager, null));
        }

        // Built files go to one folder of their own, out/ unless --out names another, never among the sources.
        string folder = Path.GetFullPath(string.IsNullOrEmpty(outDir) ? DefaultOutDir : outDir);
        try
        {
            Directory.CreateDirectory(folder);
            // The output is named after the input file only, so it always lands in the chosen folder.
            string target = Path.Combine(folder, Path.GetFileNameWithoutExtension(file) + ".glb");
            int nodes = GlbExporter.Export(content.Root, target);
            output.WriteLine(FormattableString.Invariant($"Wrote {target} ({nodes} nodes, {new FileInfo(target).Length / 1024.0:0} KiB)."));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot write the glTF file: {e.Message}");
            return 1;
        }
        return 0;
    }

    /// <summary>"Showcase: 2 tracks, 1 junction, 21 curves (18 arcs, 3 Beziers, 1 jump), 4,419 segments, 1,104.2 m".</summary>
    public static string Summary(LoadedTrackFile content)
    {
        int curves = 0, arcs = 0, beziers = 0, jumps = 0, segments = 0;
        double length = 0;
        foreach (var track in content.Tracks)
        {
            foreach (var curve in track.Curves)
            {
                curves++;
                if (curve.Type == RacetrackCurveType.Bezier)
                {
                    beziers++;
                }
                else
                {
                    arcs++;
                }
                if (curve.IsJump)
                {
                    jumps++;
                }
            }
            segments += track.Path.Segments.Count;
            length += track.Curves.Sum(c => c.Length);
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{content.Name}: {Count(content.Tracks.Count, "track")}, {Count(content.Junctions.Count, "junction")}, {Count(curves, "curve")} ({Count(arcs, "arc")}, {Count(beziers, "Bezier")}, {Count(jumps, "jump")}), {segments:N0} segments, {length:N1} m");
    }

    private static string Count(int n, string noun) => string.Create(CultureInfo.InvariantCulture, $"{n:N0} {noun}{(n == 1 ? "" : "s")}");

    private static string BuildReport(LoadedTrackFile content, RacetrackMeshManager manager, TimeSpan? elapsed)
    {
        var root = content.Root;
        int copies = root.GetComponentsInChildren<RacetrackTemplateCopy>().Count;
        int spaced = root.GetComponentsInChildren<RacetrackSpacedCopy>().Count;
        int uses = manager.SceneMeshes.Sum(r => r.RefCount);
        long vertices = root.GetComponentsInChildren<MeshFilter>().Sum(f => (long)(f.SharedMesh?.VertexCount ?? 0));
        string time = elapsed is { } t ? FormattableString.Invariant($"Built in {t.TotalMilliseconds:0} ms: ") : "Now: ";
        return string.Create(CultureInfo.InvariantCulture,
            $"{time}{copies:N0} template copies, {manager.SceneMeshes.Count:N0} meshes shared through the mesh manager ({uses:N0} uses), {spaced:N0} spaced items, {vertices:N0} vertices");
    }
}
