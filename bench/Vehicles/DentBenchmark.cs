using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetline.Game.Vehicle;
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;
using Streetline.Platform.Vehicles;

namespace Streetline.Bench.Vehicles;

/// <summary>
/// One hard hit on a car whose body is a 10,000-vertex mesh (a 100 x 100 grid, 2 cm apart, across the car's nose):
/// finding the vertices within the dent radius of each contact point, moving them, writing the mesh back and
/// recomputing its normals and bounds. The target is under 0.5 ms.
/// </summary>
[MemoryDiagnoser]
public class DentBenchmark
{
    private static readonly Vector3 Nose = new(0f, 0.8f, 2.2f);
    private readonly Vector3[] _points = new Vector3[4];
    private HeadlessHost _host = null!;
    private DamageToux _damage = null!;

    [Params(1, 4)]
    public int ContactPoints { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 0.01f);
        var car = VehicleBuilder.CreateCar(_host.Engine, "Car", Vector3.Zero, Quaternion.Identity);
        var body = _host.Engine.CreateObject("Body", car.Transform);
        body.AddComponent<MeshFilter>().SharedMesh = Grid(100, 0.02f);
        body.AddComponent<MeshRenderer>();
        _damage = car.SceneObject.AddComponent<DamageToux>();
        _damage.maximumDamage = 0f;
        _host.Run(2);
        for (int i = 0; i < _points.Length; i++)
        {
            _points[i] = Nose + new Vector3(i * 0.1f - 0.15f, 0f, 0f);
        }
        // The first dent makes the car's own copy of the mesh; measure the dents after it.
        _damage.Hit(new Vector3(0f, 0f, -12f), Vector3.UnitZ, _points.AsSpan(0, 1));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one dent, 10k-vertex body")]
    public bool Dent() => _damage.Hit(new Vector3(0f, 0f, -12f), Vector3.UnitZ, _points.AsSpan(0, ContactPoints));

    private static Mesh Grid(int size, float spacing)
    {
        var vertices = new Vector3[size * size];
        float half = (size - 1) * spacing / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                vertices[y * size + x] = Nose + new Vector3(x * spacing - half, y * spacing - half, 0f);
            }
        }
        var triangles = new int[(size - 1) * (size - 1) * 6];
        int t = 0;
        for (int y = 0; y + 1 < size; y++)
        {
            for (int x = 0; x + 1 < size; x++)
            {
                int a = y * size + x, b = a + 1, c = a + size, d = c + 1;
                triangles[t++] = a;
                triangles[t++] = c;
                triangles[t++] = b;
                triangles[t++] = b;
                triangles[t++] = c;
                triangles[t++] = d;
            }
        }
        var mesh = new Mesh("Body") { Vertices = vertices, Triangles = triangles };
        mesh.RecalculateNormals();
        return mesh;
    }
}
