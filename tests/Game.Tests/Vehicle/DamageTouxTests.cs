/*
 * Exercises DamageToux mostly by calling Hit directly with a velocity, a surface normal and
 * contact points, then reading the outcome from the body's SharedMesh, LargestDisplacement and the
 * repaired flag. The cars of a DamageRig start with the same rig.Panel as body, so a body that
 * refers to another mesh has been given its own dented copy. Settings are assigned and some
 * simulated time runs before the first hit. The last test goes through the physics instead: it
 * drives a car into a wall and watches Dents.
 */
using System.Numerics;
using Streetline.Game.Vehicle;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Tests.Vehicle;

public sealed class DamageTouxTests
{
    // A head-on hit: the panel faces +z, the wall pushes back along -z.
    private static readonly Vector3 HeadOn = new(0f, 0f, -1f);

    /// <summary>
    /// Hit takes a set of contact points in world space; this wraps the single point most tests
    /// need.
    /// </summary>
    private static Vector3[] At(Vector3 point) => [point];

    /// <summary>
    /// The rows bracket the threshold: 4.9 must leave the car untouched while exactly 5.0 already
    /// dents, so the comparison has to be inclusive. The velocity is parallel to the normal, so the
    /// whole speed counts as impact.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.0f, true)]
    [InlineData(12f, true)]
    public void Only_a_hit_at_the_minimum_impact_speed_or_faster_dents(float speed, bool dents)
    {
        using var rig = new DamageRig();
        var (_, damage, body) = rig.AddCar(Vector3.Zero);
        // Five frames of 0.01 s, so that the components have started before the hit arrives.
        rig.Seconds(0.05f);
        Assert.Equal(dents, damage.Hit(HeadOn * speed, -HeadOn, At(DamageRig.PanelCentre)));
        Assert.Equal(dents, damage.LargestDisplacement() > 0f);
        // An ignored hit must leave the shared mesh assigned; only a real dent may replace it with
        // a copy.
        Assert.Equal(dents, body.SharedMesh != rig.Panel);
        Assert.Equal(!dents, damage.repaired);
    }

    [Fact]
    public void Vertices_move_only_inside_the_radius_more_near_the_point_and_the_one_exactly_on_it_stays()
    {
        using var rig = new DamageRig(gridSize: 41, spacing: 0.05f);
        var (_, damage, body) = rig.AddCar(Vector3.Zero);
        // Without the random part a vertex's shift depends on its distance from the hit, which the
        // comparisons below rely on.
        damage.randomizeVertices = 0f;
        rig.Seconds(0.05f);
        var original = rig.Panel.Vertices;
        Assert.True(damage.Hit(HeadOn * 10f, -HeadOn, At(DamageRig.PanelCentre)));
        var dented = body.SharedMesh!.Vertices;
        float Moved(int i) => Vector3.Distance(original[i], dented[i]);
        // Row 20, column 20 of the 41 x 41 grid is index 840. Its offset is 20 * 0.05 - 1.0 = 0 on
        // both axes, so this vertex lies exactly on PanelCentre, the hit point.
        int centre = 20 * 41 + 20;
        Assert.True(Moved(centre) > 0.05f, $"the vertex under the hit moved only {Moved(centre)}");
        // Two columns are 0.1 m from the hit: still inside the radius, but the shift must already
        // be weaker.
        Assert.True(Moved(centre + 2) < Moved(centre) && Moved(centre + 2) > 0f);
        // Ten columns away is exactly the 0.5 m radius; beyond that nothing moves either.
        Assert.Equal(0f, Moved(centre + 10));
        Assert.Equal(0f, Moved(centre - 10));
        // Ten rows up is again 0.5 m, this time along y.
        Assert.Equal(0f, Moved(centre + 10 * 41));
        // Index 0 is the panel's corner, about 1.41 m from the hit.
        Assert.Equal(0f, Moved(0));
        // The dent goes into the panel, along the impact.
        Assert.True(dented[centre].Z < original[centre].Z);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void Repeated_hits_on_one_spot_never_move_a_vertex_past_the_limit(float limit)
    {
        using var rig = new DamageRig();
        var (_, damage, _) = rig.AddCar(Vector3.Zero);
        damage.maximumDamage = limit;
        // A strong multiplier and 40 fast hits push far past either limit, so the clamp is what
        // decides the final depth.
        damage.damageMultiplier = 8f;
        rig.Seconds(0.05f);
        for (int i = 0; i < 40; i++)
        {
            // Two points 0.05 m apart put the same vertices within reach of both, so the limit
            // must hold for the sum of shifts within one hit as well as across hits.
            damage.Hit(HeadOn * 30f, -HeadOn, [DamageRig.PanelCentre, DamageRig.PanelCentre + new Vector3(0.05f, 0f, 0f)]);
        }
        float largest = damage.LargestDisplacement();
        // The lower bound proves that the limit was actually reached, the upper one allows only
        // rounding: for 0.2 the accepted range is 0.19 to 0.2001.
        Assert.InRange(largest, limit - 0.01f, limit + 1e-4f);
    }

    [Fact]
    public void Without_a_limit_repeated_hits_go_deeper_than_the_usual_limit()
    {
        using var rig = new DamageRig();
        var (_, damage, _) = rig.AddCar(Vector3.Zero);
        // Zero turns the limit off; it does not mean that no damage is allowed.
        damage.maximumDamage = 0f;
        damage.damageMultiplier = 8f;
        rig.Seconds(0.05f);
        for (int i = 0; i < 40; i++)
        {
            damage.Hit(HeadOn * 30f, -HeadOn, At(DamageRig.PanelCentre));
        }
        // One metre is twice the larger limit used in the test above, so a clamp still at work
        // there would be noticed.
        Assert.True(damage.LargestDisplacement() > 1f);
    }

    [Fact]
    public void Restore_brings_back_the_exact_original_vertices_and_the_shared_mesh()
    {
        using var rig = new DamageRig();
        var (_, damage, body) = rig.AddCar(Vector3.Zero);
        rig.Seconds(0.05f);
        var original = rig.Panel.Vertices;
        var originalNormals = rig.Panel.Normals;
        damage.Hit(HeadOn * 20f, -HeadOn, At(DamageRig.PanelCentre));
        // This slanting hit lands about 0.45 m from the first, so the two 0.5 m radii overlap and
        // some vertices carry shifts from two directions. Restore must still return exact values,
        // not merely close ones.
        damage.Hit(new Vector3(-14f, 0f, -9f), Vector3.Normalize(new Vector3(1f, 0f, 1f)), At(DamageRig.PanelCentre + new Vector3(0.4f, 0.2f, 0f)));
        // Keep a reference to the dented copy, because after Restore the filter no longer leads to
        // it.
        var own = body.SharedMesh!;
        Assert.NotSame(rig.Panel, own);
        damage.Restore();
        // Frames pass before the checks, so a destruction carried out only at the end of a frame
        // is counted too.
        rig.Seconds(0.05f);
        Assert.Same(rig.Panel, body.SharedMesh);
        Assert.Equal(original, body.SharedMesh!.Vertices);
        Assert.Equal(originalNormals, body.SharedMesh.Normals);
        Assert.True(own.IsDestroyed, "the dented copy was not released");
        Assert.True(damage.repaired);
        Assert.Equal(0f, damage.LargestDisplacement());
        // A car dents again after a repair.
        Assert.True(damage.Hit(HeadOn * 20f, -HeadOn, At(DamageRig.PanelCentre)));
        Assert.True(damage.LargestDisplacement() > 0f);
    }

    [Fact]
    public void Repair_steps_pull_the_body_back_until_it_is_the_original_again()
    {
        using var rig = new DamageRig();
        var (_, damage, body) = rig.AddCar(Vector3.Zero);
        rig.Seconds(0.05f);
        damage.Hit(HeadOn * 20f, -HeadOn, At(DamageRig.PanelCentre));
        float before = damage.LargestDisplacement();
        damage.repairNow = true;
        damage.Repair();
        // A single step must shrink the dent by at least one percent without finishing the repair,
        // which shows that it is gradual.
        Assert.InRange(damage.LargestDisplacement(), 0.0001f, before * 0.99f);
        // The cap of 1000 turns a repair that never finishes into a failed assertion below instead
        // of an endless loop.
        for (int i = 0; i < 1000 && damage.repairNow; i++)
        {
            rig.Host.Run(1);
            damage.Repair();
        }
        Assert.False(damage.repairNow);
        Assert.True(damage.repaired);
        Assert.Same(rig.Panel, body.SharedMesh);
    }

    [Fact]
    public void A_dent_on_one_car_never_shows_on_another_of_the_same_model()
    {
        using var rig = new DamageRig();
        var (_, first, firstBody) = rig.AddCar(Vector3.Zero, "First");
        var (_, second, secondBody) = rig.AddCar(new Vector3(8f, 0f, 0f), "Second");
        var template = rig.AddCar(new Vector3(-8f, 0f, 0f), "Template").Car.SceneObject;
        // The copy is made before any hit, and the template itself is never hit, so the template's
        // body must still use the shared panel at the end.
        var copy = rig.Engine.Instantiate(template, new Vector3(-16f, 0f, 0f), Quaternion.Identity);
        rig.Seconds(0.05f);
        var original = rig.Panel.Vertices;
        first.Hit(HeadOn * 20f, -HeadOn, At(DamageRig.PanelCentre));
        // Contact points are in world space, hence the car's own position is added. The extra 0.3
        // m puts this dent elsewhere on the panel, so the two bodies' vertices must differ.
        second.Hit(HeadOn * 20f, -HeadOn, At(new Vector3(8f, 0f, 0f) + DamageRig.PanelCentre + new Vector3(0.3f, 0f, 0f)));
        var copyDamage = copy.GetComponent<DamageToux>()!;
        copyDamage.Hit(HeadOn * 20f, -HeadOn, At(new Vector3(-16f, 0f, 0f) + DamageRig.PanelCentre));

        Assert.Equal(original, rig.Panel.Vertices);
        Assert.NotSame(firstBody.SharedMesh, secondBody.SharedMesh);
        Assert.NotEqual(firstBody.SharedMesh!.Vertices, secondBody.SharedMesh!.Vertices);
        Assert.Same(rig.Panel, template.GetComponentInChildren<MeshFilter>()!.SharedMesh);
        Assert.NotSame(rig.Panel, copy.GetComponentInChildren<MeshFilter>()!.SharedMesh);
        Assert.True(copyDamage.LargestDisplacement() > 0f);

        // A despawned car takes its dented copy with it; the model's mesh stays for the others.
        var copyMesh = copy.GetComponentInChildren<MeshFilter>()!.SharedMesh!;
        rig.Engine.Destroy(copy);
        // The destruction is checked after one more frame has run.
        rig.Host.Run(1);
        Assert.True(copyMesh.IsDestroyed);
        Assert.False(rig.Panel.IsDestroyed);
    }

    [Fact]
    public void An_unreadable_mesh_is_logged_once_and_left_out_while_the_rest_dents()
    {
        using var rig = new DamageRig();
        var sealedMesh = DamageRig.PanelMesh(3, 0.1f);
        sealedMesh.UploadMeshData(markNoLongerReadable: true);
        // Both cars get the same sealed mesh, so the single expected message shows that the error
        // is not repeated for each car.
        var cars = new[] { rig.AddCar(Vector3.Zero, "A"), rig.AddCar(new Vector3(8f, 0f, 0f), "B") };
        foreach (var (car, _, _) in cars)
        {
            var glass = rig.Engine.CreateObject("Glass", car.Transform);
            // The glass is attached before the first frame runs, early enough for the damage
            // component to come across it.
            glass.AddComponent<MeshFilter>().SharedMesh = sealedMesh;
        }
        rig.Seconds(0.05f);
        var errors = rig.Host.Memory.Messages(Streetline.Platform.Logging.LogLevel.Error).ToList();
        Assert.Equal(
            ["Not deformable mesh detected. Mesh of the Glass isReadable is false; Read/Write must be enabled in import settings for this model!"],
            errors);
        var damage = cars[0].Damage;
        // Of the car's two filters, panel and glass, only the readable panel may remain.
        Assert.Single(damage.deformableMeshFilters);
        Assert.True(damage.Hit(HeadOn * 20f, -HeadOn, At(DamageRig.PanelCentre)));
        Assert.True(damage.LargestDisplacement() > 0f);
    }

    /// <summary>
    /// Each row spoils one of the three arguments and keeps the other two valid, so every argument
    /// needs its own check. HeadOn times infinity gives NaN in x and y, since 0 times infinity is
    /// NaN, and negative infinity in z.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> NonFiniteHits => new()
    {
        { new Vector3(float.NaN, 0f, -20f), -HeadOn, DamageRig.PanelCentre },
        { HeadOn * float.PositiveInfinity, -HeadOn, DamageRig.PanelCentre },
        { HeadOn * 20f, new Vector3(0f, float.NaN, 1f), DamageRig.PanelCentre },
        { HeadOn * 20f, -HeadOn, new Vector3(float.NegativeInfinity, 0.8f, 2.2f) },
    };

    [Theory]
    [MemberData(nameof(NonFiniteHits))]
    public void A_hit_with_a_value_that_is_not_finite_is_ignored(Vector3 velocity, Vector3 normal, Vector3 point)
    {
        using var rig = new DamageRig();
        var (_, damage, body) = rig.AddCar(Vector3.Zero);
        rig.Seconds(0.05f);
        Assert.False(damage.Hit(velocity, normal, At(point)));
        Assert.Same(rig.Panel, body.SharedMesh);
        Assert.True(damage.repaired);
    }

    [Fact]
    public void A_hit_straight_from_above_leaves_no_vertex_undefined()
    {
        using var rig = new DamageRig();
        var (_, damage, body) = rig.AddCar(Vector3.Zero);
        rig.Seconds(0.05f);
        // Velocity and normal are both parallel to the y axis. There a cross product with the up
        // vector is zero, and normalizing it would give NaN.
        Assert.True(damage.Hit(new Vector3(0f, -20f, 0f), Vector3.UnitY, At(DamageRig.PanelCentre)));
        // One NaN or infinite component makes the whole sum non-finite, so a single check covers
        // all three.
        Assert.All(body.SharedMesh!.Vertices, v => Assert.True(float.IsFinite(v.X + v.Y + v.Z)));
        Assert.All(body.SharedMesh.Normals, n => Assert.True(float.IsFinite(n.X + n.Y + n.Z)));
    }

    [Fact]
    public void Driving_into_a_wall_on_the_denting_layer_dents_the_front_and_a_wall_on_another_layer_does_not()
    {
        // Both passes build the same scene in a fresh rig; the wall's layer is the only
        // difference, so it alone must explain the result.
        foreach (int layer in new[] { 8, 0 })
        {
            using var rig = new DamageRig();
            var (car, damage, _) = rig.AddCar(Vector3.Zero);
            var wall = rig.Engine.CreateObject("Wall");
            wall.Layer = layer;
            var box = wall.AddComponent<BoxCollider>();
            // The wall is 1 m thick, so its near face stands at z = 21.5, straight ahead of a car
            // that starts at the origin facing +z.
            box.Center = new Vector3(0f, 1f, 22f);
            box.Size = new Vector3(20f, 2f, 1f);
            car.StartEngine();
            rig.Seconds(0.3f);
            // At most 500 frames, or 5 s, of full throttle. The first dent ends the loop early;
            // without one it runs to the cap and Dents stays 0.
            for (int i = 0; i < 500 && damage.Dents == 0; i++)
            {
                car.SetDriverInput(1f, 0f);
                rig.Host.Run(1);
            }
            Assert.Equal(layer == 8, damage.Dents > 0);
        }
    }
}
