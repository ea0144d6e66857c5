using System.Numerics;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Buildings;

namespace Streetline.Scenes.Tests.Content;

/// <summary>The ambient occlusion and window brightness baked into the buildings' vertex colours.</summary>
public sealed class BuildingShadeTests
{
    /// <summary>
    /// In each row the last two numbers are the bounds for the shade of the first four. At the top
    /// of an 8 m wall the eaves flag alone moves the expected shade from 0.95–1 down to 0.6–0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f, false, 0.45f, 0.55f)]
    [InlineData(3.6f, 0f, 20f, false, 0.84f, 0.92f)]
    [InlineData(20f, 0f, 20f, false, 0.99f, 1f)]
    [InlineData(20f, 1f, 20f, false, 1f, 1f)]
    [InlineData(0.2f, 1f, 20f, false, 0.85f, 0.85f)]
    [InlineData(3f, -1f, 20f, false, 0.5f, 0.6f)]
    [InlineData(8f, 0f, 8f, true, 0.6f, 0.75f)]
    [InlineData(8f, 0f, 8f, false, 0.95f, 1f)]
    public void Shade_darkens_where_wall_meets_pavement_down_the_canyon_under_overhangs_and_eaves_and_leaves_roofs_open(
        float y, float normalY, float height, bool eaves, float least, float most)
    {
        // A normalY of zero stands for a wall, facing +X; otherwise the face looks straight up or
        // down.
        var normal = normalY == 0f ? Vector3.UnitX : new Vector3(0f, normalY, 0f);
        float shade = BuildingShade.At(new Vector3(1f, y, 2f), normal, height, eaves);
        Assert.InRange(shade, least, most);
    }

    [Fact]
    public void A_building_mesh_carries_the_shade_and_lit_windows_of_different_brightness_the_same_on_every_build()
    {
        // Kind and floors are replaced after the draw, so the storeys and their windows do not
        // depend on what the seed gives.
        var plan = BuildingPlan.Random(7, 20f, 16f, 1f) with { Kind = BuildingKind.Block, Floors = 6 };
        var mesh = new ModelLibrary().Buildings.Mesh(plan);
        Assert.True(mesh.HasColors);
        var colors = mesh.Colors;
        var vertices = mesh.Vertices;

        // The wall's foot is darker than its top.
        var normals = mesh.Normals;
        // The test on the normal keeps flat faces at the same height out of the average. Average
        // throws when nothing matches, so a mesh without such wall vertices fails as well.
        float foot = Enumerable.Range(0, vertices.Length).Where(i => vertices[i].Y < 0.01f && MathF.Abs(normals[i].Y) < 0.1f).Average(i => colors[i].r);
        float top = Enumerable.Range(0, vertices.Length).Where(i => vertices[i].Y > plan.Height - 0.01f && MathF.Abs(normals[i].Y) < 0.1f).Average(i => colors[i].r);
        Assert.True(foot < top * 0.7f, $"foot {foot:F2}, top {top:F2}");

        // Rounding to two decimals merges nearly equal values, so the six must differ by a real
        // step.
        var windows = mesh.GetTriangles(BuildingModels.WindowSlot).Select(i => MathF.Round(colors[i].r, 2)).Distinct().ToList();
        Assert.True(windows.Count >= 6, $"{windows.Count} window brightnesses");
        // A second library has no mesh in common with the first, so equal colours come from
        // building anew.
        Assert.Equal(colors, new ModelLibrary().Buildings.Mesh(plan).Colors);
    }
}
