using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Bench.Track;

using Mesh = Streetline.Platform.Rendering.Mesh;

/// <summary>
/// Warping one dense road mesh (40 vertices across, a ring every 0.02 or 0.04 along 4 units: 8,040 or 4,040
/// vertices) onto a banked, widening, turning stretch of path, with normals, tangents and generated texture
/// coordinates, and the same as a collision mesh (positions only). Vertices per second = vertex count / the time of
/// one warp. Above about 7,000 vertices the mesh's arrays go to the large-object heap, which costs extra collections.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class RacetrackWarpBenchmark
{
    private HeadlessHost _host = null!;
    private Mesh _clone = null!;
    private RacetrackMeshInfoCache.TemplateInfo _templateInfo = null!;
    private RacetrackMeshInfoCache.VertexInfo _vertexInfo = null!;
    private RacetrackPathSection _section = null!;
    private RacetrackUVGenerator[] _generators = null!;
    private Matrix4 _templateFromMesh;

    internal sealed class Config : BenchmarkDotNet.Configs.ManualConfig
    {
        public Config() => AddColumn(new VerticesPerSecondColumn());
    }

    /// <summary>Vertices of the dense road at a ring step: 40 across, a ring every step along 4 units.</summary>
    public static int VertexCount(float ringStep) => 40 * ((int)MathF.Round(BenchTrackContent.TemplateLength / ringStep) + 1);

    [Params(0.02f, 0.04f)]
    public float RingStep { get; set; } = 0.02f;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var engine = _host.Engine;
        var xs = Enumerable.Range(0, 40).Select(i => -5f + 10f * i / 39f).ToArray();
        var mesh = BenchTrackContent.Strip("Dense road", xs, new float[40], RingStep);
        var root = engine.CreateObject("Dense template");
        var template = root.AddComponent<RacetrackMeshTemplate>();
        var road = engine.CreateObject("Road", root.Transform);
        road.AddComponent<RacetrackContinuous>();
        var filter = road.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        var material = new Material("Asphalt");
        road.AddComponent<MeshRenderer>().SharedMaterials = [material];
        var generator = road.AddComponent<RacetrackUVGenerator>();
        generator.Materials = [material];
        _generators = [generator];

        var curve = engine.CreateObject("Curve").AddComponent<RacetrackCurve>();
        curve.Length = 50f;
        curve.Angles = new Vector3(3f, 40f, 8f);
        curve.Widening = new RacetrackWidening(2f, 1f);
        var path = new RacetrackPath([curve], new RacetrackPathParams { Transform = Matrix4.Identity, SegmentLength = 0.25f });
        _section = new RacetrackPathSection(path, 20f, 24f);

        var cache = new RacetrackMeshInfoCache();
        _templateInfo = cache.GetTemplateInfo(template)!;
        _vertexInfo = cache.GetMeshVertexInfo(mesh)!;
        _templateFromMesh = template.GetTemplateFromSubtreeMatrix(filter);
        _clone = RacetrackBuilder.CloneMesh(mesh);
        Console.WriteLine($"// {mesh.VertexCount} vertices");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void WarpDenseRoad() => RacetrackBuilder.WarpMeshToCurves(_clone, _templateInfo, _vertexInfo, _section, 1f, _templateFromMesh,
        Matrix4.Identity, Matrix4.Identity, RacetrackWidenRanges.Ranges.zero, false, RacetrackTransformType.Rotate, _generators, false, false, 0.001f);

    [Benchmark]
    public void WarpDenseCollisionMesh() => RacetrackBuilder.WarpMeshToCurves(_clone, _templateInfo, _vertexInfo, _section, 1f, _templateFromMesh,
        Matrix4.Identity, Matrix4.Identity, RacetrackWidenRanges.Ranges.zero, true, RacetrackTransformType.Rotate, [], false, false, 0f);
}
