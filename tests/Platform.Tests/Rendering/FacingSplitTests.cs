using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;

namespace Streetline.Platform.Tests.Rendering;

/// <summary>Merged static parts split by the way their faces look, and left out while they all look away.</summary>
public sealed class FacingSplitTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Material _wall = new("Wall");

    public FacingSplitTests()
    {
        var obj = _host.Engine.CreateObject("camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(11f, 2f, 0f);
        obj.AddComponent<Camera>().AspectOverride = 16f / 9f;
    }

    public void Dispose() => _host.Dispose();

    private Engine Engine => _host.Engine;

    /// <summary>A street of <paramref name="count"/> unit cubes 20 to 40 m ahead of the camera, across its line of sight.</summary>
    private StaticBatch Street(int count, Material material, Quaternion? rotation = null)
    {
        var root = Engine.CreateObject("street");
        var cube = MeshTests.Cube();
        for (int i = 0; i < count; i++)
        {
            var obj = Engine.CreateObject("block", root.Transform);
            obj.Transform.Position = new Vector3(1f + i % 20, 0f, 20f + i / 20 * 2f);
            obj.Transform.Rotation = rotation ?? Quaternion.Identity;
            obj.AddComponent<MeshFilter>().SharedMesh = cube;
            obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        return StaticBatching.Combine(root)!;
    }

    private int DrawnTriangles() =>
        new RenderFrameBuilder().Build(Engine.Rendering, Engine.Rendering.MainCamera).Opaque.Sum(d => d.Mesh.GetIndexCount(d.SubMesh) / 3 * d.Count);

    [Fact]
    public void Faces_that_look_away_are_left_out_and_the_rest_are_all_drawn()
    {
        var batch = Street(200, _wall);

        // One part a way the cubes' faces look: every face square to an axis, 400 triangles each.
        Assert.Equal(6, batch.Parts.Count);
        Assert.All(batch.Parts, p => Assert.Equal(400, p.Mesh.GetIndexCount(0) / 3));
        // The camera stands 2 m up in front of the street, within its width: the far sides (+z) and the bottoms
        // are behind it; the near sides, the tops and both ends are drawn whole.
        Assert.Equal(2400 - 400 - 400, DrawnTriangles());

        Engine.Rendering.CullFacesAway = false;
        Assert.Equal(2400, DrawnTriangles());
    }

    [Theory]
    [InlineData(150, 0f, 1, 1800)] // too few triangles to pay for more draws
    [InlineData(200, 30f, 3, 2000)] // sides at a slant stay together; tops and bottoms split off, bottoms left out
    public void Only_large_parts_split_and_only_faces_square_to_an_axis_go_apart(int count, float turn, int parts, int drawn)
    {
        var batch = Street(count, _wall, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f));

        Assert.Equal(parts, batch.Parts.Count);
        Assert.Equal(count * 12, batch.Parts.Sum(p => p.Mesh.GetIndexCount(0) / 3));
        Assert.Equal(drawn, DrawnTriangles());
    }

    [Fact]
    public void Double_sided_materials_are_never_split()
    {
        var batch = Street(200, new Material("Fence") { DoubleSided = true });

        Assert.Single(batch.Parts);
    }
}
