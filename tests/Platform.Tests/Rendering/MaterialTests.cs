/*
 * Checks who owns a material or mesh when several objects share one. Reading Material or Mesh
 * gives the component its own instance on first use and keeps it, while SharedMaterial and
 * SharedMesh hand out whatever is assigned without copying. The tests edit one side and look for
 * leaks into the other, also across Instantiate and the Material copy constructor. One test covers
 * the named properties of a material and their fallback values.
 */
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;

namespace Streetline.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_renderers_own_material_changes_only_that_object_while_the_shared_one_changes_all()
    {
        using var host = new HeadlessHost();
        var paint = new Material("Paint") { Color = Color.Red };
        var a = host.Engine.CreateObject("a").AddComponent<MeshRenderer>();
        var b = host.Engine.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = paint;
        b.SharedMaterial = paint;

        // This read swaps the instance into the renderer's slot, so from here on SharedMaterial on
        // this object returns it too.
        var own = a.Material!;
        own.Color = Color.Blue;
        Assert.NotSame(paint, own);
        Assert.Same(own, a.Material);
        Assert.Equal(Color.Red, paint.Color);
        Assert.Same(paint, b.SharedMaterial);

        // This renderer never read Material, so the write lands on the common material; the first
        // object is already detached and stays blue.
        b.SharedMaterial!.Color = Color.Green;
        Assert.Equal(Color.Green, paint.Color);
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);
    }

    [Fact]
    public void A_copied_object_makes_its_own_instance_instead_of_sharing_the_originals()
    {
        using var host = new HeadlessHost();
        var original = host.Engine.CreateObject("car");
        var renderer = original.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material("Body") { Color = Color.White }, new Material("Glass")];
        // The original must own an instance before it is copied: the copy starts out pointing at
        // that instance and has to recognise that it is not its own.
        renderer.Material!.Color = Color.Red;

        var copy = host.Engine.Instantiate(original).GetComponent<MeshRenderer>()!;
        Assert.Same(renderer.SharedMaterial, copy.SharedMaterial);
        copy.Material!.Color = Color.Blue;
        Assert.Equal(Color.Red, renderer.Material!.Color);
        // Making an instance for the first slot keeps the second one.
        Assert.Equal(2, copy.Materials.Length);

        // Slots of a copy can be swapped like the original's (the night windows of copied buildings).
        var night = new Material("Night");
        copy.SetSharedMaterial(1, night);
        Assert.Same(night, copy.SharedMaterials[1]);
        // The two renderers hold separate slot arrays, so a swap in one does not show in the
        // other.
        Assert.NotSame(night, renderer.SharedMaterials[1]);
    }

    [Fact]
    public void Named_properties_default_to_zero_and_the_wet_value_overrides_smoothness()
    {
        var road = new Material("Road") { Smoothness = 0.2f };
        Assert.False(road.HasProperty(Material.SmoothnessOverrideProperty));
        Assert.Equal(0f, road.GetFloat("_Nothing"));
        // An override that was never set must not count as 0, although GetFloat returns 0 for a
        // missing name; the plain smoothness of 0.2 applies.
        Assert.Equal(0.2f, road.EffectiveSmoothness);
        road.SetFloat(Material.SmoothnessOverrideProperty, 0.7f);
        Assert.Equal(0.7f, road.GetFloat("_SmoothnessTextureChannel"));
        Assert.Equal(0.7f, road.EffectiveSmoothness);
        road.SetColor("_EmissionColor", Color.Yellow);
        // The named colour and the EmissionColor property read the same value.
        Assert.Equal(Color.Yellow, road.EmissionColor);
        var copy = new Material(road);
        // Changed after the copy was made: the copy keeps 0.7 because it has its own property
        // values.
        road.SetFloat(Material.SmoothnessOverrideProperty, 0.37f);
        Assert.Equal(0.7f, copy.EffectiveSmoothness);
    }

    [Fact]
    public void A_mesh_filters_own_mesh_is_a_copy_made_once()
    {
        using var host = new HeadlessHost();
        var shared = MeshTests.Cube();
        var a = host.Engine.CreateObject("a").AddComponent<MeshFilter>();
        var b = host.Engine.CreateObject("b").AddComponent<MeshFilter>();
        a.SharedMesh = shared;
        b.SharedMesh = shared;
        // The first read copies the mesh and assigns the copy, so later reads of Mesh and
        // SharedMesh both return it.
        var own = a.Mesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Mesh);
        Assert.Same(own, a.SharedMesh);
        Assert.Same(shared, b.SharedMesh);
    }
}
