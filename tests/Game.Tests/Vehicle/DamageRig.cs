using System.Numerics;
using Streetline.Game.Vehicle;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Tests.Vehicle;

/// <summary>
/// Cars on a flat ground whose body is one flat panel facing forward (+z), a grid of vertices a few centimetres
/// apart, shared by every car of the rig as a model's mesh is shared.
/// </summary>
internal sealed class DamageRig : IDisposable
{
    /// <summary>Where the panel stands in the car's frame: its centre, facing +z.</summary>
    public static readonly Vector3 PanelCentre = new(0f, 0.8f, 2.2f);

    public DamageRig(int gridSize = 41, float spacing = 0.05f)
    {
        Host = new HeadlessHost(frameTime: 0.01f);
        var ground = Host.Engine.CreateObject("Ground").AddComponent<BoxCollider>();
        ground.Center = new Vector3(0f, -0.5f, 0f);
        ground.Size = new Vector3(3000f, 1f, 3000f);
        Panel = PanelMesh(gridSize, spacing);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Mesh Panel { get; }

    /// <summary>A car at <paramref name="position"/> with the shared panel as its body and a dent component.</summary>
    public (VehicleController Car, DamageToux Damage, MeshFilter Body) AddCar(Vector3 position, string name = "Car")
    {
        var car = VehicleBuilder.CreateCar(Engine, name, position, Quaternion.Identity);
        var body = Engine.CreateObject("Body", car.Transform);
        var filter = body.AddComponent<MeshFilter>();
        filter.SharedMesh = Panel;
        body.AddComponent<MeshRenderer>();
        var damage = car.SceneObject.AddComponent<DamageToux>();
        return (car, damage, filter);
    }

    public void Seconds(float seconds) => Host.Run((int)MathF.Round(seconds / 0.01f));

    public void Dispose() => Host.Dispose();

    /// <summary>A square grid in the car's x-y plane at <see cref="PanelCentre"/>, facing +z.</summary>
    public static Mesh PanelMesh(int gridSize, float spacing)
    {
        var vertices = new Vector3[gridSize * gridSize];
        float half = (gridSize - 1) * spacing / 2f;
        for (int y = 0; y < gridSize; y++)
        {
            for (int x = 0; x < gridSize; x++)
            {
                vertices[y * gridSize + x] = PanelCentre + new Vector3(x * spacing - half, y * spacing - half, 0f);
            }
        }
        var triangles = new List<int>();
        for (int y = 0; y + 1 < gridSize; y++)
        {
            for (int x = 0; x + 1 < gridSize; x++)
            {
                int a = y * gridSize + x, b = a + 1, c = a + gridSize, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        }
        var mesh = new Mesh("Panel") { Vertices = vertices, Triangles = [.. triangles] };
        mesh.RecalculateNormals();
        return mesh;
    }
}
