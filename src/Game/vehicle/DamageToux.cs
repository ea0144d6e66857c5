using System.Numerics;
using System.Runtime.CompilerServices;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Vehicle;

/// <summary>
/// Dents a car's body meshes where a hard collision touches them. Every vertex within <see cref="damageRadius"/>
/// (mesh-local metres) of a contact point moves along the impact, more the closer it is, plus a small jitter that
/// depends only on the vertex position, and never ends farther than <see cref="maximumDamage"/> from where it started.
/// A car dents its own copy of each mesh, made at its first dent, so cars of one model never share a dent;
/// <see cref="Restore"/> gives the car its original meshes back. Meshes whose vertices cannot be read are left out
/// (logged once per mesh). Main thread only.
/// </summary>
public sealed class DamageToux : Component
{
    /// <summary>Most contact points of one collision that dent; further points of a scrape add nothing visible.</summary>
    public const int MaxContactPoints = 8;

    // Carried with the component for the wheels' own damage; nothing here reads them.
    public bool useDamage = true;
    public bool useWheelDamage;
    public float wheelDamageRadius = 1f;
    public float wheelDamageMultiplier = 0.1f;

    /// <summary>The meshes to dent; when empty at start, every readable mesh of the car and its children.</summary>
    public List<MeshFilter> deformableMeshFilters = [];

    /// <summary>Carried, not consulted (see <see cref="DentLayers"/>).</summary>
    public LayerMask damageFilter = LayerMask.Everything;

    /// <summary>Strength of the per-vertex jitter (0 none).</summary>
    public float randomizeVertices = 1f;

    /// <summary>Radius around a contact point, in mesh-local metres, within which vertices move.</summary>
    public float damageRadius = 0.5f;

    /// <summary>Set to have <see cref="Repair"/> pull the meshes back, one step per call.</summary>
    public bool repairNow;

    /// <summary>No vertex is displaced.</summary>
    public bool repaired = true;

    /// <summary>Farthest a vertex may end from its original position, mesh-local metres; 0 or less means no limit.</summary>
    public float maximumDamage = 0.5f;

    /// <summary>Scale of the dent.</summary>
    public float damageMultiplier = 1f;

    /// <summary>Slowest relative impact speed (m/s) that dents.</summary>
    public float minimumCollisionForce = 5f;

    /// <summary>Objects on these layers dent the car (layer 8 unless the scene says otherwise).</summary>
    public LayerMask DentLayers = LayerMask.Of(8);

    private const float MinimumVertDistanceForDamagedMesh = 0.002f;

    // Snapshots are the shared meshes' own positions, so every car of a model shares one read-only copy.
    private static readonly ConditionalWeakTable<Mesh, Snapshot> s_snapshots = [];
    private static readonly ConditionalWeakTable<Mesh, object> s_reported = [];

    [NonSerialized] private readonly List<Entry> _entries = [];
    [NonSerialized] private readonly Vector3[] _points = new Vector3[MaxContactPoints];
    [NonSerialized] private bool _prepared;
    [NonSerialized] private Vector3 _localVector;
    [NonSerialized] private Quaternion _rot = Quaternion.Identity;
    [NonSerialized] private Vector3 _colRelVel;
    [NonSerialized] private float _cos;

    /// <summary>Collisions that dented the car since it started or was restored.</summary>
    public int Dents { get; private set; }

    /// <summary>Dent vector of the last dent in the car's frame, metres per unit of closeness.</summary>
    public Vector3 LocalVector => _localVector;

    protected override void Start() => Prepare();

    // A despawned car's dented copies would otherwise stay on the GPU for the rest of the run.
    protected override void OnDestroy()
    {
        foreach (var entry in _entries)
        {
            if (entry.Own is { } own && SceneObject.Engine is { } engine)
            {
                engine.Destroy(own);
            }
            entry.Own = null;
            entry.Work = null;
        }
    }

    /// <summary>Collects the deformable meshes and their snapshots; done at start, and again only if nothing was found.</summary>
    public void Prepare()
    {
        if (_prepared)
        {
            return;
        }
        _prepared = true;
        if (deformableMeshFilters.Count == 0)
        {
            deformableMeshFilters.AddRange(GetComponentsInChildren<MeshFilter>(includeInactive: true));
        }
        var kept = new List<MeshFilter>(deformableMeshFilters.Count);
        foreach (var filter in deformableMeshFilters)
        {
            if (filter is null || filter.SharedMesh is not { } mesh)
            {
                continue;
            }
            if (!mesh.IsReadable)
            {
                ReportUnreadable(filter, mesh);
                continue;
            }
            kept.Add(filter);
            _entries.Add(new Entry(filter, mesh, SnapshotOf(mesh)));
        }
        deformableMeshFilters.Clear();
        deformableMeshFilters.AddRange(kept);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!DentLayers.Contains(collision.SceneObject.Layer) || collision.ContactCount == 0 || !float.IsFinite(collision.Impulse))
        {
            return;
        }
        int count = Math.Min(collision.ContactCount, MaxContactPoints);
        for (int i = 0; i < count; i++)
        {
            _points[i] = collision.GetContact(i).Point;
        }
        Hit(collision.RelativeVelocity, collision.GetContact(0).Normal, _points.AsSpan(0, count));
    }

    /// <summary>
    /// Dents the meshes for a collision at relative velocity <paramref name="relativeVelocity"/> (m/s, world) with
    /// first-contact normal <paramref name="normal"/> at the world <paramref name="contactPoints"/>. Returns false for
    /// a hit too slow to dent, without points, or with a value that is not finite.
    /// </summary>
    public bool Hit(Vector3 relativeVelocity, Vector3 normal, ReadOnlySpan<Vector3> contactPoints)
    {
        if (contactPoints.IsEmpty || !IsFinite(relativeVelocity) || !IsFinite(normal))
        {
            return false;
        }
        foreach (var point in contactPoints)
        {
            if (!IsFinite(point))
            {
                return false;
            }
        }
        if (relativeVelocity.Length() < minimumCollisionForce)
        {
            return false;
        }
        // Glancing hits from above or below (landings) are damped.
        _colRelVel = relativeVelocity * (1f - MathF.Abs(Vector3.Dot(Transform.Up, normal)));
        float speed = _colRelVel.Length();
        // A hit straight along the up axis has no direction left: its angle weight is 0 rather than undefined.
        _cos = speed > 1e-6f ? MathF.Abs(Vector3.Dot(normal, _colRelVel / speed)) : 0f;
        repaired = false;
        _localVector = Transform.InverseTransformDirection(_colRelVel) * (damageMultiplier / 50f);
        Prepare();
        foreach (var entry in _entries)
        {
            Deform(entry, contactPoints);
        }
        Dents++;
        return true;
    }

    /// <summary>One repair step: pulls every vertex a share (twice the frame time) of the way back; ends when all are back.</summary>
    public void Repair()
    {
        if (repaired || !repairNow)
        {
            return;
        }
        repaired = true;
        float share = 2f * Engine.Time.DeltaTime;
        foreach (var entry in _entries)
        {
            if (entry.Work is not { } work || entry.Own is not { } own)
            {
                continue;
            }
            var original = entry.Original.Vertices;
            bool back = true;
            for (int j = 0; j < work.Length; j++)
            {
                work[j] += (original[j] - work[j]) * share;
                if (Vector3.Distance(original[j], work[j]) >= MinimumVertDistanceForDamagedMesh)
                {
                    back = false;
                }
            }
            if (back)
            {
                Release(entry);
            }
            else
            {
                repaired = false;
                Write(own, work);
            }
        }
        if (repaired)
        {
            repairNow = false;
            Dents = 0;
        }
    }

    /// <summary>Gives the car its original meshes back at once: every vertex exactly where it started.</summary>
    public void Restore()
    {
        foreach (var entry in _entries)
        {
            Release(entry);
        }
        repaired = true;
        repairNow = false;
        Dents = 0;
    }

    /// <summary>Largest distance of any vertex from its original position, mesh-local metres.</summary>
    public float LargestDisplacement()
    {
        float largest = 0f;
        foreach (var entry in _entries)
        {
            if (entry.Work is not { } work)
            {
                continue;
            }
            var original = entry.Original.Vertices;
            for (int j = 0; j < work.Length; j++)
            {
                largest = MathF.Max(largest, Vector3.Distance(work[j], original[j]));
            }
        }
        return largest;
    }

    private void Deform(Entry entry, ReadOnlySpan<Vector3> contactPoints)
    {
        var original = entry.Original.Vertices;
        if (entry.Work is null)
        {
            // The first dent gives this car its own mesh; the shared one stays as it was for every other car.
            var own = entry.Filter.Mesh!;
            own.MarkDynamic();
            entry.Own = own;
            entry.Work = (Vector3[])original.Clone();
        }
        var work = entry.Work;
        var toMesh = entry.Filter.Transform.WorldToLocalMatrix;
        float radius = damageRadius;
        float limit = maximumDamage;
        float jitterScale = randomizeVertices / 500f;
        var dentBase = _localVector * _cos;
        bool moved = false;
        foreach (var world in contactPoints)
        {
            var p = toMesh.MultiplyPoint3x4(world);
            for (int j = 0; j < work.Length; j++)
            {
                var v = work[j];
                float d = Vector3.Distance(p, v);
                if (!(d < radius))
                {
                    continue;
                }
                var dent = dentBase * ((radius - d) / radius);
                var wobble = new Vector3(MathF.Sin(v.Y * 1000f), MathF.Sin(v.Z * 1000f), MathF.Sin(v.X * 100f));
                float wobbleLength = wobble.Length();
                var jitter = wobbleLength > 1e-6f ? wobble * (jitterScale / wobbleLength) : Vector3.Zero;
                v += Rotations.Rotate(_rot, dent + jitter);
                if (limit > 0f)
                {
                    var offset = v - original[j];
                    float length = offset.Length();
                    if (length > limit)
                    {
                        v = original[j] + offset * (limit / length);
                    }
                }
                work[j] = v;
                moved = true;
            }
        }
        if (moved && entry.Own is { } mesh)
        {
            Write(mesh, work);
        }
    }

    private static void Write(Mesh mesh, Vector3[] work)
    {
        mesh.SetVertices(work);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    private void Release(Entry entry)
    {
        if (entry.Own is { } own)
        {
            entry.Filter.SharedMesh = entry.Shared;
            Engine.Destroy(own);
        }
        entry.Own = null;
        entry.Work = null;
    }

    private void ReportUnreadable(MeshFilter filter, Mesh mesh)
    {
        if (s_reported.TryGetValue(mesh, out _))
        {
            return;
        }
        s_reported.Add(mesh, mesh);
        Engine.Log.Error("Not deformable mesh detected. Mesh of the " + filter.SceneObject.Name
            + " isReadable is false; Read/Write must be enabled in import settings for this model!");
    }

    private static Snapshot SnapshotOf(Mesh mesh)
    {
        if (s_snapshots.TryGetValue(mesh, out var snapshot) && snapshot.Version == mesh.Version)
        {
            return snapshot;
        }
        snapshot = new Snapshot(mesh.Vertices, mesh.Version);
        s_snapshots.AddOrUpdate(mesh, snapshot);
        return snapshot;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private sealed record Snapshot(Vector3[] Vertices, int Version);

    private sealed class Entry(MeshFilter filter, Mesh shared, Snapshot original)
    {
        public MeshFilter Filter { get; } = filter;

        public Mesh Shared { get; } = shared;

        public Snapshot Original { get; } = original;

        /// <summary>The car's own dented copy; null while the car shows the shared mesh.</summary>
        public Mesh? Own { get; set; }

        /// <summary>The dented positions of <see cref="Own"/>.</summary>
        public Vector3[]? Work { get; set; }
    }
}
