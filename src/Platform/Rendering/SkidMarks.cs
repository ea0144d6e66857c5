using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Platform.Rendering;

/// <summary>
/// Tyre marks on the ground, every car's in one mesh of <see cref="Capacity"/> quads drawn with one material. A mark
/// is a chain of segments laid by <see cref="AddSegment"/> under one trail id from <see cref="BeginTrail"/>; when
/// the buffer is full the oldest segment is reused. After <see cref="EndTrail"/> a trail's segments stay for the
/// persist time they were given and fade out over its last <see cref="FadeTime"/> seconds. The mesh is rewritten
/// only when marks change, at most every <see cref="FadeInterval"/> seconds for fading. Positions are world
/// metres; times are game seconds. Allocates nothing after the first frame. Main thread only.
/// </summary>
public sealed class SkidMarks : Component
{
    /// <summary>Segments kept at once (set before the first frame; at least 1).</summary>
    public int Capacity = 1024;

    /// <summary>Seconds over which an ended trail fades before it goes.</summary>
    public float FadeTime = 2f;

    /// <summary>Seconds between two rewrites of the fading marks.</summary>
    public float FadeInterval = 0.2f;

    /// <summary>Lift above the ground, metres, so the marks do not flicker in the road.</summary>
    public float Lift = 0.02f;

    /// <summary>Tint of a fresh mark; its alpha is the darkest opacity.</summary>
    public Color Tint = new(0.05f, 0.05f, 0.05f, 0.75f);

    [NonSerialized] private Segment[] _segments = [];
    [NonSerialized] private Vector3[] _vertices = [];
    [NonSerialized] private Vector3[] _normals = [];
    [NonSerialized] private Color[] _colors = [];
    [NonSerialized] private Mesh? _mesh;
    [NonSerialized] private int _next;
    [NonSerialized] private int _nextTrail = 1;
    [NonSerialized] private bool _dirty;
    [NonSerialized] private float _fadeClock;

    /// <summary>The marks' mesh, made on first use.</summary>
    public Mesh? Mesh => _mesh;

    /// <summary>Segments laid since the start (the buffer reuses the oldest when full).</summary>
    public long SegmentsLaid { get; private set; }

    /// <summary>Segments showing now.</summary>
    public int LiveSegments
    {
        get
        {
            int live = 0;
            foreach (ref readonly var s in _segments.AsSpan())
            {
                live += s.Trail != 0 ? 1 : 0;
            }
            return live;
        }
    }

    /// <summary>A new trail id for <see cref="AddSegment"/>.</summary>
    public int BeginTrail() => _nextTrail++;

    /// <summary>
    /// Lays a quad from <paramref name="from"/> to <paramref name="to"/> (world) on the ground of normal
    /// <paramref name="normal"/>, <paramref name="width"/> metres wide and <paramref name="opacity"/> (0 to 1) dark, as
    /// part of <paramref name="trail"/>. Returns the slot used; values that are not finite lay nothing (-1).
    /// </summary>
    public int AddSegment(int trail, Vector3 from, Vector3 to, Vector3 normal, float width, float opacity = 1f)
    {
        EnsureBuffers();
        var along = to - from;
        if (!Finite(from) || !Finite(to) || !Finite(normal) || !float.IsFinite(width) || !float.IsFinite(opacity) || along.LengthSquared() < 1e-8f)
        {
            return -1;
        }
        float normalLength = normal.Length();
        normal = normalLength > 1e-6f ? normal / normalLength : Vector3.UnitY;
        var side = Vector3.Cross(normal, along);
        float sideLength = side.Length();
        if (sideLength < 1e-6f)
        {
            return -1;
        }
        side *= width * 0.5f / sideLength;
        int slot = _next;
        _next = (_next + 1) % _segments.Length;
        _segments[slot] = new Segment(trail, Math.Clamp(opacity, 0f, 1f), float.PositiveInfinity, float.PositiveInfinity);
        var lift = normal * Lift;
        int v = slot * 4;
        _vertices[v] = from - side + lift;
        _vertices[v + 1] = from + side + lift;
        _vertices[v + 2] = to - side + lift;
        _vertices[v + 3] = to + side + lift;
        for (int i = 0; i < 4; i++)
        {
            _normals[v + i] = normal;
        }
        SetAlpha(slot, 1f);
        SegmentsLaid++;
        _dirty = true;
        return slot;
    }

    /// <summary>Ends <paramref name="trail"/>: its segments stay <paramref name="persistTime"/> more seconds, fading at the end.</summary>
    public void EndTrail(int trail, float persistTime)
    {
        if (trail == 0 || _segments.Length == 0)
        {
            return;
        }
        float now = Engine.Time.GameTime;
        float end = now + (float.IsFinite(persistTime) ? Math.Max(0f, persistTime) : 0f);
        float fadeStart = end - Math.Max(0f, FadeTime);
        for (int i = 0; i < _segments.Length; i++)
        {
            if (_segments[i].Trail == trail && float.IsPositiveInfinity(_segments[i].End))
            {
                _segments[i] = _segments[i] with { End = end, FadeStart = Math.Max(now, fadeStart) };
            }
        }
        _dirty = true;
    }

    protected override void Start() => EnsureBuffers();

    protected override void LateUpdate()
    {
        if (_segments.Length == 0)
        {
            return;
        }
        _fadeClock += Engine.Time.DeltaTime;
        if (_fadeClock >= FadeInterval)
        {
            _fadeClock = 0f;
            Fade(Engine.Time.GameTime);
        }
        if (_dirty && _mesh is not null)
        {
            _dirty = false;
            _mesh.SetVertices(_vertices);
            _mesh.SetNormals(_normals);
            _mesh.SetColors(_colors);
            _mesh.RecalculateBounds();
        }
    }

    private void Fade(float now)
    {
        for (int i = 0; i < _segments.Length; i++)
        {
            ref var s = ref _segments[i];
            if (s.Trail == 0 || now < s.FadeStart)
            {
                continue;
            }
            if (now >= s.End)
            {
                s = default;
                int v = i * 4;
                for (int k = 0; k < 4; k++)
                {
                    _vertices[v + k] = _vertices[v];
                    _colors[v + k] = default;
                }
            }
            else
            {
                float span = s.End - s.FadeStart;
                SetAlpha(i, span > 1e-4f ? (s.End - now) / span : 0f);
            }
            _dirty = true;
        }
    }

    private void SetAlpha(int slot, float share)
    {
        var color = Tint.WithAlpha(Tint.a * _segments[slot].Opacity * Math.Clamp(share, 0f, 1f));
        int v = slot * 4;
        for (int i = 0; i < 4; i++)
        {
            _colors[v + i] = color;
        }
    }

    private void EnsureBuffers()
    {
        if (_segments.Length > 0)
        {
            return;
        }
        int capacity = Math.Max(1, Capacity);
        _segments = new Segment[capacity];
        _vertices = new Vector3[capacity * 4];
        _normals = new Vector3[capacity * 4];
        _colors = new Color[capacity * 4];
        var triangles = new int[capacity * 6];
        for (int i = 0; i < capacity; i++)
        {
            int v = i * 4, t = i * 6;
            // Clockwise seen from above, the side the marks are seen from.
            triangles[t] = v;
            triangles[t + 1] = v + 2;
            triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 1;
            triangles[t + 4] = v + 2;
            triangles[t + 5] = v + 3;
        }
        _mesh = new Mesh("Skid marks");
        if (capacity * 4 > 65536)
        {
            _mesh.IndexFormat = IndexFormat.UInt32;
        }
        _mesh.MarkDynamic();
        _mesh.SetVertices(_vertices);
        _mesh.SetNormals(_normals);
        _mesh.SetColors(_colors);
        _mesh.Triangles = triangles;
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.Mesh = _mesh;
        if (GetComponent<MeshRenderer>() is null)
        {
            SceneObject.AddComponent<MeshRenderer>();
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private readonly record struct Segment(int Trail, float Opacity, float End, float FadeStart);
}
