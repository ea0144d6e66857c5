/*
 * Checks physics queries against layer masks, trigger settings, turned shapes, unnormalised
 * directions and senseless input. Most tests share the two walls built by Walls, whose layers and
 * trigger flag let a filter pick out one or both. The filter theory crosses the query forms with
 * the filters and sends each pair through Run, which brings the different result types down to
 * object names that can be compared directly. The turned box test places its own small cubes
 * instead, since it needs objects at exact spots in the box's frame.
 */
using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Tests.Physics;

/// <summary>Every query form keeps to its layer mask and trigger choice; boxes and sweeps keep to their shape and metres.</summary>
public class QueryFilterTests
{
    /// <summary>
    /// Cases enumerates these values, so a new one is tested with each filter at once; Run needs an
    /// arm for it, or it falls through to the OverlapBox default.
    /// </summary>
    public enum Query
    {
        Raycast,
        RaycastAllArray,
        RaycastAllList,
        RaycastAllSorted,
        SphereCast,
        OverlapSphere,
        OverlapBox,
    }

    public enum Filter
    {
        OnlyNearLayer,
        OnlyFarLayer,
        TriggersIgnored,
        TriggersCollide,
    }

    /// <summary>Two thin walls across the x axis: "Near" at x = 2 on layer 8 (a trigger), "Far" at x = 5 on layer 9.</summary>
    private static PhysicsScene Walls()
    {
        var scene = new PhysicsScene();
        foreach (var (name, x, layer) in new[] { ("Near", 2f, 8), ("Far", 5f, 9) })
        {
            var obj = scene.Engine.CreateObject(name);
            obj.Layer = layer;
            obj.Transform.Position = new Vector3(x, 0f, 0f);
            var box = obj.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.2f, 4f, 4f);
            // Near is the trigger, so ignoring triggers removes the wall that a ray from the
            // origin meets first, and a nearest-hit query has to go on to Far.
            box.IsTrigger = name == "Near";
        }
        return scene;
    }

    /// <summary>
    /// Pairs the 7 query forms with the 4 filters, which gives 28 cases.
    /// </summary>
    public static TheoryData<Query, Filter> Cases()
    {
        var data = new TheoryData<Query, Filter>();
        foreach (var query in Enum.GetValues<Query>())
        {
            foreach (var filter in Enum.GetValues<Filter>())
            {
                data.Add(query, filter);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_query_keeps_to_its_mask_and_trigger_choice(Query query, Filter filter)
    {
        using var scene = Walls();
        // The two trigger filters leave the mask fully open, so that the trigger setting alone
        // decides their result.
        LayerMask mask = filter switch
        {
            Filter.OnlyNearLayer => LayerMask.Of(8),
            Filter.OnlyFarLayer => LayerMask.Of(9),
            _ => LayerMask.Everything,
        };
        var triggers = filter == Filter.TriggersIgnored ? QueryTriggers.Ignore : QueryTriggers.Collide;
        // Names are listed by rising x, the order in which Run returns them. TriggersIgnored and
        // OnlyFarLayer both leave Far, one because Near is a trigger and the other because of its
        // layer.
        string[] all = filter switch
        {
            Filter.OnlyNearLayer => ["Near"],
            Filter.TriggersCollide => ["Near", "Far"],
            _ => ["Far"],
        };

        var found = Run(scene.Physics, query, mask, triggers);

        bool nearestOnly = query is Query.Raycast or Query.SphereCast;
        // Raycast and SphereCast report one hit, so of the expected names the nearest is kept.
        // This matters for TriggersCollide, where Near and Far shrink to Near.
        Assert.Equal(nearestOnly ? all[..1] : all, found);
    }

    private static string[] Run(PhysicsWorld physics, Query query, LayerMask mask, QueryTriggers triggers)
    {
        var origin = Vector3.Zero;
        var along = Vector3.UnitX;
        // Halfway between the walls: a reach of 2 m covers x from 1.5 to 5.5 and so touches both,
        // at 2.1 and 4.9.
        var middle = new Vector3(3.5f, 0f, 0f);
        IEnumerable<Collider> found = query switch
        {
            Query.Raycast => physics.Raycast(origin, along, out var hit, 100f, mask, triggers) ? [hit.Collider] : [],
            Query.RaycastAllArray => physics.RaycastAll(origin, along, 100f, mask, triggers).Select(h => h.Collider),
            Query.RaycastAllList => ListHits(physics, mask, triggers),
            Query.RaycastAllSorted => physics.RaycastAllSorted(origin, along, 100f, mask, triggers).Select(h => h.Collider),
            Query.SphereCast => physics.SphereCast(origin, 0.5f, along, out var swept, 100f, mask, triggers) ? [swept.Collider] : [],
            Query.OverlapSphere => physics.OverlapSphere(middle, 2f, mask, triggers),
            _ => physics.OverlapBox(middle, new Vector3(2f, 0.5f, 0.5f), Quaternion.Identity, mask, triggers),
        };
        // Sorting by x makes the comparison independent of the order a query returns. The spread
        // also runs the lazy Select calls here, while the scene is still alive.
        return [.. found.OrderBy(c => c.Transform.Position.X).Select(c => c.SceneObject.Name)];
    }

    /// <summary>
    /// Wraps the overload that fills a caller's list, so that it can stand as one arm of the switch
    /// in Run.
    /// </summary>
    private static IEnumerable<Collider> ListHits(PhysicsWorld physics, LayerMask mask, QueryTriggers triggers)
    {
        var hits = new List<RaycastHit>();
        physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, 100f, mask, triggers);
        return hits.Select(h => h.Collider);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0)]
    [InlineData(0f, 90f, 0f, 0)]
    [InlineData(0f, 0f, 90f, 0)]
    [InlineData(0f, 45f, 0f, 0)]
    [InlineData(30f, 45f, 0f, 2)]
    [InlineData(-60f, 20f, 35f, 1)]
    [InlineData(-80f, -80f, 0f, 1)]
    [InlineData(80f, -80f, 0f, 0)]
    public void A_turned_box_finds_what_lies_along_its_long_side_and_nothing_across(float x, float y, float z, int longAxis)
    {
        using var scene = new PhysicsScene();
        var rotation = Rotations.Euler(x, y, z);
        var centre = new Vector3(1f, 2f, 3f);
        var along = Axis(longAxis);
        // Takes the next axis, wrapping from Z back to X, so it is at right angles to the long
        // one.
        var across = Axis((longAxis + 1) % 3);
        // Gives half extents of 5 m on the long axis and 0.1 m on the other two. The Along cube,
        // 4.9 m out, lies inside the end, while the Across cube, 4.5 m out, is far past the thin
        // side. A rotation that was ignored or applied the wrong way would miss the first or catch
        // the second in the turned rows.
        var half = new Vector3(0.1f) + along * 4.9f;
        Cube(scene, "Along", centre + Rotations.Rotate(rotation, along * 4.9f));
        Cube(scene, "Across", centre + Rotations.Rotate(rotation, across * 4.5f));

        var found = scene.Physics.OverlapBox(centre, half, rotation);

        Assert.Equal(["Along"], found.Select(c => c.SceneObject.Name));
    }

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    private static void Cube(PhysicsScene scene, string name, Vector3 position)
    {
        var obj = scene.Engine.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
    }

    [Theory]
    [InlineData(false, 0.2f)]
    [InlineData(false, 7f)]
    [InlineData(true, 0.2f)]
    [InlineData(true, 7f)]
    public void A_direction_of_any_length_measures_in_metres(bool sphere, float length)
    {
        using var scene = Walls();
        var direction = new Vector3(length, 0f, 0f);
        // The mask leaves out the Near wall, which would otherwise be met first, at x = 1.9.
        var far = LayerMask.Of(9);

        bool hit = sphere
            ? scene.Physics.SphereCast(Vector3.Zero, 0.5f, direction, out var result, 10f, far)
            : scene.Physics.Raycast(Vector3.Zero, direction, out result, 10f, far);

        Assert.True(hit);
        // The wall's near face is at 5 - 0.1 = 4.9. The sphere's distance is that of its centre,
        // which stops one radius earlier, at 4.4, while the contact point is on the face in both
        // cases.
        Assert.Equal(sphere ? 4.4f : 4.9f, result.Distance, 2);
        Assert.Equal(4.9f, result.Point.X, 2);
        // The limit is in metres too: short of the wall nothing is met.
        Assert.False(sphere
            ? scene.Physics.SphereCast(Vector3.Zero, 0.5f, direction, out _, 4f, far)
            : scene.Physics.Raycast(Vector3.Zero, direction, out _, 4.5f, far));
    }

    /// <summary>
    /// The order carries meaning: the test treats values from NaNCentre on as overlap cases and the
    /// earlier ones as ray and sweep cases, so a new value must go on the right side of that line.
    /// </summary>
    public enum BadQuery
    {
        ZeroDirection,
        NaNOrigin,
        NegativeLength,
        NaNLength,
        NaNCentre,
        InfiniteSize,
        NaNSize,
        ZeroSize,
    }

    [Theory]
    [InlineData(BadQuery.ZeroDirection)]
    [InlineData(BadQuery.NaNOrigin)]
    [InlineData(BadQuery.NegativeLength)]
    [InlineData(BadQuery.NaNLength)]
    [InlineData(BadQuery.NaNCentre)]
    [InlineData(BadQuery.InfiniteSize)]
    [InlineData(BadQuery.NaNSize)]
    [InlineData(BadQuery.ZeroSize)]
    public void A_query_that_makes_no_sense_finds_nothing_and_does_not_throw(BadQuery bad)
    {
        using var scene = Walls();
        var physics = scene.Physics;
        if (bad >= BadQuery.NaNCentre)
        {
            // Centred on the first wall, so any sound query there would find it.
            var centre = bad == BadQuery.NaNCentre ? new Vector3(float.NaN) : new Vector3(2f, 0f, 0f);
            // NaNCentre falls to the default of 1, which leaves the centre as the one bad value.
            float size = bad switch
            {
                BadQuery.InfiniteSize => float.PositiveInfinity,
                BadQuery.NaNSize => float.NaN,
                BadQuery.ZeroSize => 0f,
                _ => 1f,
            };
            Assert.Empty(physics.OverlapBox(centre, new Vector3(1f, size, 1f), Quaternion.Identity));
            Assert.Empty(physics.OverlapSphere(centre, size));
            return;
        }
        // Each case spoils one argument and keeps the others usable: from the origin along x with
        // 100 m, a ray would meet the Near wall.
        var origin = bad == BadQuery.NaNOrigin ? new Vector3(float.NaN, 0f, 0f) : Vector3.Zero;
        var direction = bad == BadQuery.ZeroDirection ? Vector3.Zero : Vector3.UnitX;
        float length = bad switch
        {
            BadQuery.NegativeLength => -1f,
            BadQuery.NaNLength => float.NaN,
            _ => 100f,
        };
        Assert.False(physics.Raycast(origin, direction, out _, length));
        Assert.Empty(physics.RaycastAll(origin, direction, length));
        Assert.False(physics.SphereCast(origin, 0.5f, direction, out _, length));
    }
}
