using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Tests.Physics;

/// <summary>A triangle-mesh collider takes its object's scale, or its place under a body, into its triangles.</summary>
public class MeshFrameTests
{
    public enum Setup
    {
        /// <summary>A 20 m floor on an object scaled 3 across: 60 m wide.</summary>
        Scaled,

        /// <summary>One mesh shared by an unscaled floor at the origin, built first, and one scaled 3 across at x = 100.</summary>
        SharedUnscaledFirst,

        /// <summary>The same two floors with the scaled one built first.</summary>
        SharedScaledFirst,

        /// <summary>A floor on a child 2 m above a kinematic body.</summary>
        RaisedUnderBody,

        /// <summary>A floor on a child turned a quarter about z under a kinematic body: a wall facing −x.</summary>
        TurnedUnderBody,
    }

    public static TheoryData<Setup, Vector3, Vector3, Vector3?> Rays => new()
    {
        { Setup.Scaled, new Vector3(25f, 5f, 0.3f), -Vector3.UnitY, new Vector3(25f, 0f, 0.3f) },
        { Setup.Scaled, new Vector3(0.3f, 5f, -28f), -Vector3.UnitY, new Vector3(0.3f, 0f, -28f) },
        { Setup.SharedUnscaledFirst, new Vector3(125f, 5f, 0.3f), -Vector3.UnitY, new Vector3(125f, 0f, 0.3f) },
        { Setup.SharedUnscaledFirst, new Vector3(12f, 5f, 0.3f), -Vector3.UnitY, null },
        { Setup.SharedScaledFirst, new Vector3(125f, 5f, 0.3f), -Vector3.UnitY, new Vector3(125f, 0f, 0.3f) },
        { Setup.SharedScaledFirst, new Vector3(12f, 5f, 0.3f), -Vector3.UnitY, null },
        { Setup.RaisedUnderBody, new Vector3(0.3f, 5f, 0.3f), -Vector3.UnitY, new Vector3(0.3f, 2f, 0.3f) },
        { Setup.TurnedUnderBody, new Vector3(-5f, 0.3f, 0.3f), Vector3.UnitX, new Vector3(0f, 0.3f, 0.3f) },
        { Setup.TurnedUnderBody, new Vector3(0.3f, 5f, 0.3f), -Vector3.UnitY, null },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Rays_meet_the_mesh_where_its_object_puts_it(Setup setup, Vector3 origin, Vector3 direction, Vector3? expected)
    {
        using var scene = new PhysicsScene();
        Build(scene, setup);

        bool hit = scene.Physics.Raycast(origin, direction, out var result, 50f);

        Assert.Equal(expected is not null, hit);
        if (expected is { } point)
        {
            Assert.Equal(point.X, result.Point.X, 3);
            Assert.Equal(point.Y, result.Point.Y, 3);
            Assert.Equal(point.Z, result.Point.Z, 3);
        }
    }

    private static void Build(PhysicsScene scene, Setup setup)
    {
        var mesh = PhysicsScene.Grid(20, 1f, 0f);
        switch (setup)
        {
            case Setup.Scaled:
                Floor(scene, mesh, Vector3.Zero, new Vector3(3f, 1f, 3f));
                break;
            case Setup.SharedUnscaledFirst:
                Floor(scene, mesh, Vector3.Zero, Vector3.One);
                scene.Step();
                Floor(scene, mesh, new Vector3(100f, 0f, 0f), new Vector3(3f, 1f, 3f));
                break;
            case Setup.SharedScaledFirst:
                Floor(scene, mesh, new Vector3(100f, 0f, 0f), new Vector3(3f, 1f, 3f));
                scene.Step();
                Floor(scene, mesh, Vector3.Zero, Vector3.One);
                break;
            case Setup.RaisedUnderBody:
                UnderBody(scene, mesh, new Vector3(0f, 2f, 0f), Quaternion.Identity);
                break;
            case Setup.TurnedUnderBody:
                UnderBody(scene, mesh, Vector3.Zero, Rotations.Euler(0f, 0f, 90f));
                break;
        }
        scene.Step();
    }

    private static void Floor(PhysicsScene scene, PhysicsMesh mesh, Vector3 position, Vector3 scale)
    {
        var obj = scene.Engine.CreateObject("Floor");
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshCollider>().Mesh = mesh;
    }

    private static void UnderBody(PhysicsScene scene, PhysicsMesh mesh, Vector3 localPosition, Quaternion localRotation)
    {
        var carrier = scene.Engine.CreateObject("Carrier");
        var part = scene.Engine.CreateObject("Part", carrier.Transform);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalRotation = localRotation;
        part.AddComponent<MeshCollider>().Mesh = mesh;
        carrier.AddComponent<RigidBody>().IsKinematic = true;
    }
}
