using System.Numerics;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Models;

namespace Streetline.Scenes.Common;

/// <summary>
/// The demo scenes' box car: a body of boxes with sub-meshes 0 paint, 1 glass, 2 headlights and 3 tail-lights, and
/// a wheel of radius 0.34 m turning about x. The parked cars of the street demo sit lower than the driven ones.
/// </summary>
internal static class BoxCar
{
    /// <summary>Centre heights of the body's parts above the ground, metres.</summary>
    internal readonly record struct Heights(float Body, float Deck, float Glass, float Headlights, float TailLights);

    public static readonly Heights Parked = new(0.62f, 1.1f, 1.28f, 0.72f, 0.75f);

    public static readonly Heights Driven = new(0.74f, 1.1f, 1.34f, 0.84f, 0.87f);

    public static Mesh Body(Heights at)
    {
        var body = new MeshBuilder();
        body.SubMesh = 0;
        body.AddBox(new Vector3(0, at.Body, 0), new Vector3(1.8f, 0.6f, 4.3f));
        body.AddBox(new Vector3(0, at.Deck, -0.25f), new Vector3(1.5f, 0.12f, 2.0f));
        body.SubMesh = 1;
        body.AddBox(new Vector3(0, at.Glass, -0.3f), new Vector3(1.46f, 0.36f, 1.9f), topSubMesh: 0, bottomSubMesh: -1);
        body.SubMesh = 2;
        body.AddBox(new Vector3(-0.6f, at.Headlights, 2.16f), new Vector3(0.34f, 0.14f, 0.04f));
        body.AddBox(new Vector3(0.6f, at.Headlights, 2.16f), new Vector3(0.34f, 0.14f, 0.04f));
        body.SubMesh = 3;
        body.AddBox(new Vector3(-0.65f, at.TailLights, -2.16f), new Vector3(0.3f, 0.12f, 0.04f));
        body.AddBox(new Vector3(0.65f, at.TailLights, -2.16f), new Vector3(0.3f, 0.12f, 0.04f));
        return body.ToMesh("Car body");
    }

    /// <summary>A tyre; <paramref name="marked"/> adds a light stripe on its outer face, so that its turning shows.</summary>
    public static Mesh Wheel(bool marked)
    {
        var wheel = new MeshBuilder();
        wheel.AddCylinder(Vector3.Zero, Vector3.UnitX, 0.34f, 0.26f, 12);
        if (marked)
        {
            wheel.Color = new Color(0.7f, 0.7f, 0.72f);
            wheel.AddBox(new Vector3(0.135f, 0f, 0f), new Vector3(0.02f, 0.36f, 0.08f));
        }
        return wheel.ToMesh("Wheel");
    }
}
