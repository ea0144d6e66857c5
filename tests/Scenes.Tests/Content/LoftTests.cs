/*
 * Tests Loft.Build, which skins a row of cross-section rings, placed along z, into a closed mesh.
 * The tests pin down its input rules: rings run counter-clockwise in x and y, z may repeat but not
 * decrease, and rings have equal point counts. Signed volume is the main measure, as it shows both
 * the size and which way the faces point.
 */
using System.Numerics;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Meshes;

namespace Streetline.Scenes.Tests.Content;

public sealed class LoftTests
{
    /// <summary>
    /// Runs counter-clockwise from the lower left corner. The first argument is half the width, so
    /// Square(0.5f, 0f, 1f) is a 1 x 1 square standing on y = 0.
    /// </summary>
    private static Vector2[] Square(float half, float bottom, float top) =>
        [new(-half, bottom), new(half, bottom), new(half, top), new(-half, top)];

    [Fact]
    public void A_closed_loft_faces_outwards_and_encloses_its_volume()
    {
        var mesh = new ModelMesh();
        var style = new FaceStyle(0, Swatch.White);
        Loft.Build(mesh, [new LoftStation(-1f, Square(0.5f, 0f, 1f)), new LoftStation(1f, Square(0.5f, 0f, 1f))], (_, _) => style, style, style);
        var built = mesh.ToMesh("box");
        // 1 wide x 1 high x 2 long gives 2; the sign is positive only if the faces point outwards.
        Assert.Equal(2f, MeshChecks.SignedVolume(built), 3);
        Assert.Empty(MeshChecks.Faults(built));
    }

    [Fact]
    public void A_notch_between_stations_at_the_same_z_is_cut_out_with_outward_walls()
    {
        // A 2 x 1 x 4 block with a 1 x 0.5 x 2 pit in its top, built the way car cockpits are: two stations at each
        // end of the pit, one flat and one notched, so the pit's end walls lie between stations at equal z.
        Vector2[] Ring(bool notched) =>
        [
            new(-1f, 0f), new(1f, 0f), new(1f, 1f), new(0.5f, 1f), new(0.5f, notched ? 0.5f : 1f),
            new(-0.5f, notched ? 0.5f : 1f), new(-0.5f, 1f), new(-1f, 1f),
        ];
        var mesh = new ModelMesh();
        var style = new FaceStyle(0, Swatch.White);
        // At each end of the pit the order of the two equal-z stations decides which way the wall
        // faces: flat then notched going in, notched then flat coming out.
        Loft.Build(mesh,
        [
            new LoftStation(-2f, Ring(false)), new LoftStation(-1f, Ring(false)), new LoftStation(-1f, Ring(true)),
            new LoftStation(1f, Ring(true)), new LoftStation(1f, Ring(false)), new LoftStation(2f, Ring(false)),
        ], (_, _) => style, style, style);
        var built = mesh.ToMesh("pit");
        // The block is 2 x 1 x 4 = 8 and the pit 1 x 0.5 x 2 = 1, leaving 7.
        Assert.Equal(8f - 1f, MeshChecks.SignedVolume(built), 3);
        // Flat rings repeat the pit's corner points, and paired stations share most edges, so some
        // strips have no area. Faults reports degenerate triangles, so the loft must leave those
        // out.
        Assert.Empty(MeshChecks.Faults(built));
    }

    [Fact]
    public void A_ring_given_clockwise_comes_out_inside_out_and_the_checks_say_so()
    {
        var mesh = new ModelMesh();
        var style = new FaceStyle(0, Swatch.White);
        var ring = Square(0.5f, 0f, 1f).Reverse().ToArray();
        // The build accepts this ring without complaint, so winding is the caller's duty.
        Loft.Build(mesh, [new LoftStation(-1f, ring), new LoftStation(1f, ring)], (_, _) => style, style, style);
        var built = mesh.ToMesh("inside out");
        Assert.True(MeshChecks.SignedVolume(built) < 0f);
        Assert.NotEmpty(MeshChecks.Faults(built));
    }

    [Fact]
    public void Stations_out_of_order_or_of_unequal_rings_are_refused()
    {
        var mesh = new ModelMesh();
        var style = new FaceStyle(0, Swatch.White);
        // Three refusals in turn: z falling from 1 to 0, a ring of four points followed by one of
        // three, and a single station, which spans no length.
        Assert.Throws<ArgumentException>(() => Loft.Build(mesh, [new LoftStation(1f, Square(1f, 0f, 1f)), new LoftStation(0f, Square(1f, 0f, 1f))], (_, _) => style, style, style));
        Assert.Throws<ArgumentException>(() => Loft.Build(mesh, [new LoftStation(0f, Square(1f, 0f, 1f)), new LoftStation(1f, [Vector2.Zero, Vector2.One, Vector2.UnitX])], (_, _) => style, style, style));
        Assert.Throws<ArgumentException>(() => Loft.Build(mesh, [new LoftStation(0f, Square(1f, 0f, 1f))], (_, _) => style, style, style));
    }
}
