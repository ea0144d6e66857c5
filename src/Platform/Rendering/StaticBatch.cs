using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Rendering;

/// <summary>
/// Static mesh renderers merged for drawing: their sub-meshes are transformed to world space and joined by area
/// (a square grid of <see cref="CellSize"/> metres) and material, so a whole district draws in a few calls and
/// far areas are culled together. The source renderers stay (for their components and materials) but are not
/// drawn on their own. Hiding a member or giving it another mesh rebuilds the batch on the next frame (an edit made
/// inside a member's mesh within a few dozen frames); a material change that every member of a merged draw shares
/// (all the city's windows going from day to night) only swaps that draw's material, anything else rebuilds. Moving
/// a member has no effect on the drawing.
/// </summary>
public sealed class StaticBatch
{
    private const int MaxVertices = 65535;

    private readonly List<Member> _members;
    private readonly List<StaticBatchPart> _parts = [];
    private bool _dirty;
    private int _sweep;

    // A merge still running on worker threads, with the groups it merges; its parts are taken on first need.
    private Task<List<StaticBatchPart>[]>? _merging;
    private Dictionary<GroupKey, List<(Member Member, Mesh Mesh, int SubMesh)>>? _mergingGroups;

    /// <summary>Members looked at each frame for edits inside their meshes.</summary>
    private const int SweepPerFrame = 256;

    internal StaticBatch(List<MeshRenderer> renderers, float cellSize, bool mergeInBackground = false)
    {
        CellSize = cellSize;
        _members = renderers.Select(r => new Member(r)).ToList();
        foreach (var member in _members)
        {
            member.Renderer.Batch = this;
        }
        Rebuild(mergeInBackground);
    }

    /// <summary>Side of the square areas merged together, in metres.</summary>
    public float CellSize { get; }

    /// <summary>The merged draws; waits for a merge still running in the background.</summary>
    public IReadOnlyList<StaticBatchPart> Parts
    {
        get
        {
            CompleteMerge();
            return _parts;
        }
    }

    /// <summary>Parts farther than this from the camera, in metres, are not drawn.</summary>
    public float MaxDistance { get; set; } = float.PositiveInfinity;

    /// <summary>Renderers drawn through this batch.</summary>
    public int MemberCount => _members.Count;

    /// <summary>Times the merged geometry was built (1 after creation).</summary>
    public int BuildCount { get; private set; }

    /// <summary>Times a material change was taken over without a rebuild.</summary>
    public int MaterialSwapCount { get; private set; }

    internal bool IsEmpty => _members.Count == 0;

    /// <summary>A member was shown, hidden, destroyed or given another material or mesh: look at every member on the next refresh.</summary>
    internal void MarkDirty() => _dirty = true;

    /// <summary>
    /// Rebuilds when a member was hidden, shown, destroyed or given another material or mesh; true when it did.
    /// Members say when they change; edits made inside a member's mesh are found by a sweep over a few hundred
    /// members a frame, since looking at every member of a city-sized batch each frame costs milliseconds.
    /// </summary>
    internal bool Refresh()
    {
        CompleteMerge();
        bool stale = _dirty && AnyStale(0, _members.Count);
        _dirty = false;
        if (!stale && _members.Count > 0)
        {
            int count = Math.Min(SweepPerFrame, _members.Count);
            stale = AnyStale(_sweep, count);
            _sweep = (_sweep + count) % _members.Count;
        }
        if (stale && !TrySwapMaterials())
        {
            _members.RemoveAll(m => m.Renderer.IsDestroyed);
            Rebuild();
        }
        return stale;
    }

    /// <summary>
    /// Takes over changes that are only new materials, where every sub-mesh merged into a part now has the same
    /// material: the part keeps its geometry and draws with the new one. False when a rebuild is needed.
    /// </summary>
    private bool TrySwapMaterials()
    {
        foreach (var member in _members)
        {
            if (!member.SameGeometry())
            {
                return false;
            }
        }
        var swaps = new List<(StaticBatchPart Part, Material Material)>();
        foreach (var part in _parts)
        {
            Material? common = null;
            foreach (var (renderer, subMesh) in part.Sources)
            {
                var material = renderer.MaterialForSubMesh(subMesh);
                if (material is null || (common is not null && !ReferenceEquals(common, material)))
                {
                    return false;
                }
                common = material;
            }
            if (common is not null && !ReferenceEquals(common, part.Material))
            {
                // A part's draw order and pass follow its material, so a change of kind needs the full sort.
                if (common.IsTransparent != part.Material.IsTransparent)
                {
                    return false;
                }
                swaps.Add((part, common));
            }
        }
        // A sub-mesh whose new material was null before was in no part: it needs a rebuild to be drawn.
        foreach (var member in _members)
        {
            if (member.GainedMaterial())
            {
                return false;
            }
        }
        foreach (var (part, material) in swaps)
        {
            part.Material = material;
        }
        foreach (var member in _members)
        {
            member.Snapshot();
        }
        MaterialSwapCount++;
        return true;
    }

    /// <summary>Whether any of <paramref name="count"/> members from <paramref name="start"/> on (wrapping round) is stale.</summary>
    private bool AnyStale(int start, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (_members[(start + i) % _members.Count].IsStale())
            {
                return true;
            }
        }
        return false;
    }

    private void Rebuild(bool inBackground = false)
    {
        BuildCount++;
        foreach (var part in _parts)
        {
            part.Mesh.IsDestroyed = true; // releases the old merged geometry in the renderer
        }
        _parts.Clear();
        var groups = new Dictionary<GroupKey, List<(Member Member, Mesh Mesh, int SubMesh)>>();
        void Add(GroupKey key, Member member, Mesh mesh, int subMesh)
        {
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
            }
            list.Add((member, mesh, subMesh));
        }
        foreach (var member in _members)
        {
            member.Snapshot();
            if (!member.Visible || member.Mesh is null)
            {
                continue;
            }
            var center = member.Renderer.Bounds.Center;
            int cx = (int)MathF.Floor(center.X / CellSize);
            int cz = (int)MathF.Floor(center.Z / CellSize);
            var far = member.FarMesh;
            for (int s = 0; s < member.Mesh.SubMeshCount; s++)
            {
                var material = member.Materials.Length > s ? member.Materials[s] : null;
                if (material is null || member.Mesh.GetIndexCount(s) == 0)
                {
                    continue;
                }
                if (far is null)
                {
                    Add(new GroupKey(cx, cz, material, LodTier.Always, 0f), member, member.Mesh, s);
                    continue;
                }
                Add(new GroupKey(cx, cz, material, LodTier.Near, member.LodDistance), member, member.Mesh, s);
                if (s < far.SubMeshCount && far.GetIndexCount(s) > 0)
                {
                    Add(new GroupKey(cx, cz, material, LodTier.Far, member.LodDistance), member, far, s);
                    Add(new GroupKey(Block(cx), Block(cz), material, LodTier.FarBlock, member.LodDistance), member, far, s);
                }
            }
        }
        var frames = Frames(groups);
        if (inBackground)
        {
            _mergingGroups = groups;
            _merging = Task.Run(() => MergeGroups(groups, frames));
            return;
        }
        TakeParts(groups, MergeGroups(groups, frames));
    }

    /// <summary>Waits for a merge running in the background, if any, and takes its parts.</summary>
    private void CompleteMerge()
    {
        if (_merging is not { } merging)
        {
            return;
        }
        var groups = _mergingGroups!;
        _merging = null;
        _mergingGroups = null;
        TakeParts(groups, merging.GetAwaiter().GetResult());
    }

    private void TakeParts(Dictionary<GroupKey, List<(Member Member, Mesh Mesh, int SubMesh)>> groups, List<StaticBatchPart>[] merged)
    {
        int group = 0;
        foreach (var (key, list) in groups)
        {
            int first = _parts.Count;
            _parts.AddRange(merged[group++]);
            float size = key.Tier == LodTier.FarBlock ? CellSize * FarBlockCells : CellSize;
            var area = new Bounds2D(key.X * size, key.Z * size, (key.X + 1) * size, (key.Z + 1) * size);
            int bx = Block(key.X), bz = Block(key.Z);
            float blockSize = CellSize * FarBlockCells;
            var block = new Bounds2D(bx * blockSize, bz * blockSize, (bx + 1) * blockSize, (bz + 1) * blockSize);
            float detailSize = 0f;
            foreach (var (member, _, _) in list)
            {
                detailSize = MathF.Max(detailSize, member.Renderer.Bounds.Extents.Length() * 2f);
            }
            for (int i = first; i < _parts.Count; i++)
            {
                var part = _parts[i];
                part.Area = area;
                part.DetailSize = detailSize;
                part.NearerThan = key.Tier == LodTier.Near ? key.LodDistance : float.PositiveInfinity;
                part.FartherThan = key.Tier is LodTier.Far or LodTier.FarBlock ? key.LodDistance : 0f;
                // A cell's far form draws on its own only while part of its block is still near.
                part.BlockArea = key.Tier == LodTier.Far ? block : null;
            }
        }
    }

    /// <summary>
    /// Far forms are also merged over blocks of this many cells a side, drawn in one call per material once the
    /// whole block is far away; a cell's own far part draws only while some of its block is near.
    /// </summary>
    public const int FarBlockCells = 2;

    private static int Block(int cell) => (int)MathF.Floor(cell / (float)FarBlockCells);

    private enum LodTier
    {
        Always,
        Near,
        Far,
        FarBlock,
    }

    private readonly record struct GroupKey(int X, int Z, Material Material, LodTier Tier, float LodDistance);

    /// <summary>
    /// The members' world matrices, read on the calling thread: a transform works them out on first use, which is
    /// not safe from several threads.
    /// </summary>
    private static Dictionary<Member, (Matrix4 World, Matrix4 Normal)> Frames(Dictionary<GroupKey, List<(Member Member, Mesh Mesh, int SubMesh)>> groups)
    {
        var frames = new Dictionary<Member, (Matrix4 World, Matrix4 Normal)>();
        foreach (var list in groups.Values)
        {
            foreach (var (member, _, _) in list)
            {
                if (!frames.ContainsKey(member))
                {
                    var t = member.Renderer.Transform;
                    frames[member] = (t.LocalToWorldMatrix, t.WorldToLocalMatrix.Transpose);
                }
            }
        }
        return frames;
    }

    /// <summary>
    /// Merges every group on worker threads; the parts come back in the groups' order, so the batch is the same as
    /// one merged group after group (only the merged meshes' instance ids come in another order).
    /// </summary>
    private static List<StaticBatchPart>[] MergeGroups(Dictionary<GroupKey, List<(Member Member, Mesh Mesh, int SubMesh)>> groups,
        Dictionary<Member, (Matrix4 World, Matrix4 Normal)> frames)
    {
        var entries = groups.ToArray();
        var parts = new List<StaticBatchPart>[entries.Length];
        // Each worker keeps its buffers from group to group: allocating them afresh for each of a city's thousand
        // groups costs more than the merging itself.
        Parallel.For(0, entries.Length, () => new MergeBuffers(), (i, _, buffers) =>
        {
            parts[i] = Merge(entries[i].Key.Material, entries[i].Value, frames, buffers);
            return buffers;
        }, _ => { });
        return parts;
    }

    private static List<StaticBatchPart> Merge(Material material, List<(Member Member, Mesh Mesh, int SubMesh)> list,
        Dictionary<Member, (Matrix4 World, Matrix4 Normal)> frames, MergeBuffers buffers)
    {
        var parts = new List<StaticBatchPart>();
        bool uv = list.Any(e => e.Mesh.HasUVs(0));
        bool uv2 = list.Any(e => e.Mesh.HasUVs(1));
        bool colors = list.Any(e => e.Mesh.HasColors);
        buffers.Clear();
        var positions = buffers.Positions;
        var normals = buffers.Normals;
        var uvs = buffers.Uvs;
        var uvs2 = buffers.Uvs2;
        var cols = buffers.Colors;
        var triangles = buffers.Triangles;
        var sources = buffers.Sources;
        int members = 0;
        var remap = buffers.Remap;

        void Flush()
        {
            if (triangles.Count == 0)
            {
                return;
            }
            var mesh = new Mesh($"Static batch {material.Name}");
            mesh.SetVertices(positions);
            mesh.SetNormals(normals);
            if (uv)
            {
                mesh.SetUVs(0, uvs);
            }
            if (uv2)
            {
                mesh.SetUVs(1, uvs2);
            }
            if (colors)
            {
                mesh.SetColors(cols);
            }
            mesh.SetTriangles(triangles, 0);
            parts.Add(new StaticBatchPart(mesh, material, members, [.. sources]));
            sources.Clear();
            positions.Clear();
            normals.Clear();
            uvs.Clear();
            uvs2.Clear();
            cols.Clear();
            triangles.Clear();
            members = 0;
        }

        foreach (var (member, mesh, subMesh) in list)
        {
            var tris = mesh.TriangleSpan(subMesh);
            var verts = mesh.VertexSpan;
            var norms = mesh.NormalSpan;
            var uv0 = mesh.UVSpan(0);
            var uv1 = mesh.UVSpan(1);
            var meshColors = mesh.ColorSpan;
            var (world, normalMatrix) = frames[member];
            bool mirrored = world.Determinant < 0f;
            if (remap.Length < verts.Length)
            {
                remap = buffers.Remap = new int[verts.Length];
            }
            Array.Fill(remap, -1, 0, verts.Length);
            int used = CountUsed(tris, verts.Length);
            if (used > MaxVertices)
            {
                continue; // A single sub-mesh too large to merge stays out of the batch.
            }
            if (positions.Count + used > MaxVertices)
            {
                Flush();
            }
            members++;
            sources.Add((member.Renderer, subMesh));
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    int source = tris[t + (mirrored ? 2 - k : k)];
                    if (remap[source] < 0)
                    {
                        remap[source] = positions.Count;
                        positions.Add(world.MultiplyPoint3x4(verts[source]));
                        var n = norms.Length > 0 ? normalMatrix.MultiplyVector(norms[source]) : Vector3.UnitY;
                        normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                        if (uv)
                        {
                            uvs.Add(uv0.Length > 0 ? uv0[source] : Vector2.Zero);
                        }
                        if (uv2)
                        {
                            uvs2.Add(uv1.Length > 0 ? uv1[source] : Vector2.Zero);
                        }
                        if (colors)
                        {
                            cols.Add(meshColors.Length > 0 ? meshColors[source] : Color.White);
                        }
                    }
                    triangles.Add(remap[source]);
                }
            }
        }
        Flush();
        return parts;
    }

    /// <summary>A worker's growing lists for merging, kept from one group to the next.</summary>
    private sealed class MergeBuffers
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<Vector2> Uvs = [];
        public readonly List<Vector2> Uvs2 = [];
        public readonly List<Color> Colors = [];
        public readonly List<int> Triangles = [];
        public readonly List<(MeshRenderer Renderer, int SubMesh)> Sources = [];
        public int[] Remap = [];

        public void Clear()
        {
            Positions.Clear();
            Normals.Clear();
            Uvs.Clear();
            Uvs2.Clear();
            Colors.Clear();
            Triangles.Clear();
            Sources.Clear();
        }
    }

    private static int CountUsed(ReadOnlySpan<int> triangles, int vertexCount)
    {
        if (triangles.Length / 3 * 3 <= MaxVertices)
        {
            return Math.Min(vertexCount, triangles.Length);
        }
        var seen = new bool[vertexCount];
        int used = 0;
        foreach (int i in triangles)
        {
            if (!seen[i])
            {
                seen[i] = true;
                used++;
            }
        }
        return used;
    }

    private sealed class Member
    {
        public Member(MeshRenderer renderer)
        {
            Renderer = renderer;
        }

        public MeshRenderer Renderer { get; }

        public Mesh? Mesh { get; private set; }

        public int MeshVersion { get; private set; }

        public Material?[] Materials { get; private set; } = [];

        public bool Visible { get; private set; }

        /// <summary>The simple form drawn far away, and from how far; null without one.</summary>
        public Mesh? FarMesh { get; private set; }

        public float LodDistance { get; private set; }

        public void Snapshot()
        {
            Visible = Renderer.IsActiveAndEnabled;
            Mesh = Renderer.CurrentMesh;
            var lod = Renderer.SceneObject.GetComponent<MeshLod>();
            FarMesh = lod is { FarMesh.VertexCount: > 0 } ? lod.FarMesh : null;
            LodDistance = lod?.Distance ?? 0f;
            MeshVersion = Mesh?.Version ?? 0;
            int count = Mesh?.SubMeshCount ?? 0;
            var materials = new Material?[count];
            for (int i = 0; i < count; i++)
            {
                materials[i] = Renderer.MaterialForSubMesh(i);
            }
            Materials = materials;
        }

        /// <summary>Still drawn, and with the mesh it had at the last snapshot.</summary>
        public bool SameGeometry()
        {
            if (Renderer.IsDestroyed || Renderer.IsActiveAndEnabled != Visible)
            {
                return false;
            }
            var mesh = Renderer.CurrentMesh;
            return !Visible || (ReferenceEquals(mesh, Mesh) && (mesh is null || mesh.Version == MeshVersion));
        }

        /// <summary>True when a sub-mesh that had no material (and so was not merged) now has one.</summary>
        public bool GainedMaterial()
        {
            if (!Visible)
            {
                return false;
            }
            for (int i = 0; i < Materials.Length; i++)
            {
                if (Materials[i] is null && Renderer.MaterialForSubMesh(i) is not null)
                {
                    return true;
                }
            }
            return false;
        }

        public bool IsStale()
        {
            if (Renderer.IsDestroyed || Renderer.IsActiveAndEnabled != Visible)
            {
                return true;
            }
            if (!Visible)
            {
                return false;
            }
            var mesh = Renderer.CurrentMesh;
            if (!ReferenceEquals(mesh, Mesh) || (mesh is not null && mesh.Version != MeshVersion))
            {
                return true;
            }
            for (int i = 0; i < Materials.Length; i++)
            {
                if (!ReferenceEquals(Renderer.MaterialForSubMesh(i), Materials[i]))
                {
                    return true;
                }
            }
            return false;
        }
    }
}
