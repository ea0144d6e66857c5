/*
 * Builds a small physics world without a window for tests and records the contact callbacks it
 * raises. A PhysicsScene owns the HeadlessHost, and its builder methods add objects to that host's
 * engine, so a test places colliders first and then calls Step or Seconds to let simulated time
 * pass. A ContactLog is put on an object as a component and fills its lists while those frames
 * run, so it is read afterwards. Disposing the scene disposes the host.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Tests.Physics;

/// <summary>A headless engine stepping physics once per frame, with builders for the usual test objects.</summary>
public sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        // Seconds divides by this same 0.01 s frame time, so the two numbers must change together.
        Host = new HeadlessHost(frameTime: 0.01f);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public PhysicsWorld Physics => Engine.Physics;

    /// <summary>Runs physics steps (one per frame).</summary>
    public void Step(int steps = 1) => Host.Run(steps);

    /// <summary>
    /// Rounds instead of truncating, because the float division can land just under a whole number
    /// and a plain cast would then lose a frame. Seconds(2f) runs 200 frames.
    /// </summary>
    public void Seconds(float seconds) => Host.Run((int)MathF.Round(seconds / 0.01f));

    /// <summary>A static box whose top face is at y = <paramref name="top"/>.</summary>
    public BoxCollider Ground(float top = 0f, float size = 40f, int layer = 0)
    {
        var obj = Engine.CreateObject("Ground");
        obj.Layer = layer;
        // The box is 1 m thick, so its centre sits half a metre under the wanted top: top 0 gives
        // y from -1 to 0.
        obj.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    /// <summary>A static triangle-mesh floor at y = <paramref name="height"/>, <paramref name="cells"/>² quads of 1 m, facing up.</summary>
    public MeshCollider MeshFloor(float height = 0f, int cells = 20, float cellSize = 1f, string name = "Road")
    {
        var obj = Engine.CreateObject(name);
        var collider = obj.AddComponent<MeshCollider>();
        collider.Mesh = Grid(cells, cellSize, height);
        return collider;
    }

    /// <summary>A flat grid centred on the origin; corners run clockwise seen from above, so it faces up.</summary>
    public static PhysicsMesh Grid(int cells, float cellSize, float height)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        float half = cells * cellSize / 2f;
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                vertices.Add(new Vector3(x * cellSize - half, height, z * cellSize - half));
            }
        }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // Corner a has b one row further along z, c one step along x and d diagonally
                // opposite. With 2 cells a row holds 3 vertices, so the first cell is a=0, b=3,
                // c=1, d=4 and gives triangles 0,1,3's corners as (0,3,1) and (1,3,4). Swapping
                // two corners would turn the face downwards.
                int a = z * row + x, b = a + row, c = a + 1, d = b + 1;
                indices.AddRange([a, b, c, c, b, d]);
            }
        }
        return new PhysicsMesh([.. vertices], [.. indices]);
    }

    public RigidBody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box", int layer = 0)
    {
        var obj = Engine.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every contact and trigger callback it gets.</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Events = [];
    public readonly List<Collision> Enters = [];

    /// <summary>
    /// Entries read as callback name, space, object name, so "CollisionEnter" counts enters with
    /// any object and "CollisionEnter Ground" narrows them to names starting with Ground.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add($"CollisionEnter {collision.SceneObject.Name}");
        Enters.Add(collision);
    }

    protected override void OnCollisionStay(Collision collision) => Events.Add($"CollisionStay {collision.SceneObject.Name}");

    protected override void OnCollisionExit(Collision collision) => Events.Add($"CollisionExit {collision.SceneObject.Name}");

    protected override void OnTriggerEnter(Collider other) => Events.Add($"TriggerEnter {other.SceneObject.Name}");

    protected override void OnTriggerStay(Collider other) => Events.Add($"TriggerStay {other.SceneObject.Name}");

    protected override void OnTriggerExit(Collider other) => Events.Add($"TriggerExit {other.SceneObject.Name}");
}
