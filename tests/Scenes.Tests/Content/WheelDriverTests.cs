/*
 * Checks the wheel catalogue and the driver figures that the shared ModelLibrary builds. Wheels
 * are compared entry by entry with the WheelModels.Styles table they come from, and drivers are
 * read through their DriverParts, which lists renderers and joints. Each part's mesh examined here
 * also goes through MeshChecks.Faults, and ids outside the tables must throw.
 */
using Streetline.Platform.Rendering;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Drivers;
using Streetline.Scenes.Content.Wheels;

namespace Streetline.Scenes.Tests.Content;

public sealed class WheelDriverTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    [Fact]
    public void The_wheel_catalogue_holds_distinct_priced_models_as_templates()
    {
        var host = content.Scene.CreateObject("Wheels");
        var catalog = content.Library.AddWheelCatalog(host);
        Assert.True(catalog.Count >= 6);
        Assert.Equal(WheelModels.Styles.Count, catalog.Count);
        Assert.Equal(catalog.Count, catalog.Wheels.Select(w => w.Name).Distinct().Count());
        Assert.True(WheelModels.Styles.Select(s => s.Spokes).Distinct().Count() >= 5);
        Assert.True(WheelModels.Styles.Select(s => s.Rim).Distinct().Count() >= 5);
        // Entry i must come from style i: the radius and width checks rely on both lists keeping
        // the same order.
        for (int i = 0; i < catalog.Count; i++)
        {
            var entry = catalog[i];
            Assert.True(entry.Price >= 0);
            Assert.Equal(WheelModels.Styles[i].Radius, entry.Radius);
            Assert.NotNull(entry.Model);
            // The entry holds a template to make wheels from, not a wheel standing in the scene.
            Assert.True(entry.Model!.IsTemplate);
            Assert.Empty(MeshChecks.Faults(entry.Model.GetComponent<MeshFilter>()!.SharedMesh!));
            // Turning about x: the wheel is as tall as it is long, and about as wide as its tyre.
            var size = entry.Model.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size;
            // A round tyre built from flat facets can fall a little short of its true diameter but
            // should not exceed it. For a radius of 0.3 the height must lie between 0.582 and
            // 0.6006.
            Assert.InRange(size.Y, entry.Radius * 2f * 0.97f, entry.Radius * 2f * 1.001f);
            Assert.InRange(size.Z, entry.Radius * 2f * 0.97f, entry.Radius * 2f * 1.001f);
            // The band is wider here, as parts may stand out past the tyre: a width of 0.2 allows
            // 0.18 to 0.26.
            Assert.InRange(size.X, WheelModels.Styles[i].Width * 0.9f, WheelModels.Styles[i].Width * 1.3f);
        }
    }

    [Fact]
    public void Wheel_ids_outside_the_catalogue_are_refused()
    {
        // Count is the first id past the end, as valid ids run from 0 to Count - 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => content.Library.CreateWheel(content.Scene, WheelModels.Styles.Count));
        Assert.Throws<ArgumentOutOfRangeException>(() => content.Library.CreateWheel(content.Scene, -1));
    }

    [Fact]
    public void Four_driver_skins_dress_the_body_and_helmet_in_their_own_colours()
    {
        Assert.Equal(4, ModelLibrary.DriverSkins.Count);
        Assert.Equal(4, content.Library.SkinsBodyMaterials.Count);
        Assert.Equal(4, content.Library.SkinsHelmetMaterials.Count);
        Assert.Equal(4, content.Library.SkinsBodyMaterials.Select(m => m.Color).Distinct().Count());
        for (int k = 0; k < 4; k++)
        {
            var driver = content.Library.CreateDriver(content.Scene, k, DriverPose.Standing).GetComponent<DriverParts>()!;
            Assert.Equal(k, driver.Skin);
            // A standing driver has as many helmet renderers as body renderers. This does not
            // carry over to the seated figure, whose body is split into 13 parts under one helmet.
            Assert.Equal(driver.BodyRenderers.Count, driver.HelmetRenderers.Count);
            Assert.Same(content.Library.SkinsBodyMaterials[k], driver.BodyRenderers[0].SharedMaterial);
            Assert.Same(content.Library.SkinsHelmetMaterials[k], driver.HelmetRenderers[0].SharedMaterial);
        }
        // With four skins the last valid index is 3.
        Assert.Throws<ArgumentOutOfRangeException>(() => content.Library.CreateDriver(content.Scene, 4, DriverPose.Seated));
    }

    [Theory]
    [InlineData(DriverPose.Standing)]
    [InlineData(DriverPose.Seated)]
    public void A_driver_has_a_head_above_hands_above_feet_and_sound_meshes(DriverPose pose)
    {
        var driver = content.Library.CreateDriver(content.Scene, 1, pose).GetComponent<DriverParts>()!;
        // The comparison includes order, so renaming or reordering joints breaks it; the names are
        // also the keys used below.
        Assert.Equal(["Hips", "Head", "HandL", "HandR", "FootL", "FootR"], driver.Joints.Select(j => j.SceneObject.Name));
        // Local positions keep the checks independent of where the driver stands in the scene.
        var at = driver.Joints.ToDictionary(j => j.SceneObject.Name, j => j.LocalPosition);
        Assert.True(at["Head"].Y > at["HandL"].Y && at["HandL"].Y > at["FootL"].Y);
        // The driver faces +Z, so its left side is at negative x.
        Assert.True(at["HandL"].X < 0f && at["HandR"].X > 0f);
        var body = driver.BodyRenderers[0].SharedMesh!;
        var helmet = driver.HelmetRenderers[0].SharedMesh!;
        Assert.Empty(MeshChecks.Faults(body));
        Assert.Empty(MeshChecks.Faults(helmet));
        if (pose == DriverPose.Standing)
        {
            // Standing height is measured from the mesh bounds: the helmet tops out between 1.7
            // and 1.95, and the soles lie within a few hundredths of y = 0, so the figure can be
            // placed directly on a floor.
            Assert.InRange(helmet.Bounds.Max.Y, 1.7f, 1.95f);
            Assert.InRange(body.Bounds.Min.Y, -0.01f, 0.05f);
        }
        else
        {
            // Hands reach forward to the wheel, feet further to the pedals.
            Assert.True(at["HandL"].Z > 0.2f && at["FootL"].Z > at["HandL"].Z);
        }
    }
}
