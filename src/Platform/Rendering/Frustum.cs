/*
 * Tests boxes and spheres against a view volume to decide what can be skipped. FromViewProjection
 * extracts the planes once, and both Intersects overloads then require the shape to reach the
 * inner side of all six. A default value has all-zero planes and lets through any shape of
 * non-negative size.
 */
using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Rendering;

/// <summary>The six planes of a view volume, facing inward, from a view-projection matrix with clip depth -1 to 1.</summary>
public struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    public static Frustum FromViewProjection(in Matrix4 m)
    {
        var r0 = m.GetRow(0);
        var r1 = m.GetRow(1);
        var r2 = m.GetRow(2);
        var r3 = m.GetRow(3);
        // A point is in view when each clip coordinate lies between -w and w. For the left plane,
        // x >= -w means (r3 + r0) dot p >= 0; the other planes follow the same way.
        return new Frustum
        {
            _left = Normalize(r3 + r0),
            _right = Normalize(r3 - r0),
            _bottom = Normalize(r3 + r1),
            _top = Normalize(r3 - r1),
            _near = Normalize(r3 + r2),
            _far = Normalize(r3 - r2),
        };
    }

    /// <summary>False only when the box lies wholly outside one plane (a box near a corner may pass while outside).</summary>
    public readonly bool Intersects(in Bounds box) =>
        Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box) && Inside(_near, box) && Inside(_far, box);

    public readonly bool Intersects(Vector3 center, float radius) =>
        Distance(_left, center) >= -radius && Distance(_right, center) >= -radius && Distance(_bottom, center) >= -radius
        && Distance(_top, center) >= -radius && Distance(_near, center) >= -radius && Distance(_far, center) >= -radius;

    private static bool Inside(Vector4 plane, in Bounds box)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        // How far the box extends along the normal from its centre, which finds its most inward
        // corner without trying all eight.
        float reach = MathF.Abs(n.X) * box.Extents.X + MathF.Abs(n.Y) * box.Extents.Y + MathF.Abs(n.Z) * box.Extents.Z;
        return Vector3.Dot(n, box.Center) + plane.W + reach >= 0f;
    }

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalize(Vector4 plane)
    {
        // Unit normals make plane values true distances, as the sphere test needs to compare them
        // with a radius. A zero normal is left alone to avoid dividing by zero.
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
