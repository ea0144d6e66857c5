/*
 * Builds a height grid centred on the origin in two passes: vertices row by row, then two
 * triangles per cell, whose indices rely on that row order.
 */
using System.Numerics;
using Streetline.Platform.Physics;

namespace Streetline.Bench.Physics;

/// <summary>Road meshes for the physics benchmarks: a gently rolling square grid facing up.</summary>
internal static class PhysicsBenchScene
{
    /// <summary>A grid of <paramref name="cells"/>² quads (2 × cells² triangles), <paramref name="cellSize"/> metres each.</summary>
    public static PhysicsMesh RollingGrid(int cells, float cellSize)
    {
        int row = cells + 1;
        var vertices = new Vector3[row * row];
        float half = cells * cellSize / 2f;
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                // Sine and cosine keep the height within 0.3 either way, whatever the grid's size.
                float px = x * cellSize - half, pz = z * cellSize - half;
                vertices[z * row + x] = new Vector3(px, 0.3f * MathF.Sin(px * 0.05f) * MathF.Cos(pz * 0.07f), pz);
            }
        }
        var indices = new int[cells * cells * 6];
        int n = 0;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // With 2 cells a side, row is 3 and the first cell has corners 0, 3, 1 and 4,
                // giving triangles 0-3-1 and 1-3-4. This winding makes the right-handed normals
                // point up; swapping two corners would turn a triangle over.
                int a = z * row + x, b = a + row, c = a + 1, d = b + 1;
                indices[n++] = a;
                indices[n++] = b;
                indices[n++] = c;
                indices[n++] = c;
                indices[n++] = b;
                indices[n++] = d;
            }
        }
        return new PhysicsMesh(vertices, indices);
    }
}
