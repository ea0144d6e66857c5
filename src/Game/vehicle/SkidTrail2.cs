using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Vehicle;

/// <summary>
/// The skid mark one wheel lays while it slides, into the scene's shared <see cref="SkidMarks"/> buffer: a segment
/// every <see cref="MinSegmentLength"/> metres from <see cref="Begin"/> to <see cref="End"/>, after which the mark
/// stays <see cref="m_PersistTime"/> seconds and fades away.
/// </summary>
public sealed class SkidTrail2 : Component
{
    /// <summary>Seconds an ended mark stays on the road.</summary>
    public float m_PersistTime = 10f;

    /// <summary>The shared buffer the marks go into; no marks without one.</summary>
    public SkidMarks? Marks;

    /// <summary>Width of the mark, metres (the tyre's width).</summary>
    public float Width = 0.22f;

    /// <summary>Metres between two points of the mark.</summary>
    public float MinSegmentLength = 0.3f;

    /// <summary>A jump farther than this between two points (metres) starts the mark afresh instead of bridging it.</summary>
    public float MaxSegmentLength = 3f;

    [NonSerialized] private int _trail;
    [NonSerialized] private bool _hasPoint;
    [NonSerialized] private Vector3 _last;

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public bool Laying => _trail != 0;

    public void Begin()
    {
        if (Marks is null || _trail != 0)
        {
            return;
        }
        _trail = Marks.BeginTrail();
        _hasPoint = false;
    }

    /// <summary>Extends the mark to the tyre's contact <paramref name="point"/> on ground of normal <paramref name="normal"/>.</summary>
    public void Lay(Vector3 point, Vector3 normal, float opacity = 1f)
    {
        if (Marks is null || _trail == 0)
        {
            return;
        }
        if (!_hasPoint)
        {
            _last = point;
            _hasPoint = true;
            return;
        }
        float distance = Vector3.Distance(point, _last);
        if (distance < MinSegmentLength)
        {
            return;
        }
        if (distance <= MaxSegmentLength)
        {
            Marks.AddSegment(_trail, _last, point, normal, Width, opacity);
        }
        _last = point;
    }

    public void End()
    {
        if (_trail == 0)
        {
            return;
        }
        Marks?.EndTrail(_trail, m_PersistTime);
        _trail = 0;
        _hasPoint = false;
    }

    protected override void OnDisable() => End();
}
