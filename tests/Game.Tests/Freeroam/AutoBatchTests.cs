/*
 * Builds a row of six buildings under an object with an AutoBatch, steps the host so that they are
 * merged, then switches the city to night through CityManager. It then checks that the merged
 * geometry and a rendered frame use the night material, and that the swap caused no second build.
 */
using System.Numerics;
using Streetline.Game.Freeroam;
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Tests.Freeroam;

public sealed class AutoBatchTests
{
    [Fact]
    public void The_city_is_merged_with_the_children_added_after_the_batcher_and_a_night_swap_shows()
    {
        using var host = new HeadlessHost();
        var day = new Material("Windows day");
        var night = new Material("Windows night");
        var city = host.Engine.CreateObject("City");
        // Added while the city is still empty. The buildings come later, so the batcher finds them
        // only if it collects children after its own creation.
        var batcher = city.AddComponent<AutoBatch>();
        batcher.CellSize = 50f;
        var mesh = new Mesh("Quad");
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);
        mesh.SetTriangles([0, 2, 1], 0);
        var buildings = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++)
        {
            var building = host.Engine.CreateObject($"Building {i}", city.Transform);
            // The row runs from x = 0 to 200 in steps of 40, which spreads it over several cells
            // of size 50.
            building.Transform.Position = new Vector3(i * 40f, 0f, 0f);
            building.AddComponent<MeshFilter>().SharedMesh = mesh;
            var renderer = building.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = day;
            buildings.Add(renderer);
        }
        var manager = host.Engine.CreateObject("City Manager").AddComponent<CityManager>();
        manager.Materials = [.. buildings];
        manager.MatPos = [.. buildings.Select(_ => 0)];
        manager.Day = day;
        manager.Night = night;
        host.Run(1);

        // Read after the host has stepped, because the batch is expected to exist only by then.
        var batch = batcher.Batch!;
        Assert.Equal(6, batch.MemberCount);
        Assert.All(buildings, b => Assert.True(b.IsStaticBatched));
        manager.SetNight();
        var camera = host.Engine.CreateObject("Camera").AddComponent<Camera>();
        // Placed level with the middle of the row, at x = 100, raised and set back from it.
        camera.Transform.Position = new Vector3(100f, 20f, -40f);
        var frame = new RenderFrameBuilder().Build(host.Engine.Rendering, camera);
        Assert.All(batch.Parts, p => Assert.Same(night, p.Material));
        // Checked together with the line below: the absence of day material alone would also hold
        // for a frame that draws nothing.
        Assert.Contains(frame.Opaque, d => d.Material == night);
        Assert.DoesNotContain(frame.Opaque, d => d.Material == day);
        // Still one build after the swap, so the night material reached the existing parts without
        // merging the meshes again.
        Assert.Equal(1, batch.BuildCount);
    }
}
