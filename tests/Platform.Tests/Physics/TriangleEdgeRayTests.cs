using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Tests.Physics;

public class TriangleEdgeRayTests
{
    // A 2x2 grid of 1 m cells; with its object moved and turned, points named in the grid's own frame.
    [Theory]
    [InlineData(-0.5f, -0.5f)] // on the diagonal two triangles share
    [InlineData(0f, 0f)]       // on the corner six triangles share
    [InlineData(0f, -0.5f)]    // on an edge between two cells
    [InlineData(0.3f, 0.6f)]   // inside a triangle
    public void ARayThroughASharedEdgeOrCornerHitsTheMesh(float x, float z)
    {
        using var scene = new PhysicsScene();
        var floor = scene.MeshFloor(cells: 2);
        floor.Transform.Position = new Vector3(10f, 2f, -4f);
        floor.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        scene.Step();

        var above = floor.Transform.TransformPoint(new Vector3(x, 5f, z));
        Assert.True(scene.Physics.Raycast(above, -Vector3.UnitY, out var hit, 10f));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.999f);
        Assert.Single(scene.Physics.RaycastAll(above, -Vector3.UnitY, 10f), h => ReferenceEquals(h.Collider, floor) && h.Distance < 5.001f && h.Distance > 4.999f);

        // From underneath the floor shows its back face, which rays do not see.
        var below = floor.Transform.TransformPoint(new Vector3(x, -5f, z));
        Assert.False(scene.Physics.Raycast(below, Vector3.UnitY, out _, 10f));
    }

    [Fact]
    public void ARayBesideTheMeshMissesIt()
    {
        using var scene = new PhysicsScene();
        scene.MeshFloor(cells: 2);
        scene.Step();
        Assert.False(scene.Physics.Raycast(new Vector3(1.01f, 5f, 0f), -Vector3.UnitY, out _, 10f));
    }
}
