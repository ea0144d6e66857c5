/*
 * Loads the demo scene by name in a headless engine, runs five frames and then looks at the result
 * twice: first at the static batches, text and particles of the render world, then at one frame
 * built from its main camera.
 */
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.Demo;

namespace Streetline.Scenes.Tests.Demo;

public class DemoSceneTests
{
    [Fact]
    public void The_demo_street_is_reachable_by_name_and_merges_its_city_into_few_draws()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Engine.Scenes);
        host.Engine.Scenes.LoadScene(DemoScene.Name);
        host.Run(5);

        var world = host.Engine.Rendering;
        Assert.NotNull(world.MainCamera);
        int meshes = DemoScene.StaticMeshCount(host.Engine);
        Assert.True(meshes >= 3000);
        Assert.Equal(meshes, world.StaticBatches.Sum(b => b.MemberCount));
        int parts = world.StaticBatches.Sum(b => b.Parts.Count);
        // At the floor of 3000 meshes the limit is 600 parts, so a part must hold more than five
        // meshes on average.
        Assert.True(parts < meshes / 5, $"{parts} parts for {meshes} meshes");
        Assert.Contains(world.TextMeshes, t => t.Text == "STREETLINE");
        Assert.True(world.ParticleSystems.Count(p => p.ParticleCount > 0) >= 3, "smoke, fire and rain are running");

        var frame = new RenderFrameBuilder().Build(world, world.MainCamera);
        Assert.NotEmpty(frame.Opaque);
        Assert.NotEmpty(frame.Transparent);
        Assert.NotEmpty(frame.Lights);
        Assert.True(frame.Culled > 0);
    }
}
