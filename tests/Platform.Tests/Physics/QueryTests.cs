/*
 * Tests what rays, sphere casts, overlaps and closest points report, how queries follow colliders
 * that change, and which meshes a MeshCollider refuses. Many tests take three walls from Walls and
 * compare hits with positions worked out from their sizes, while others build a PhysicsScene with
 * a mesh floor or bodies. Tests of changes first query or build the world, then alter it, then
 * step or sync before querying again. Refused meshes are seen through the error messages kept in
 * the host's memory log.
 */
using System.Numerics;
using Streetline.Platform.Logging;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>Three thin static walls across the x axis at x = 2, 5 and 8, on layers 0, 8 and 9.</summary>
    private static (PhysicsScene Scene, BoxCollider[] Walls) Walls()
    {
        var scene = new PhysicsScene();
        var walls = new BoxCollider[3];
        int[] layers = [0, 8, 9];
        for (int i = 0; i < 3; i++)
        {
            var obj = scene.Engine.CreateObject($"Wall{i}");
            obj.Layer = layers[i];
            // Centres at 2, 5 and 8 with a thickness of 0.2 put the near faces at x = 1.9, 4.9 and
            // 7.9, the distances the tests expect from the origin.
            obj.Transform.Position = new Vector3(2f + 3f * i, 0f, 0f);
            walls[i] = obj.AddComponent<BoxCollider>();
            walls[i].Size = new Vector3(0.2f, 4f, 4f);
        }
        return (scene, walls);
    }

    [Fact]
    public void RaycastAllReturnsEveryColliderAlongTheRayWithItsDistancePointAndNormal()
    {
        var (scene, walls) = Walls();
        // The tuple cannot be declared with using, so a second variable takes over disposing the
        // scene at the end of the test.
        using var owner = scene;
        // The direction is 2 long on purpose: the distances below must still come out in metres.
        var hits = scene.Physics.RaycastAll(Vector3.Zero, new Vector3(2f, 0f, 0f));

        Assert.Equal(3, hits.Length);
        // Sorts the array in place, so the loop can match hit i to wall i whatever order the query
        // returned.
        RaycastHit.SortByDistance(hits);
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(walls[i], hits[i].Collider);
            Assert.Same(walls[i].SceneObject, hits[i].SceneObject);
            Assert.Equal(1.9f + 3f * i, hits[i].Distance, 3);
            Assert.Equal(new Vector3(1.9f + 3f * i, 0f, 0f), hits[i].Point);
            Assert.Equal(-1f, hits[i].Normal.X, 3);
        }
        // The sorted form with a unit direction must give equal hits, so neither the longer
        // direction nor the separate sort changes the result.
        Assert.Equal(hits, scene.Physics.RaycastAllSorted(Vector3.Zero, Vector3.UnitX));
    }

    [Fact]
    public void RayQueriesFromManyThreadsGiveWhatTheWorldsOwnCastsGiveAndRefuseAWorldThatChanged()
    {
        using var scene = new PhysicsScene();
        scene.MeshFloor(cells: 30);
        scene.Box(new Vector3(3f, 0.5f, 3f));
        scene.Ground(top: -1f);
        // Lays 400 rays out as 20 by 20 start points 0.7 m apart, at height 3, with sideways
        // slopes from -0.3 to 0.3. The farthest meets the floor at about x = 14.3, inside its 15 m
        // edge, so the rays cross both the mesh and the ground 1 m beneath it, and a few also pass
        // the box.
        var rays = Enumerable.Range(0, 400).Select(i => (Origin: new Vector3(i % 20 * 0.7f + 0.1f, 3f, i / 20 * 0.7f + 0.1f), Direction: new Vector3((i % 7 - 3) * 0.1f, -1f, 0.2f))).ToList();
        // Worked out on one thread with the world's own casts, before the parallel run, as the
        // reference to compare with.
        var expected = rays.Select(r => (scene.Physics.Raycast(r.Origin, r.Direction, out var hit, 10f) ? hit : default,
            scene.Physics.RaycastAll(r.Origin, r.Direction, 10f).Length)).ToList();

        using var queries = scene.Physics.CreateRayQueries();
        var seen = new (RaycastHit Nearest, int All)[rays.Count];
        // Each iteration writes its own slot of seen and fills its own list, so the threads share
        // nothing but the queries object and no lock is needed. The assertions wait until the loop
        // has ended.
        Parallel.For(0, rays.Count, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            var all = new List<RaycastHit>();
            queries.Raycast(rays[i].Origin, rays[i].Direction, out var hit, 10f);
            seen[i] = (hit, queries.RaycastAll(rays[i].Origin, rays[i].Direction, all, 10f));
        });
        for (int i = 0; i < rays.Count; i++)
        {
            Assert.Equal(expected[i].Item1.Collider, seen[i].Nearest.Collider);
            Assert.Equal(expected[i].Item1.Point, seen[i].Nearest.Point);
            Assert.Equal(expected[i].Item1.TriangleIndex, seen[i].Nearest.TriangleIndex);
            Assert.Equal(expected[i].Item2, seen[i].All);
        }

        // Adding a body changes the world after the queries were created, so they must now throw
        // rather than answer from an outdated state.
        scene.Box(new Vector3(8f, 0.5f, 8f));
        Assert.Throws<InvalidOperationException>(() => queries.Raycast(Vector3.UnitY, -Vector3.UnitY, out _));
    }

    /// <summary>
    /// Mask -1 has every bit set and 0 has none. Bits 0 and 9 pick the first and last wall, and a
    /// length of 4 reaches the face at 1.9 but not the one at 4.9.
    /// </summary>
    [Theory]
    [InlineData(-1, 100f, 3)]
    [InlineData(1 << 8, 100f, 1)]
    [InlineData((1 << 0) | (1 << 9), 100f, 2)]
    [InlineData(-1, 4f, 1)]
    [InlineData(0, 100f, 0)]
    public void RaycastAllKeepsToTheMaskAndTheLength(int mask, float maxDistance, int expected)
    {
        var (scene, _) = Walls();
        using var owner = scene;
        var hits = new List<RaycastHit>();
        int count = scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, maxDistance, mask);
        Assert.Equal(expected, count);
        Assert.Equal(expected, hits.Count);
        Assert.All(hits, h => Assert.True(((1 << h.SceneObject.Layer) & mask) != 0));
    }

    [Fact]
    public void RaycastFindsTheNearestAcceptedHitAndSkipsTriggersWhenAsked()
    {
        var (scene, walls) = Walls();
        using var owner = scene;
        walls[0].IsTrigger = true;

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(walls[0], hit.Collider);
        // With triggers ignored, the ray must pass through the first wall and report the second,
        // rather than report nothing because the nearest collider was rejected.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, triggers: QueryTriggers.Ignore));
        Assert.Same(walls[1], hit.Collider);
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, layerMask: LayerMask.Of(9)));
        Assert.Same(walls[2], hit.Collider);
        Assert.False(scene.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _));
        Assert.False(scene.Physics.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitY, out _), "a ray from inside a collider does not hit it");
    }

    [Fact]
    public void ASphereCastStopsWhereTheSphereFirstTouches()
    {
        var (scene, walls) = Walls();
        using var owner = scene;
        // At height 1.8 the sphere's centre is below the wall's top at 2, so it meets the flat
        // face at 1.9 with its centre at 1.4, and the normal points straight back.
        Assert.True(scene.Physics.SphereCast(new Vector3(0f, 1.8f, 0f), 0.5f, Vector3.UnitX, out var hit));
        Assert.Same(walls[0], hit.Collider);
        Assert.Equal(1.4f, hit.Distance, 0.01f);
        Assert.Equal(1.9f, hit.Point.X, 0.01f);
        Assert.Equal(-1f, hit.Normal.X, 0.01f);
        // Passing above the 4 m high walls: the ray would miss, the sphere's edge still touches.
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 2.3f, 0f), Vector3.UnitX, out _));
        // The centre passes 0.3 above the top edge, which is less than the radius of 0.5.
        Assert.True(scene.Physics.SphereCast(new Vector3(0f, 2.3f, 0f), 0.5f, Vector3.UnitX, out _));
        // The first touch comes at 1.4 m, so a sweep of 1 m ends before it.
        Assert.False(scene.Physics.SphereCast(new Vector3(0f, 1.8f, 0f), 0.5f, Vector3.UnitX, out _, 1f));
        Assert.True(scene.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out hit, layerMask: LayerMask.Of(9)));
        Assert.Same(walls[2], hit.Collider);
    }

    [Fact]
    public void ARayDownOntoAMeshRoadNamesTheTriangleAndItsCornerWeights()
    {
        using var scene = new PhysicsScene();
        // Four cells of 2 m span -4 to 4, so the ray at (-3.5, -3.5) falls in the first cell, a
        // quarter of the way along both sides. That is the half nearest the first corner, hence
        // triangle 0 with weights 0.5, 0.25 and 0.25.
        var road = scene.MeshFloor(height: 0.25f, cells: 4, cellSize: 2f);
        var hits = scene.Physics.RaycastAll(new Vector3(-3.5f, 5f, -3.5f), -Vector3.UnitY);

        var hit = Assert.Single(hits);
        Assert.Same(road, hit.Collider);
        Assert.Equal(4.75f, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.Equal(0, hit.TriangleIndex);
        // TriangleIndex counts triangles while Indices holds three corners for each, so the slice
        // starts at three times the index.
        var tri = road.Mesh!.Indices.Slice(hit.TriangleIndex * 3, 3);
        var v = road.Mesh.Vertices;
        // The weighted corners can be compared with the world point directly because the road's
        // object was never moved or turned.
        var rebuilt = v[tri[0]] * hit.BarycentricCoordinate.X + v[tri[1]] * hit.BarycentricCoordinate.Y + v[tri[2]] * hit.BarycentricCoordinate.Z;
        Assert.Equal(hit.Point.X, rebuilt.X, 3);
        Assert.Equal(hit.Point.Z, rebuilt.Z, 3);
        // Seen from below the floor shows its back, which a ray does not hit.
        Assert.Empty(scene.Physics.RaycastAll(new Vector3(0f, -5f, 0f), Vector3.UnitY));
    }

    [Fact]
    public void OverlapsFindEachColliderOnceAndClosestPointLiesOnTheSurface()
    {
        var (scene, walls) = Walls();
        using var owner = scene;
        scene.MeshFloor(height: -2f);

        // The sphere covers x from 1.9 to 5.1, which reaches both walls, while the floor 2 m below
        // lies outside its 1.6 m radius. The comparison is ordered, so the walls must come back in
        // this order.
        Assert.Equal([walls[0], walls[1]], scene.Physics.OverlapSphere(new Vector3(3.5f, 0f, 0f), 1.6f));
        Assert.Equal([walls[1]], scene.Physics.OverlapSphere(new Vector3(3.5f, 0f, 0f), 1.6f, LayerMask.Of(8)));
        // The box covers several of the floor's triangles, yet the collider must be listed once.
        var floor = Assert.Single(scene.Physics.OverlapBox(new Vector3(-5f, -2f, 0f), new Vector3(1f, 0.1f, 1f), Quaternion.Identity));
        Assert.IsType<MeshCollider>(floor);
        Assert.Empty(scene.Physics.OverlapBox(new Vector3(-5f, 1f, 0f), new Vector3(1f, 0.1f, 1f), Quaternion.Identity));

        var closest = walls[0].ClosestPoint(new Vector3(0f, 1f, 1f));
        Assert.Equal(1.9f, closest.X, 3);
        Assert.Equal(1f, closest.Y, 3);
        // A point inside the collider is its own closest point; it is not pushed out to a face.
        Assert.Equal(new Vector3(2f, 0f, 0f), walls[0].ClosestPoint(new Vector3(2f, 0f, 0f)));
    }

    /// <summary>
    /// Static colliders are looked at only when their transform, an ancestor's or their layer changes; each such
    /// change made after the collider was built must still reach the queries.
    /// </summary>
    [Theory]
    [InlineData("parent moved", 7f, 0)]
    [InlineData("scaled", 8f, 0)]
    [InlineData("layer changed", 0f, 3)]
    public void StaticCollidersFollowEveryKindOfChangeAfterTheyAreBuilt(string change, float expectedDistance, int layer)
    {
        using var scene = new PhysicsScene();
        var parent = scene.Engine.CreateObject("Block");
        var wall = scene.Engine.CreateObject("Wall", parent.Transform);
        wall.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 2f);
        // Lets the collider be built and go through a few steps first, so the change below reaches
        // one that already exists.
        scene.Step(3);
        // The wall's centre is at z = 5 and it is 2 deep, so its face starts at 4. Moving the
        // parent by 3 gives 7. Doubling the parent's z scale puts the centre at 10 and the half
        // depth at 2, which gives 8.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var before));
        Assert.Equal(4f, before.Distance, 3);

        switch (change)
        {
            case "parent moved":
                parent.Transform.Position = new Vector3(0f, 0f, 3f);
                break;
            case "scaled":
                parent.Transform.LocalScale = new Vector3(1f, 1f, 2f);
                break;
            default:
                wall.Layer = layer;
                break;
        }
        scene.Step();

        // Leaves out layer 3, so the wall moved to that layer must vanish from the ray. In that
        // row the expected distance goes unused.
        var mask = new LayerMask(~(1 << 3));
        bool hit = scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var after, layerMask: mask);
        Assert.Equal(layer == 0, hit);
        if (hit)
        {
            Assert.Equal(expectedDistance, after.Distance, 3);
        }
    }

    [Fact]
    public void MovingAStaticColliderMovesWhatQueriesSeeAfterTheNextStep()
    {
        var (scene, walls) = Walls();
        using var owner = scene;
        walls[0].Transform.Position = new Vector3(2f, 0f, 10f);
        scene.Step();
        Assert.Equal(2, scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX).Length);
        // Wall 0 is already out of the ray's way, so moving wall 1 is what brings the count from
        // two to one, with SyncTransforms in place of a step.
        walls[0].Enabled = false;
        walls[1].Transform.Position = new Vector3(5f, 0f, 10f);
        scene.Physics.SyncTransforms();
        Assert.Single(scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX));
    }

    /// <summary>
    /// The last value of each row is a fragment the logged error must contain. The large
    /// out-of-range row puts its bad triangle after 40 good ones, so the check has to read to the
    /// end.
    /// </summary>
    public static TheoryData<string, Vector3[], int[], string> BadMeshes => new()
    {
        { "empty", [], [], "no triangles" },
        { "ragged", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1], "not a multiple of 3" },
        { "out of range", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 5], "outside its 3 vertices" },
        { "not finite", [Vector3.Zero, new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ], [0, 1, 2], "not a finite position" },
        { "flat", [Vector3.Zero, Vector3.UnitX, new Vector3(2f, 0f, 0f)], [0, 1, 2, 0, 0, 1], "have no area" },
        // Large enough to be built on a worker as soon as it is made: refused all the same.
        { "large, out of range", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [.. Repeated([0, 1, 2], 40), 0, 1, 7], "outside its 3 vertices" },
        { "large and flat", [Vector3.Zero, Vector3.UnitX, new Vector3(2f, 0f, 0f)], Repeated([0, 1, 2], 40), "have no area" },
    };

    private static int[] Repeated(int[] triangle, int times) => [.. Enumerable.Repeat(triangle, times).SelectMany(t => t)];

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void AMeshColliderWithUnusableDataIsRefusedWithAnErrorAndTheObjectGoesOn(string what, Vector3[] vertices, int[] indices, string reason)
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        // The error names the object, so giving it the row's label ties the message to this case.
        ground.SceneObject.Name = what;
        ground.SceneObject.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        var box = scene.Box(new Vector3(0f, 3f, 0f));
        scene.Seconds(2f);

        // After 200 frames there must be one error in total, so a refused mesh is not reported
        // again on each step.
        var error = Assert.Single(scene.Host.Memory.Messages(LogLevel.Error));
        Assert.Contains($"MeshCollider on '{what}' refused", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // The ground's box collider still holds the box up.
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void ATriangleMeshOnADynamicBodyIsRefusedButAKinematicBodyMayCarryOne()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box(new Vector3(0f, 10f, 0f), name: "Platform");
        var mesh = body.SceneObject.AddComponent<MeshCollider>();
        // The grid lies 0.6 above the body's centre, just over the box's top at 0.5. A ray from y
        // = 20 therefore meets the mesh at 9.4, before the box at 9.5, and the tolerance of 0.05
        // still tells them apart after the small fall of the first step.
        mesh.Mesh = PhysicsScene.Grid(2, 1f, 0.6f);
        scene.Step();
        Assert.Contains(scene.Host.Memory.Messages(LogLevel.Error), m => m.Contains("only be static or on a kinematic body", StringComparison.Ordinal));

        body.IsKinematic = true;
        scene.Step();
        Assert.True(scene.Physics.Raycast(new Vector3(0.2f, 20f, 0.2f), -Vector3.UnitY, out var hit));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(9.4f, hit.Distance, 0.05f);
    }

    [Fact]
    public void AFlatConvexMeshIsRefusedLikeOtherUnusableData()
    {
        using var scene = new PhysicsScene();
        var collider = scene.MeshFloor(cells: 2);
        // The grid's points lie in one plane and enclose no volume. The empty ray result below
        // shows that the collider does not fall back to its triangles.
        collider.Convex = true;
        scene.Step();
        Assert.Contains(scene.Host.Memory.Messages(LogLevel.Error), m => m.Contains("flat or too few", StringComparison.Ordinal));
        Assert.Empty(scene.Physics.RaycastAll(new Vector3(0f, 5f, 0f), -Vector3.UnitY));
    }
}
