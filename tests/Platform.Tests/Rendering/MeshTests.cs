/*
 * Pins down the rules of Mesh: what its setters accept, what they recompute, and who owns the
 * arrays. The Cube helper supplies most tests with a mesh that has vertices and triangles but no
 * normals, UVs or tangents, and other test classes use it too. Vertices are set before triangles
 * or attributes, since those are checked against the vertex count, and normals must exist before
 * tangents are calculated. Arrays read from a mesh are snapshots, so an edit takes effect only
 * when the array is assigned back. The last tests cover tangents that are calculated late but must
 * match the data at the time of the request.
 */
using System.Numerics;
using Streetline.Platform.Rendering;

namespace Streetline.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>A unit cube around the origin, each face two clockwise triangles seen from outside, 24 vertices.</summary>
    internal static Mesh Cube(float size = 1f)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        // n is the outward normal and v an in-plane direction square to it; u completes the frame.
        // A v parallel to n would make u zero and collapse the face.
        void Face(Vector3 n, Vector3 v)
        {
            var u = Vector3.Cross(n, v);
            var c = n * (size / 2);
            // Taken before the corners are added, so that it is the index of this face's first
            // vertex.
            int s = vertices.Count;
            float h = size / 2;
            vertices.AddRange([c - u * h + v * h, c + u * h + v * h, c + u * h - v * h, c - u * h - v * h]);
            // The winding makes (b - a) x (c - a) point along n. For n = +x and v = +y, u is +z,
            // the first two edges are (0, 0, 1) and (0, -1, 1), and their cross product is (1, 0,
            // 0).
            triangles.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        }
        // The order counts: tests rely on vertex 0 being a corner of the +x face with the lowest
        // z, and on the first six indices being one whole face.
        Face(Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY);
        // The top and bottom need z as their in-plane direction because y is now the normal.
        Face(Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitZ);
        var mesh = new Mesh("Cube");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }

    [Fact]
    public void Recalculated_normals_of_a_clockwise_cube_point_outward_and_are_unit_length()
    {
        var mesh = Cube();
        mesh.RecalculateNormals();
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (int i = 0; i < vertices.Length; i++)
        {
            // A face normal dotted with a corner of the unit cube is 0.5, and -0.5 if it points
            // inward; 0.49 leaves room for rounding.
            Assert.Equal(1f, normals[i].Length(), 4);
            // Each face's four vertices share the face normal: the axis of the largest coordinate of the face centre.
            Assert.True(Vector3.Dot(normals[i], vertices[i]) > 0.49f, $"normal {normals[i]} of vertex {vertices[i]} points inward");
        }
    }

    [Fact]
    public void Recalculated_normals_are_area_weighted_and_unused_vertices_get_zero()
    {
        var mesh = new Mesh();
        // Two triangles sharing vertex 0: a large one facing +y and a small one facing +z; vertex 4 is unused.
        mesh.SetVertices([Vector3.Zero, new(0, 0, 10), new(10, 0, 0), new(0, 1, 0), new(5, 5, 5)]);
        mesh.SetTriangles([0, 1, 2, 0, 3, 2], 0);
        mesh.RecalculateNormals();
        var n = mesh.Normals;
        // The cross products are 100 long for the large triangle and 10 for the small one, so the
        // weighted sum has a y share of about 0.995. Equal weights would give only 0.71.
        Assert.True(n[0].Y > 0.9f);
        Assert.Equal(Vector3.UnitY, n[1]);
        // A vertex without triangles has nothing to normalise and must come out as zero, not NaN.
        Assert.Equal(Vector3.Zero, n[4]);
    }

    [Fact]
    public void Bounds_follow_moved_vertices_after_recalculation_and_triangles_recompute_them()
    {
        var mesh = Cube(2f);
        // Cube never asks for bounds; setting the triangles has computed them.
        Assert.Equal(new Vector3(-1), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1), mesh.Bounds.Max);
        var vertices = mesh.Vertices;
        // Vertex 0 starts at z = -1, so it ends at 2, outside the old box.
        vertices[0] += new Vector3(0, 0, 3);
        mesh.Vertices = vertices;
        // Assigning vertices leaves the bounds stale until they are recalculated.
        Assert.Equal(1f, mesh.Bounds.Max.Z);
        mesh.RecalculateBounds();
        Assert.Equal(vertices[0].Z, mesh.Bounds.Max.Z);
        Assert.Equal(2f, mesh.Bounds.Max.Z);
        Assert.Equal(-1f, mesh.Bounds.Min.Z);
        Assert.Equal(default, new Mesh().Bounds);
    }

    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Bad_triangle_lists_are_refused_and_leave_the_mesh_unchanged(int[] triangles)
    {
        // The cases are an incomplete triangle, an index equal to the vertex count, and a negative
        // index.
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        mesh.SetTriangles([0, 1, 2], 0);
        Assert.ThrowsAny<ArgumentException>(() => mesh.SetTriangles(triangles, 0));
        // The list has to be checked before anything is stored, or a refused call would leave
        // half-written triangles.
        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
    }

    [Fact]
    public void A_new_vertex_count_resizes_present_attributes_but_may_not_orphan_triangles()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        mesh.SetUVs(3, [Vector2.One, Vector2.One, Vector2.One]);
        // The fourth vertex gets a zero UV in the channel that is in use, while the absent normals
        // stay absent.
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One]);
        Assert.Equal(4, mesh.GetUVArray(3).Length);
        Assert.Equal(Vector2.Zero, mesh.GetUVArray(3)[3]);
        Assert.Empty(mesh.Normals);

        mesh.SetTriangles([0, 1, 3], 0);
        // Index 3 is now in use, so shrinking to three vertices would leave a triangle pointing
        // past the end.
        Assert.Throws<ArgumentException>(() => mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]));
        // An attribute must have one entry per vertex: one normal for four vertices is refused.
        Assert.Throws<ArgumentException>(() => mesh.SetNormals([Vector3.UnitY]));
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles_and_the_flat_list_joins_them()
    {
        var mesh = Cube();
        var all = mesh.Triangles;
        mesh.SubMeshCount = 2;
        // The cube's 36 indices are divided as 6 and 30, in order, so joining them gives the first
        // list again.
        mesh.SetTriangles(all[..6], 0);
        mesh.SetTriangles(all[6..], 1);
        Assert.Equal(6, mesh.GetIndexCount(0));
        Assert.Equal(30, mesh.GetIndexCount(1));
        Assert.Equal(all, mesh.Triangles);
        // Assigning the flat list drops the division and leaves one sub-mesh, which makes index 1
        // out of range.
        mesh.Triangles = all[..3];
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetTriangles(1));
    }

    [Fact]
    public void Versions_tell_data_rewrites_from_layout_changes()
    {
        var mesh = Cube();
        int version = mesh.Version, layout = mesh.LayoutVersion;
        var v = mesh.Vertices;
        v[0] *= 1.1f;
        mesh.Vertices = v;
        // Neither new positions nor the first set of normals moves the layout version; a changed
        // index count, below, does.
        mesh.RecalculateNormals();
        Assert.True(mesh.Version > version);
        Assert.Equal(layout, mesh.LayoutVersion);
        mesh.SetTriangles(mesh.GetTriangles(0)[..6], 0);
        Assert.True(mesh.LayoutVersion > layout);
    }

    [Fact]
    public void An_unreadable_mesh_refuses_reads_and_writes_but_still_reports_its_shape()
    {
        var mesh = Cube();
        mesh.UploadMeshData(markNoLongerReadable: true);
        Assert.False(mesh.IsReadable);
        Assert.Throws<InvalidOperationException>(() => mesh.Vertices);
        Assert.Throws<InvalidOperationException>(() => mesh.SetVertices([Vector3.Zero]));
        // Counts stay available without the data: six faces with 4 vertices and 6 indices each.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(36, mesh.GetIndexCount(0));
    }

    [Fact]
    public void All_eight_texture_channels_round_trip_and_a_ninth_is_refused()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.One]);
        for (int channel = 0; channel < Mesh.UVChannelCount; channel++)
        {
            // The values carry the channel number, so channels mixed up in storage would show.
            var uvs = new List<Vector2> { new(channel, 0), new(0, channel) };
            mesh.SetUVs(channel, uvs);
        }
        var read = new List<Vector2>();
        mesh.GetUVs(7, read);
        Assert.Equal([new Vector2(7, 0), new Vector2(0, 7)], read);
        // UV2 is channel 1, as the channels count from 0.
        Assert.Equal(new Vector2(1, 0), mesh.UV2[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetUVs(8, read));
    }

    [Fact]
    public void Byte_and_float_colours_are_one_channel()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero]);
        mesh.Colors32 = [new Color32(255, 128, 0, 255)];
        Assert.Equal(1f, mesh.Colors[0].r);
        Assert.Equal(128 / 255f, mesh.Colors[0].g, 5);
        mesh.Colors = [new Color(0f, 1f, 0.5f, 1f)];
        // 0.5 times 255 is 127.5, which is rounded up to 128 rather than cut to 127.
        Assert.Equal(new Color32(0, 255, 128, 255), mesh.Colors32[0]);
    }

    [Fact]
    public void Tangents_follow_increasing_u_and_lie_in_the_surface()
    {
        var mesh = new Mesh();
        // A floor quad facing +y, u growing along +x, v along +z.
        mesh.SetVertices([new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), new(0, 0, 0)]);
        mesh.SetUVs(0, [new Vector2(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        // Tangents are fitted to the normals, so asking for them first is an error.
        Assert.Throws<InvalidOperationException>(() => mesh.RecalculateTangents());
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        foreach (var t in mesh.Tangents)
        {
            Assert.Equal(1f, t.X, 4);
            Assert.Equal(0f, t.Y, 4);
            // W holds the handedness as a sign; either sign is accepted here.
            Assert.True(MathF.Abs(t.W) == 1f);
        }
    }

    [Fact]
    public void Sixteen_bit_indices_cap_the_vertex_count()
    {
        var mesh = new Mesh();
        var many = new Vector3[70000];
        // A 16-bit index can tell at most 65,536 vertices apart, and that format is the one a new
        // mesh starts with.
        Assert.Throws<InvalidOperationException>(() => mesh.SetVertices(many));
        mesh.IndexFormat = IndexFormat.UInt32;
        mesh.SetVertices(many);
        // Going back is refused while the mesh holds more vertices than the narrow format can
        // address.
        Assert.Throws<InvalidOperationException>(() => mesh.IndexFormat = IndexFormat.UInt16);
    }

    [Fact]
    public void A_copy_is_independent_of_its_source()
    {
        var mesh = Cube();
        mesh.SubMeshCount = 2;
        var copy = mesh.Copy("Cube copy");
        var v = copy.Vertices;
        v[0] = new Vector3(9);
        copy.Vertices = v;
        // Filling the copy's empty second sub-mesh must leave the source's at zero indices.
        copy.SetTriangles([0, 1, 2], 1);
        Assert.NotEqual(new Vector3(9), mesh.Vertices[0]);
        Assert.Equal(0, mesh.GetIndexCount(1));
        Assert.Equal(2, copy.SubMeshCount);
    }

    [Fact]
    public void Attributes_rewritten_in_place_leave_copies_arrays_read_before_and_the_caller_s_array_alone()
    {
        var mesh = Cube();
        mesh.RecalculateNormals();
        mesh.UV = new Vector2[mesh.VertexCount];
        mesh.RecalculateTangents();
        var copy = mesh.Copy();
        var normalsBefore = mesh.Normals;
        var tangentsBefore = mesh.Tangents;
        var given = Enumerable.Repeat(Vector3.UnitY, mesh.VertexCount).ToArray();

        mesh.SetNormals(given);
        // Changed after the call: the mesh must have taken the values, not kept the caller's
        // array.
        given[0] = Vector3.UnitX;
        mesh.SetUVs(0, mesh.Vertices.Select(v => new Vector2(v.X, v.Z)).ToArray());
        mesh.RecalculateTangents();

        Assert.Equal(Vector3.UnitY, mesh.Normals[0]);
        Assert.Equal(normalsBefore, copy.Normals);
        Assert.Equal(tangentsBefore, copy.Tangents);
        // Had the earlier read handed out the live array, the rewrite would have changed it too
        // and the two would be equal.
        Assert.NotEqual(tangentsBefore, mesh.Tangents);
        Assert.All(mesh.Tangents, t => Assert.Equal(0f, Vector3.Dot(Vector3.UnitY, new Vector3(t.X, t.Y, t.Z)), 5));
    }

    /// <summary>Edits made after the tangents were computed, each of which must leave them as they were.</summary>
    public static TheoryData<string> LaterEdits => ["vertices", "normals", "uvs", "triangles", "recalculated normals"];

    [Theory]
    [MemberData(nameof(LaterEdits))]
    public void Tangents_held_back_until_read_come_from_the_data_they_were_computed_on(string edit)
    {
        // Builds equal meshes on each call, so one can supply the expected tangents while the
        // other is edited.
        Mesh Built()
        {
            var mesh = Cube();
            mesh.RecalculateNormals();
            mesh.SetUVs(0, mesh.Vertices.Select(v => new Vector2(v.X + v.Y, v.Z)).ToArray());
            return mesh;
        }
        var reference = Built();
        reference.RecalculateTangents();
        // Read at once, before any edit, so these values surely belong to the unedited data.
        var expected = reference.Tangents;
        var mesh = Built();
        long before = mesh.HeldBytes;

        mesh.RecalculateTangents();
        // Copied while the tangents have been requested but not yet read, so the copy must be able
        // to produce them by itself.
        var earlyCopy = mesh.Copy();

        Assert.True(mesh.HasTangents);
        // The request alone takes up no more memory, yet HasTangents already answers true.
        Assert.Equal(before, mesh.HeldBytes);
        // Each branch changes an input of the calculation after the request; tangents worked out
        // from the new data would differ from the expected ones or follow the wrong vertices.
        switch (edit)
        {
            case "vertices":
                mesh.SetVertices(mesh.Vertices.Select(v => v * 2f + Vector3.UnitX).ToArray());
                break;
            case "normals":
                mesh.SetNormals(Enumerable.Repeat(Vector3.UnitX, mesh.VertexCount).ToArray());
                break;
            case "uvs":
                mesh.SetUVs(0, new Vector2[mesh.VertexCount]);
                break;
            case "triangles":
                mesh.SetTriangles(mesh.GetTriangles(0).Take(3).ToArray(), 0);
                break;
            default:
                // Cycling the coordinates turns the cube, so the recalculated normals differ from
                // those the tangents were requested with.
                mesh.SetVertices(mesh.Vertices.Select(v => new Vector3(v.Z, v.X, v.Y)).ToArray());
                mesh.RecalculateNormals();
                break;
        }
        Assert.Equal(expected, mesh.Tangents);
        Assert.Equal(expected, mesh.Copy().Tangents);
        // The source rewrites its arrays in place once its tangents are stored; the early copy's stay its own.
        mesh.SetVertices(new Vector3[mesh.VertexCount]);
        // Zeroed positions and normals would spoil the early copy's tangents if it still shared
        // arrays with the source.
        mesh.SetNormals(new Vector3[mesh.VertexCount]);
        Assert.Equal(expected, earlyCopy.Tangents);
        mesh.UploadMeshData(markNoLongerReadable: true);
        Assert.True(mesh.HasTangents);
    }
}
