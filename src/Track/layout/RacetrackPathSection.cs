using Streetline.Platform.Maths;

namespace Streetline.Track.Layout;

/// <summary>A stretch of a path named by track z, from <see cref="StartZ"/> to <see cref="EndZ"/>.</summary>
public sealed class RacetrackPathSection
{
    public RacetrackPath Path;
    public float StartZ;
    public float EndZ;

    public RacetrackPathSection(RacetrackPath path, float startZ, float endZ)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        StartZ = startZ;
        EndZ = endZ;
    }

    /// <summary>The indices of the segments at <see cref="StartZ"/> and at <see cref="EndZ"/>.</summary>
    public void GetSegmentRange(out int start, out int end)
    {
        float s = Path.Params.SegmentLength;
        start = MathUtil.FloorToInt(StartZ / s);
        end = MathUtil.FloorToInt(EndZ / s);
    }

    /// <summary>The segments from the start index up to, not including, the end index (past the path's end too).</summary>
    public IEnumerable<RacetrackSegment> GetSegments()
    {
        GetSegmentRange(out int start, out int end);
        for (int k = start; k < end; k++)
        {
            yield return Path.GetSegment(k);
        }
    }

    /// <summary>Mixes the section's length, its segment count and the shape of each of its segments into <paramref name="hash"/>.</summary>
    public Hasher CalcHash(Hasher hash)
    {
        ArgumentNullException.ThrowIfNull(hash);
        GetSegmentRange(out int start, out int end);
        hash.RoundedFloat(EndZ - StartZ).Int(end - start);
        for (int k = start; k < end; k++)
        {
            Path.GetSegment(k).CalcHash(hash);
        }
        return hash;
    }
}
