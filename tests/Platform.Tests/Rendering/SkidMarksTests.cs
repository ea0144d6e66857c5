/*
 * Checks the skid mark buffer: reuse of slots, fading of ended trails, and laying without
 * allocation. Rig builds a host with frames of 0.1 s and a SkidMarks of the wanted capacity, and
 * Lay adds one short segment and returns its slot. Each slot owns four consecutive vertices in the
 * mesh, so slot s starts at vertex s × 4. Changes are read from the mesh after the host has run.
 */
using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;

namespace Streetline.Platform.Tests.Rendering;

public sealed class SkidMarksTests
{
    /// <summary>
    /// Capacity is set before the first frame runs. The caller must dispose the host, which the
    /// tests do through a discard-like using variable, as a deconstructed tuple cannot be declared
    /// with using.
    /// </summary>
    private static (HeadlessHost Host, SkidMarks Marks) Rig(int capacity)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var marks = host.Engine.CreateObject("Skid Marks").AddComponent<SkidMarks>();
        marks.Capacity = capacity;
        marks.FadeInterval = 0.1f;
        host.Run(1);
        return (host, marks);
    }

    private static int Lay(SkidMarks marks, int trail, float z) =>
        marks.AddSegment(trail, new Vector3(0f, 0f, z), new Vector3(0f, 0f, z + 0.5f), Vector3.UnitY, 0.2f);

    /// <summary>
    /// Ten segments go into four slots, so segment 8 lands in slot 0 and segment 9 in slot 1. The
    /// mesh stays at 4 × 4 = 16 vertices throughout.
    /// </summary>
    [Fact]
    public void A_full_buffer_reuses_its_oldest_segment_first_and_never_grows()
    {
        var (host, marks) = Rig(capacity: 4);
        using var _ = host;
        int trail = marks.BeginTrail();
        var slots = Enumerable.Range(0, 10).Select(i => Lay(marks, trail, i)).ToList();
        Assert.Equal([0, 1, 2, 3, 0, 1, 2, 3, 0, 1], slots);
        host.Run(1);
        Assert.Equal(4, marks.LiveSegments);
        Assert.Equal(16, marks.Mesh!.VertexCount);
        // The newest segments are the ones showing: the last quad laid sits at z 9 to 9.5.
        var vertices = marks.Mesh.Vertices;
        Assert.Equal(9.5f, vertices[1 * 4 + 3].Z, 3);
        Assert.Equal(8.5f, vertices[0 * 4 + 3].Z, 3);
    }

    /// <summary>
    /// With a persist time of 10 s the ended trail still has its full alpha at 7 s, is partly faded
    /// at 9 s and is gone at 10.3 s. The ended trail holds slots 0 and 1, the running one slot 2,
    /// whose colours start at vertex 8.
    /// </summary>
    [Fact]
    public void An_ended_trail_stays_its_persist_time_fading_at_the_end_then_goes_while_a_running_one_stays()
    {
        var (host, marks) = Rig(capacity: 16);
        using var _ = host;
        int ended = marks.BeginTrail();
        int running = marks.BeginTrail();
        Lay(marks, ended, 0f);
        Lay(marks, ended, 1f);
        Lay(marks, running, 5f);
        marks.EndTrail(ended, persistTime: 10f);
        host.RunSeconds(7f);
        Assert.Equal(3, marks.LiveSegments);
        Assert.Equal(marks.Tint.a, marks.Mesh!.Colors[0].a, 3);
        host.RunSeconds(2f);
        float fading = marks.Mesh.Colors[0].a;
        Assert.InRange(fading, 0.01f, marks.Tint.a * 0.8f);
        host.RunSeconds(1.3f);
        Assert.Equal(1, marks.LiveSegments);
        Assert.Equal(0f, marks.Mesh.Colors[0].a);
        Assert.Equal(marks.Tint.a, marks.Mesh.Colors[2 * 4].a, 3);
    }

    [Fact]
    public void Laying_and_ending_marks_allocates_nothing_and_bad_values_lay_nothing()
    {
        var (host, marks) = Rig(capacity: 64);
        using var _ = host;
        // Laid before measuring, so that one-time allocations on first use are not counted.
        Lay(marks, marks.BeginTrail(), 0f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 500 trails against 64 slots make the loop cover reuse of full slots as well as fresh
        // ones.
        for (int i = 0; i < 500; i++)
        {
            int trail = marks.BeginTrail();
            Lay(marks, trail, i);
            marks.EndTrail(trail, 5f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        long laid = marks.SegmentsLaid;
        // A start that is not a number and a segment of no length are both refused with -1, and
        // the count of laid segments must not move.
        Assert.Equal(-1, marks.AddSegment(1, new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ, Vector3.UnitY, 0.2f));
        Assert.Equal(-1, marks.AddSegment(1, Vector3.Zero, Vector3.Zero, Vector3.UnitY, 0.2f));
        Assert.Equal(laid, marks.SegmentsLaid);
    }
}
