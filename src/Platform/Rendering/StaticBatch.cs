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
public sealed partial class StaticBatch
{
    private const int MaxVertices = 65535;

    private readonly List<Member> _members;
    private readonly List<StaticBatchPart> _parts = [];
    private readonly Dictionary<PlainKey, Material> _plainMaterials = [];
    private readonly Dictionary<Material, int> _baked = [];
    private readonly HashSet<Material> _neverBake = [];
    private bool _dirty;
    private bool _releaseMerged;
    private int _sweep;

    // A merge still running on worker threads, with the groups it merges; its parts are taken on first need.
    private Task<List<StaticBatchPart>[]>? _merging;
    private Dictionary<GroupKey, List<(Member Member, Mesh Mesh, int SubMesh, Material Source)>>? _mergingGroups;

    /// <summary>Members looked at each frame for edits inside their meshes.</summary>
    private const int SweepPerFrame = 256;

    internal StaticBatch(List<MeshRenderer> renderers, float cellSize, bool mergePlainColours = false, bool releaseMergedCopies = false,
        bool mergeInBackground = false)
    {
        CellSize = cellSize;
        MergePlainColours = mergePlainColours;
        _releaseMerged = releaseMergedCopies;
        _members = renderers.Select(r => new Member(r)).ToList();
        foreach (var member in _members)
        {
            member.Renderer.Batch = this;
        }
        Rebuild(mergeInBackground);
    }

    /// <summary>Side of the square areas merged together, in metres.</summary>
    public float CellSize { get; }

    /// <summary>
    /// Whether plain-coloured materials of the same finish share one draw per area, their colours baked into the
    /// vertices (see <see cref="Material.IsPlainColour"/>). A change to such a material then rebuilds the batch once
    /// (it is not baked again), and small props merged with large models are cut only with them, so it suits
    /// geometry of one scale, such as roads.
    /// </summary>
    public bool MergePlainColours { get; }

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

    /// <summary>
    /// Drops the merged geometry from main memory once the renderer holds it, and at once in a headless engine
    /// with no renderer, where nothing is drawn; parts keep their counts, bounds and areas. For batches whose merged meshes nothing
    /// reads back: a rebuild merges from the members' own meshes again.
    /// </summary>
    public bool ReleaseMergedCopies
    {
        get => _releaseMerged;
        set
        {
            CompleteMerge();
            _releaseMerged = value;
            if (value)
            {
                foreach (var part in _parts)
                {
                    Release(part.Mesh);
                }
            }
        }
    }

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
        if (BakedMaterialChanged())
        {
            _members.RemoveAll(m => m.Renderer.IsDestroyed);
            Rebuild();
            return true;
        }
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
            if (part.BakedFrom is { } bakedFrom)
            {
                // Colours baked into the vertices: any new material there needs the geometry built again.
                for (int i = 0; i < part.Sources.Length; i++)
                {
                    var (renderer, subMesh) = part.Sources[i];
                    if (!ReferenceEquals(renderer.MaterialForSubMesh(subMesh), bakedFrom[i]))
                    {
                        return false;
                    }
                }
                continue;
            }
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
        _baked.Clear();
        var groups = new Dictionary<GroupKey, List<(Member Member, Mesh Mesh, int SubMesh, Material Source)>>();
        void Add(GroupKey key, Member member, Mesh mesh, int subMesh, Material source)
        {
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
            }
            list.Add((member, mesh, subMesh, source));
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
            bool small = member.Renderer.Bounds.Extents.Length() * 2f < PlainMergeDetailSize;
            for (int s = 0; s < member.Mesh.SubMeshCount; s++)
            {
                var source = member.Materials.Length > s ? member.Materials[s] : null;
                if (source is null || member.Mesh.GetIndexCount(s) == 0)
                {
                    continue;
                }
                var material = DrawnWith(source, small);
                if (far is null)
                {
                    Add(new GroupKey(cx, cz, material, LodTier.Always, 0f), member, member.Mesh, s, source);
                    continue;
                }
                Add(new GroupKey(cx, cz, material, LodTier.Near, member.LodDistance), member, member.Mesh, s, source);
                if (s < far.SubMeshCount && far.GetIndexCount(s) > 0)
                {
                    Add(new GroupKey(cx, cz, material, LodTier.Far, member.LodDistance), member, far, s, source);
                    Add(new GroupKey(Block(cx), Block(cz), material, LodTier.FarBlock, member.LodDistance), member, far, s, source);
                }
            }
        }
        GatherSparse(groups);
        var frames = Frames(groups);
        // Read here, on the calling thread: the workers only look at copies.
        var options = new MergeOptions(_releaseMerged, ReleasesAtOnce, [.. _plainMaterials.Values]);
        if (inBackground)
        {
            _mergingGroups = groups;
            _merging = Task.Run(() => MergeGroups(groups, frames, options));
            return;
        }
        TakeParts(groups, MergeGroups(groups, frames, options));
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

    private void TakeParts(Dictionary<GroupKey, List<(Member Member, Mesh Mesh, int SubMesh, Material Source)>> groups, List<StaticBatchPart>[] merged)
    {
        int group = 0;
        foreach (var (key, list) in groups)
        {
            int first = _parts.Count;
            _parts.AddRange(merged[group++]);
            float size = key.Tier is LodTier.FarBlock or LodTier.SparseBlock ? CellSize * FarBlockCells : CellSize;
            var area = new Bounds2D(key.X * size, key.Z * size, (key.X + 1) * size, (key.Z + 1) * size);
            int bx = Block(key.X), bz = Block(key.Z);
            float blockSize = CellSize * FarBlockCells;
            var block = new Bounds2D(bx * blockSize, bz * blockSize, (bx + 1) * blockSize, (bz + 1) * blockSize);
            float detailSize = 0f;
            foreach (var (member, _, _, _) in list)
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

    /// <summary>
    /// A material with fewer triangles than this in an area (the glowing bulbs of a street's lamps) is merged over
    /// blocks of <see cref="FarBlockCells"/> areas a side instead: a call for a dozen triangles costs more than
    /// drawing a few hundred that the view would have culled.
    /// </summary>
    public const int SparseTriangles = 200;

    /// <summary>Moves the areas' sparse groups of geometry drawn at every distance into groups over blocks of areas.</summary>
    private static void GatherSparse(Dictionary<GroupKey, List<(Member Member, Mesh Mesh, int SubMesh, Material Source)>> groups)
    {
        List<GroupKey>? sparse = null;
        foreach (var (key, list) in groups)
        {
            if (key.Tier != LodTier.Always)
            {
                continue;
            }
            int indices = 0;
            foreach (var (_, mesh, subMesh, _) in list)
            {
                indices += mesh.GetIndexCount(subMesh);
            }
            if (indices < SparseTriangles * 3)
            {
                (sparse ??= []).Add(key);
            }
        }
        foreach (var key in sparse ?? [])
        {
            var block = new GroupKey(Block(key.X), Block(key.Z), key.Material, LodTier.SparseBlock, 0f);
            if (!groups.TryGetValue(block, out var into))
            {
                groups[block] = into = [];
            }
            into.AddRange(groups[key]);
            groups.Remove(key);
        }
    }

    private enum LodTier
    {
        Always,
        Near,
        Far,
        FarBlock,
        SparseBlock,
    }

    private readonly record struct GroupKey(int X, int Z, Material Material, LodTier Tier, float LodDistance);

    /// <summary>What a plain-coloured material must share with others to be drawn in one call with them.</summary>
    private readonly record struct PlainKey(float Smoothness, bool Unlit, bool DoubleSided, int RenderQueue, bool Small);

    /// <summary>
    /// Plain-coloured models smaller than this (box diagonal, metres) share draws only with each other, so that the
    /// cut of small props by distance still takes them off instead of their riding along with a road's draw.
    /// </summary>
    public const float PlainMergeDetailSize = 20f;

    /// <summary>
    /// The material a merged sub-mesh is drawn with: its own, or for a plain colour (see
    /// <see cref="Material.IsPlainColour"/>) a white one shared by every plain colour of the same finish, the
    /// colour going into the vertices. A baked material that later changes is never baked again, so that a colour
    /// changed every frame does not rebuild the batch every frame.
    /// </summary>
    private Material DrawnWith(Material source, bool small)
    {
        if (!MergePlainColours || !source.IsPlainColour || _neverBake.Contains(source))
        {
            return source;
        }
        var key = new PlainKey(source.EffectiveSmoothness, source.Unlit, source.DoubleSided, source.RenderQueue, small);
        if (!_plainMaterials.TryGetValue(key, out var plain))
        {
            plain = new Material(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Plain colours {key.Smoothness:0.###}{(key.Small ? " small" : "")}"))
            {
                Smoothness = key.Smoothness,
                Unlit = key.Unlit,
                DoubleSided = key.DoubleSided,
                RenderQueue = key.RenderQueue,
            };
            _plainMaterials[key] = plain;
        }
        _baked[source] = source.Version;
        return plain;
    }

    /// <summary>True when a material whose colour is baked into the geometry was changed since (it is then left unbaked).</summary>
    private bool BakedMaterialChanged()
    {
        bool changed = false;
        foreach (var (material, version) in _baked)
        {
            if (material.IsDestroyed || material.Version != version)
            {
                _neverBake.Add(material);
                changed = true;
            }
        }
        return changed;
    }

    /// <summary>What the merge of a rebuild needs to know of its batch, read before the workers start.</summary>
    private sealed record MergeOptions(bool Release, bool ReleaseAtOnce, HashSet<Material> PlainMaterials);

    /// <summary>
    /// The members' world matrices, read on the calling thread: a transform works them out on first use, which is
    /// not safe from several threads.
    /// </summary>
    private static Dictionary<Member, (Matrix4 World, Matrix4 Normal)> Frames(Dictionary<GroupKey, List<(Member Member, Mesh Mesh, int SubMesh, Material Source)>> groups)
    {
        var frames = new Dictionary<Member, (Matrix4 World, Matrix4 Normal)>();
        foreach (var list in groups.Values)
        {
            foreach (var (member, _, _, _) in list)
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
    private static List<StaticBatchPart>[] MergeGroups(Dictionary<GroupKey, List<(Member Member, Mesh Mesh, int SubMesh, Material Source)>> groups,
        Dictionary<Member, (Matrix4 World, Matrix4 Normal)> frames, MergeOptions options)
    {
        var entries = groups.ToArray();
        var parts = new List<StaticBatchPart>[entries.Length];
        // Each worker keeps its buffers from group to group: allocating them afresh for each of a city's thousand
        // groups costs more than the merging itself.
        Parallel.For(0, entries.Length, () => new MergeBuffers(), (i, _, buffers) =>
        {
            parts[i] = Merge(entries[i].Key.Material, entries[i].Value, frames, buffers, options);
            return buffers;
        }, _ => { });
        return parts;
    }

    /// <summary>
    /// Merges one group into parts of at most <see cref="MaxVertices"/> vertices. With <paramref name="restoring"/>
    /// it makes the geometry of a released part again (only its faces of <paramref name="facings"/>, when the part
    /// was split by facing) and returns it as the only part's mesh.
    /// </summary>
    private static List<StaticBatchPart> Merge(Material material, List<(Member Member, Mesh Mesh, int SubMesh, Material Source)> list,
        Dictionary<Member, (Matrix4 World, Matrix4 Normal)> frames, MergeBuffers buffers, MergeOptions options,
        (bool UV, bool UV2, bool Colors)? channels = null, bool restoring = false, int facings = AllFacings)
    {
        var parts = new List<StaticBatchPart>();
        bool uv = channels?.UV ?? list.Any(e => e.Mesh.HasUVs(0));
        bool uv2 = channels?.UV2 ?? list.Any(e => e.Mesh.HasUVs(1));
        bool baked = options.PlainMaterials.Contains(material);
        bool colors = channels?.Colors ?? (baked || list.Any(e => e.Mesh.HasColors));
        buffers.Clear();
        var positions = buffers.Positions;
        var normals = buffers.Normals;
        var uvs = buffers.Uvs;
        var uvs2 = buffers.Uvs2;
        var cols = buffers.Colors;
        var triangles = buffers.Triangles;
        var sources = buffers.Sources;
        var bakedFrom = buffers.BakedFrom;
        int members = 0;
        int first = 0;
        var remap = buffers.Remap;

        // Faces that look away from the camera are culled only for single-sided opaque materials.
        bool splits = !material.DoubleSided && !material.IsTransparent;

        // Entries from first up to end (not merged yet) make the part, or a part for each way its faces look.
        void Flush(int end)
        {
            int start = first;
            first = end;
            if (triangles.Count == 0)
            {
                return;
            }
            if (splits && restoring && facings != AllFacings)
            {
                ClassifyFacings(positions, triangles, buffers.Classes, stackalloc int[FacingCount]);
                var subset = buffers.Subset ??= new MergeBuffers();
                CopyFacings(buffers, buffers.Classes, facings, subset, uv, uv2, colors);
                Emit(subset, start, end, facings);
            }
            else if (splits && !restoring && FacingSplit(positions, triangles, buffers.Classes) is { Count: > 0 } masks)
            {
                var subset = buffers.Subset ??= new MergeBuffers();
                foreach (int mask in masks)
                {
                    CopyFacings(buffers, buffers.Classes, mask, subset, uv, uv2, colors);
                    if (subset.Triangles.Count > 0)
                    {
                        Emit(subset, start, end, mask);
                    }
                }
            }
            else
            {
                Emit(buffers, start, end, AllFacings);
            }
            buffers.Clear();
            members = 0;
        }

        void Emit(MergeBuffers from, int start, int end, int mask)
        {
            Mesh mesh;
            if (options.Release && !restoring)
            {
                // Only the shape is kept, and the data is never copied into a mesh: where something draws, the
                // part is merged again from its entries when the renderer first uploads it.
                int uvChannels = (uv ? 1 : 0) | (uv2 ? 2 : 0);
                mesh = Mesh.Released($"Static batch {material.Name}", System.Runtime.InteropServices.CollectionsMarshal.AsSpan(from.Positions), from.Triangles.Count, normals: true, colors, uvChannels);
                if (!options.ReleaseAtOnce)
                {
                    mesh.Restore = Restorer(material, list.GetRange(start, end - start), frames, options, (uv, uv2, colors), positions.Count, triangles.Count, mask);
                }
            }
            else
            {
                mesh = new Mesh($"Static batch {material.Name}");
                mesh.SetVertices(from.Positions);
                mesh.SetNormals(from.Normals);
                if (uv)
                {
                    mesh.SetUVs(0, from.Uvs);
                }
                if (uv2)
                {
                    mesh.SetUVs(1, from.Uvs2);
                }
                if (colors)
                {
                    mesh.SetColors(from.Colors);
                }
                mesh.SetTriangles(from.Triangles, 0);
            }
            var facing = FacingNormal(mask);
            float offset = float.PositiveInfinity;
            if (facing != Vector3.Zero)
            {
                foreach (var p in from.Positions)
                {
                    offset = MathF.Min(offset, Vector3.Dot(p, facing));
                }
            }
            parts.Add(new StaticBatchPart(mesh, material, members, [.. sources])
            {
                BakedFrom = baked ? [.. bakedFrom] : null,
                FacingNormal = facing,
                FacingOffset = facing == Vector3.Zero ? 0f : offset,
            });
        }

        int next = 0;
        foreach (var (member, mesh, subMesh, source) in list)
        {
            int entry = next++;
            var tint = baked ? source.Color : Color.White;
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
                Flush(entry);
            }
            members++;
            sources.Add((member.Renderer, subMesh));
            bakedFrom.Add(source);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    int index = tris[t + (mirrored ? 2 - k : k)];
                    if (remap[index] < 0)
                    {
                        remap[index] = positions.Count;
                        positions.Add(world.MultiplyPoint3x4(verts[index]));
                        var n = norms.Length > 0 ? normalMatrix.MultiplyVector(norms[index]) : Vector3.UnitY;
                        normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                        if (uv)
                        {
                            uvs.Add(uv0.Length > 0 ? uv0[index] : Vector2.Zero);
                        }
                        if (uv2)
                        {
                            uvs2.Add(uv1.Length > 0 ? uv1[index] : Vector2.Zero);
                        }
                        if (colors)
                        {
                            cols.Add((meshColors.Length > 0 ? meshColors[index] : Color.White) * tint);
                        }
                    }
                    triangles.Add(remap[index]);
                }
            }
        }
        Flush(list.Count);
        return parts;
    }

    /// <summary>A worker's growing lists for merging, kept from one group to the next and emptied after each part.</summary>
    private sealed class MergeBuffers
    {
        public MergeBuffers()
        {
        }

        public MergeBuffers(int vertices, int indices, (bool UV, bool UV2, bool Colors) channels)
        {
            Positions.Capacity = vertices;
            Normals.Capacity = vertices;
            Uvs.Capacity = channels.UV ? vertices : 0;
            Uvs2.Capacity = channels.UV2 ? vertices : 0;
            Colors.Capacity = channels.Colors ? vertices : 0;
            Triangles.Capacity = indices;
        }

        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<Vector2> Uvs = [];
        public readonly List<Vector2> Uvs2 = [];
        public readonly List<Color> Colors = [];
        public readonly List<int> Triangles = [];
        public readonly List<(MeshRenderer Renderer, int SubMesh)> Sources = [];
        public readonly List<Material> BakedFrom = [];
        public int[] Remap = [];

        /// <summary>Each merged triangle's facing class, while a part is split.</summary>
        public readonly List<byte> Classes = [];

        /// <summary>The lists one facing of a split part is copied into.</summary>
        public MergeBuffers? Subset;

        public void Clear()
        {
            Positions.Clear();
            Normals.Clear();
            Uvs.Clear();
            Uvs2.Clear();
            Colors.Clear();
            Triangles.Clear();
            Sources.Clear();
            BakedFrom.Clear();
        }
    }

    // Made outside Merge so that the delegate holds only these, not the merge's working lists.
    private static Func<Mesh> Restorer(Material material, List<(Member Member, Mesh Mesh, int SubMesh, Material Source)> entries, Dictionary<Member, (Matrix4 World, Matrix4 Normal)> frames,
        MergeOptions options, (bool UV, bool UV2, bool Colors) channels, int vertices, int indices, int facings) =>
        () =>
        {
            // Sized for the part, so that making it again leaves no grown lists behind.
            var buffers = new MergeBuffers(vertices, indices, channels);
            var parts = Merge(material, entries, frames, buffers, options, channels, restoring: true, facings);
            return parts.Count > 0 ? parts[0].Mesh : new Mesh($"Static batch {material.Name}");
        };

    // Headless with no renderer attached, nothing will ever upload the merged geometry.
    private bool ReleasesAtOnce => _members.Count > 0 && _members[0].Renderer.SceneObject.Engine is { Headless: true, Renderer: Hosting.NullRenderer };

    private void Release(Mesh merged)
    {
        if (ReleasesAtOnce)
        {
            merged.ReleaseData();
        }
        else
        {
            merged.ReleaseAfterUpload = true;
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
