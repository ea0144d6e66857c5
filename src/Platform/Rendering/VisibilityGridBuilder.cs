using System.Numerics;

namespace Streetline.Platform.Rendering;

/// <summary>
/// Collects what a <see cref="VisibilityGrid"/> is worked out from, on the main thread: the area it covers, the
/// occluders (solid boxes such as buildings' walls), the content (the boxes of everything drawn, for their
/// heights) and the places the camera may be. <see cref="Build"/> needs nothing else and may run on a worker.
/// </summary>
/// <remarks>
/// From a few points of every viewer cell, sight lines go out at eye height <see cref="VisibilityGrid.MaxEyeHeight"/>
/// in <see cref="Rays"/> directions over a fine grid of <see cref="FineCellSize"/> metres. Along each line the
/// steepest occluder top seen so far hides whatever rises less steeply behind it; a fine cell whose content
/// rises above that marks its target cell visible. Gaps between occluders a metre or more wide let sight
/// through, and the sets are grown by one target cell all round, so the sets err on the side of drawing.
/// </remarks>
public sealed class VisibilityGridBuilder
{
    public const float FineCellSize = 2f;
    public const float TargetCellSize = 16f;
    public const float ViewerCellSize = 24f;
    public const int Rays = 384;

    /// <summary>Share of a fine cell that occluders must cover for it to block sight: slits narrower than a metre are closed.</summary>
    public const float OccludedShare = 0.5f;

    private readonly float _minX, _minZ, _maxX, _maxZ;
    private readonly List<Bounds> _occluders = [];
    private readonly List<Bounds> _content = [];
    private readonly List<Vector3> _viewpoints = [];

    /// <param name="area">The ground covered; geometry beyond it is always drawn.</param>
    /// <param name="maxEyeHeight">Highest camera, world y in metres, the sets are made for.</param>
    /// <param name="maxDistance">Farthest sight line, metres (the longest draw distance).</param>
    public VisibilityGridBuilder(Bounds2D area, float maxEyeHeight, float maxDistance)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(area.MaxX, area.MinX);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(area.MaxZ, area.MinZ);
        _minX = area.MinX;
        _minZ = area.MinZ;
        _maxX = area.MaxX;
        _maxZ = area.MaxZ;
        MaxEyeHeight = maxEyeHeight;
        MaxDistance = maxDistance;
    }

    public float MaxEyeHeight { get; }

    public float MaxDistance { get; }

    /// <summary>A solid box, world space: nothing behind it and lower than its top (as seen from the eye) shows.</summary>
    public void AddOccluder(Bounds box) => _occluders.Add(box);

    /// <summary>The box of something drawn, world space: where it stands and how high it reaches.</summary>
    public void AddContent(Bounds box) => _content.Add(box);

    /// <summary>A place the camera may be; its viewer cell gets a set.</summary>
    public void AddViewpoint(Vector3 position) => _viewpoints.Add(position);

    public VisibilityGrid Build(CancellationToken cancel = default)
    {
        int fw = Cells(_maxX - _minX, FineCellSize), fh = Cells(_maxZ - _minZ, FineCellSize);
        int tw = Cells(_maxX - _minX, TargetCellSize), th = Cells(_maxZ - _minZ, TargetCellSize);
        int vw = Cells(_maxX - _minX, ViewerCellSize), vh = Cells(_maxZ - _minZ, ViewerCellSize);
        var occluderTop = new float[fw * fh];
        var contentTop = new float[fw * fh];
        Array.Fill(occluderTop, float.NegativeInfinity);
        Array.Fill(contentTop, float.NegativeInfinity);
        float highest = MaxEyeHeight;
        foreach (var box in _content)
        {
            highest = MathF.Max(highest, box.Max.Y);
            // Every fine cell the box touches.
            Rasterise(box, fw, fh, (i, top) => contentTop[i] = MathF.Max(contentTop[i], top));
        }
        // A fine cell blocks sight when occluders cover at least half of it, as high as the lowest of them.
        var covered = new float[fw * fh];
        var lowestTop = new float[fw * fh];
        Array.Fill(lowestTop, float.PositiveInfinity);
        foreach (var box in _occluders)
        {
            Cover(box, fw, fh, covered, lowestTop);
        }
        for (int i = 0; i < covered.Length; i++)
        {
            if (covered[i] >= OccludedShare * FineCellSize * FineCellSize)
            {
                occluderTop[i] = lowestTop[i];
            }
        }

        var wanted = new bool[vw * vh];
        foreach (var p in _viewpoints)
        {
            int vx = (int)MathF.Floor((p.X - _minX) / ViewerCellSize);
            int vz = (int)MathF.Floor((p.Z - _minZ) / ViewerCellSize);
            if (vx >= 0 && vz >= 0 && vx < vw && vz < vh)
            {
                wanted[vz * vw + vx] = true;
            }
        }
        var sets = new ulong[]?[vw * vh];
        var (cos, sin) = Directions();
        // One core is left to the main thread, which goes on running the scene meanwhile.
        var options = new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        Parallel.For(0, vw * vh, options, v =>
        {
            if (!wanted[v])
            {
                return;
            }
            var seen = new bool[tw * th];
            float cx = _minX + (v % vw + 0.5f) * ViewerCellSize;
            float cz = _minZ + (v / vw + 0.5f) * ViewerCellSize;
            float reach = ViewerCellSize * 0.45f;
            ReadOnlySpan<Vector2> samples = [new(cx, cz), new(cx - reach, cz - reach), new(cx + reach, cz - reach), new(cx - reach, cz + reach), new(cx + reach, cz + reach)];
            foreach (var s in samples)
            {
                Mark(seen, tw, th, s.X, s.Y);
                for (int r = 0; r < Rays; r++)
                {
                    Cast(seen, tw, th, fw, fh, occluderTop, contentTop, highest, s, cos[r], sin[r]);
                }
            }
            sets[v] = Grown(seen, tw, th);
        });
        return new VisibilityGrid(_minX, _minZ, ViewerCellSize, vw, vh, TargetCellSize, tw, th, sets, MaxEyeHeight);
    }

    private void Cast(bool[] seen, int tw, int th, int fw, int fh, float[] occluderTop, float[] contentTop, float highest, Vector2 from, float dx, float dz)
    {
        float eye = MaxEyeHeight;
        float steepest = float.NegativeInfinity;
        int steps = (int)(MaxDistance / FineCellSize) + 1;
        for (int k = 1; k <= steps; k++)
        {
            float d = k * FineCellSize;
            float x = from.X + dx * d, z = from.Y + dz * d;
            int fx = (int)MathF.Floor((x - _minX) / FineCellSize);
            int fz = (int)MathF.Floor((z - _minZ) / FineCellSize);
            if (fx < 0 || fz < 0 || fx >= fw || fz >= fh)
            {
                return;
            }
            int i = fz * fw + fx;
            float content = contentTop[i];
            if (content > float.NegativeInfinity && (content - eye) > steepest * d)
            {
                Mark(seen, tw, th, x, z);
            }
            float occluder = occluderTop[i];
            if (occluder > float.NegativeInfinity)
            {
                steepest = MathF.Max(steepest, (occluder - eye) / d);
            }
            if (steepest * d >= highest - eye)
            {
                return; // Nothing farther along can rise above the occluders passed.
            }
        }
    }

    private void Mark(bool[] seen, int tw, int th, float x, float z)
    {
        int tx = (int)MathF.Floor((x - _minX) / TargetCellSize);
        int tz = (int)MathF.Floor((z - _minZ) / TargetCellSize);
        if (tx >= 0 && tz >= 0 && tx < tw && tz < th)
        {
            seen[tz * tw + tx] = true;
        }
    }

    private static ulong[] Grown(bool[] seen, int tw, int th)
    {
        var set = new ulong[(tw * th + 63) / 64];
        for (int z = 0; z < th; z++)
        {
            for (int x = 0; x < tw; x++)
            {
                if (!seen[z * tw + x])
                {
                    continue;
                }
                for (int gz = Math.Max(0, z - 1); gz <= Math.Min(th - 1, z + 1); gz++)
                {
                    for (int gx = Math.Max(0, x - 1); gx <= Math.Min(tw - 1, x + 1); gx++)
                    {
                        int bit = gz * tw + gx;
                        set[bit >> 6] |= 1UL << (bit & 63);
                    }
                }
            }
        }
        return set;
    }

    private void Cover(Bounds box, int fw, int fh, float[] covered, float[] lowestTop)
    {
        var min = box.Min;
        var max = box.Max;
        int x0 = (int)MathF.Floor((min.X - _minX) / FineCellSize), z0 = (int)MathF.Floor((min.Z - _minZ) / FineCellSize);
        int x1 = (int)MathF.Floor((max.X - _minX) / FineCellSize), z1 = (int)MathF.Floor((max.Z - _minZ) / FineCellSize);
        for (int z = Math.Max(0, z0); z <= Math.Min(fh - 1, z1); z++)
        {
            float cz = _minZ + z * FineCellSize;
            float oz = MathF.Min(max.Z, cz + FineCellSize) - MathF.Max(min.Z, cz);
            for (int x = Math.Max(0, x0); x <= Math.Min(fw - 1, x1); x++)
            {
                float cx = _minX + x * FineCellSize;
                float ox = MathF.Min(max.X, cx + FineCellSize) - MathF.Max(min.X, cx);
                if (ox > 0f && oz > 0f)
                {
                    int i = z * fw + x;
                    covered[i] += ox * oz;
                    lowestTop[i] = MathF.Min(lowestTop[i], max.Y);
                }
            }
        }
    }

    private void Rasterise(Bounds box, int fw, int fh, Action<int, float> apply)
    {
        var min = box.Min;
        var max = box.Max;
        int x0 = (int)MathF.Floor((min.X - _minX) / FineCellSize), z0 = (int)MathF.Floor((min.Z - _minZ) / FineCellSize);
        int x1 = (int)MathF.Floor((max.X - _minX) / FineCellSize), z1 = (int)MathF.Floor((max.Z - _minZ) / FineCellSize);
        for (int z = Math.Max(0, z0); z <= Math.Min(fh - 1, z1); z++)
        {
            for (int x = Math.Max(0, x0); x <= Math.Min(fw - 1, x1); x++)
            {
                apply(z * fw + x, max.Y);
            }
        }
    }

    private static (float[] Cos, float[] Sin) Directions()
    {
        var cos = new float[Rays];
        var sin = new float[Rays];
        for (int r = 0; r < Rays; r++)
        {
            float a = MathF.Tau * (r + 0.5f) / Rays;
            cos[r] = MathF.Cos(a);
            sin[r] = MathF.Sin(a);
        }
        return (cos, sin);
    }

    private static int Cells(float length, float size) => Math.Max(1, (int)MathF.Ceiling(length / size));
}
