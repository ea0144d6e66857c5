/*
 * Grows one test track in Setup, an arc and then a Bezier in turn, each Bezier aimed from the end
 * of the path so far. The finished curves, their path parameters and a section spanning the whole
 * path are kept in fields. The three benchmarks read those fields, so each needs Setup to have
 * run, and they time building, hashing and matrix evaluation apart from one another.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Bench.Track;

/// <summary>
/// Sampling a 5 km track of 40 curves, every other one a Bezier, into 0.25-long segments (about 20,000 of them),
/// and hashing the whole path as the mesh cache would.
/// </summary>
[MemoryDiagnoser]
public class RacetrackPathBenchmark
{
    private const int CurveCount = 40;
    private const float CurveLength = 125f;

    private HeadlessHost _host = null!;
    private List<RacetrackCurve> _curves = null!;
    private RacetrackPathParams _params;
    private RacetrackPathSection _wholePath = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var track = _host.Engine.CreateObject("Racetrack").AddComponent<Racetrack>();
        for (int i = 0; i < CurveCount; i++)
        {
            var curve = track.CreateCurve();
            // The side flips after each arc and Bezier pair: curves 0 and 1 get 1, curves 2 and 3
            // get -1, curve 4 gets 1 again.
            float side = i % 4 < 2 ? 1f : -1f;
            if (i % 2 == 0)
            {
                curve.Length = CurveLength;
                curve.Angles = new Vector3(2f * side, 30f * side, 5f * side);
            }
            else
            {
                // Aim the Bezier about one curve length ahead of where the previous arc ends, swinging sideways.
                var last = track.Path.Segments[^1];
                var frame = last.GetSegmentToTrack(0f);
                curve.Type = RacetrackCurveType.Bezier;
                curve.EndPosition = last.Position + frame.MultiplyVector(new Vector3(30f * side, 0f, 80f));
                curve.Angles = new Vector3(0f, 25f * side, -5f * side);
            }
            // Must come before the next pass, where an odd curve reads the end of track.Path.
            // Curve 0 is an arc, so the first Bezier already has a segment to start from.
            track.CurvesModified();
        }
        _curves = track.Curves;
        _params = track.GetRacetrackPathParams();
        var path = new RacetrackPath(_curves, _params);
        _wholePath = new RacetrackPathSection(path, 0f, path.TotalLength);
        Console.WriteLine($"// {path.Segments.Count} segments, {path.TotalLength:F0} long");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public RacetrackPath BuildPath() => new(_curves, _params);

    [Benchmark]
    public int HashWholePath() => _wholePath.CalcHash(new Hasher()).Hash;

    [Benchmark]
    public Matrix4 SegmentToTrackAllSegments()
    {
        var sum = Matrix4.Zero;
        foreach (var segment in _wholePath.Path.Segments)
        {
            // 0.125 is the middle of a 0.25-long segment.
            var m = segment.GetSegmentToTrack(0.125f);
            sum.m03 += m.m03;
        }
        // Returning the sum gives the loop a used result, so the matrix work can't be dropped as
        // dead code.
        return sum;
    }
}
