using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Rendering;

/// <summary>
/// Turns a <see cref="RenderWorld"/> into a <see cref="RenderFrame"/> for one camera: refreshes static batches,
/// culls by draw distance, object size and view volume, groups solid draws by mesh, sub-mesh and material (so
/// repeated meshes are drawn instanced), sorts blended draws from far to near and picks the lights. Keeps its
/// buffers between frames so a steady scene allocates nothing. Main thread only.
/// </summary>
public sealed class RenderFrameBuilder
{
    private readonly Dictionary<(Mesh, int, Material), DrawBatch> _batches = [];
    private readonly List<(Light Light, float Score)> _lightScores = [];

    public RenderFrame Frame { get; } = new();

    /// <summary>Builds the frame seen by <paramref name="camera"/> (or an empty frame without one).</summary>
    public RenderFrame Build(RenderWorld world, Camera? camera)
    {
        var frame = Frame;
        frame.Opaque.Clear();
        frame.Transparent.Clear();
        frame.Lights.Clear();
        frame.Considered = 0;
        frame.Culled = 0;
        frame.Occluded = 0;
        frame.Camera = camera;
        SetEnvironment(world, frame);
        if (camera is null)
        {
            return frame;
        }

        var transform = camera.Transform;
        var position = transform.Position;
        frame.CameraPosition = position;
        frame.CameraForward = transform.Forward;
        frame.CameraUp = transform.Up;
        frame.CameraRight = transform.Right;
        frame.View = camera.WorldToCameraMatrix;
        frame.Projection = camera.ProjectionMatrix;
        frame.ViewProjection = frame.Projection * frame.View;
        frame.Frustum = Frustum.FromViewProjection(frame.ViewProjection);
        frame.DrawDistance = MathF.Min(camera.FarClipPlane, world.Quality.DrawDistance);
        frame.ClearWithSky = camera.ClearFlags == CameraClearFlags.Skybox;
        frame.BackgroundColor = camera.BackgroundColor;
        FitFogToDrawDistance(frame, world.Quality.DrawDistance < camera.FarClipPlane);

        foreach (var batch in _batches.Values)
        {
            batch.Reset();
        }
        AddStaticBatches(world, frame);
        AddRenderers(world, frame);
        AddEffects(world, frame);
        // Nearest first, so hidden surfaces fail the depth test before any shading.
        frame.Opaque.Sort(static (a, b) => a.NearestDistance.CompareTo(b.NearestDistance));
        frame.Transparent.Sort(static (a, b) =>
        {
            int byDistance = b.Distance.CompareTo(a.Distance);
            return byDistance != 0 ? byDistance : a.Order.CompareTo(b.Order);
        });
        PickLights(world, frame);
        return frame;
    }

    /// <summary>Share of the draw distance over which geometry fades into the fog when a scene has no fog of its own.</summary>
    public const float DrawDistanceFade = 0.3f;

    /// <summary>
    /// Makes far geometry fade instead of popping where the draw distance cuts it: linear fog that would end beyond
    /// the draw distance is drawn in so that it ends there (its start moved in by the same share), and a scene
    /// without fog gets a fade over the last <see cref="DrawDistanceFade"/> of the distance in its sky's horizon
    /// colour (or its background colour). Beyond the end of linear fog everything is fog colour, so the draw
    /// distance never reaches past it.
    /// </summary>
    private static void FitFogToDrawDistance(RenderFrame frame, bool cutByQuality)
    {
        float distance = frame.DrawDistance;
        if (frame.FogEnabled && frame.FogMode == FogMode.Linear)
        {
            if (frame.FogEnd > distance)
            {
                float scale = distance / frame.FogEnd;
                frame.FogStart *= scale;
                frame.FogEnd = distance;
            }
            frame.DrawDistance = MathF.Min(distance, frame.FogEnd);
        }
        else if (!frame.FogEnabled && cutByQuality)
        {
            frame.FogEnabled = true;
            frame.FogMode = FogMode.Linear;
            frame.FogStart = distance * (1f - DrawDistanceFade);
            frame.FogEnd = distance;
            frame.FogColor = frame.ClearWithSky ? frame.HorizonColor : frame.BackgroundColor;
        }
    }

    private static void SetEnvironment(RenderWorld world, RenderFrame frame)
    {
        var env = world.Environment;
        var sun = env.ActiveSun;
        frame.Sun = sun;
        frame.SunDirection = env.DirectionToSun;
        frame.SunColor = sun is null ? Color.Black : sun.Color * sun.Intensity;
        frame.Daylight = env.Daylight;
        frame.ZenithColor = env.CurrentZenithColor;
        frame.HorizonColor = env.CurrentHorizonColor;
        frame.GroundColor = env.CurrentGroundColor;
        frame.AmbientColor = env.CurrentAmbientColor;
        frame.AmbientGroundColor = env.AmbientGroundColor * (0.25f + 0.75f * frame.Daylight) * env.AmbientIntensity;
        frame.FogEnabled = env.FogEnabled;
        frame.FogMode = env.FogMode;
        frame.FogColor = env.CurrentFogColor;
        frame.FogStart = env.FogStart;
        frame.FogEnd = MathF.Max(env.FogEnd, env.FogStart + 0.01f);
        frame.FogDensity = env.FogDensity;
        frame.DrawSun = env.DrawSun && sun is not null && frame.Daylight > 0.05f;
    }

    private void AddStaticBatches(RenderWorld world, RenderFrame frame)
    {
        world.PruneBatches();
        var position = frame.CameraPosition;
        float maxSq = frame.DrawDistance * frame.DrawDistance;
        float lodScale = world.Quality.LodDistanceScale;
        float detailFactor = world.Quality.DetailCullFactor;
        var visibility = world.Visibility;
        var seen = visibility?.SetAt(position);
        bool facesAway = world.CullFacesAway;
        foreach (var batch in world.StaticBatches)
        {
            batch.Refresh();
            float batchSq = MathF.Min(maxSq, batch.MaxDistance * batch.MaxDistance);
            foreach (var part in batch.Parts)
            {
                frame.Considered++;
                var bounds = part.Bounds;
                float sq = bounds.SqrDistance(position);
                float detail = part.DetailSize * detailFactor;
                if (sq > batchSq || sq > detail * detail || !InLodRange(part, position, lodScale) || (facesAway && StaticBatch.FacesAway(part, position))
                    || !frame.Frustum.Intersects(bounds))
                {
                    frame.Culled++;
                    continue;
                }
                if (seen is not null && !visibility!.IsVisible(seen, bounds))
                {
                    frame.Culled++;
                    frame.Occluded++;
                    continue;
                }
                if (part.Material.IsTransparent)
                {
                    float d = MathF.Sqrt(bounds.SqrDistance(position));
                    frame.Transparent.Add(new TransparentDraw(TransparentKind.Mesh, d, part, part.Mesh, 0, part.Material, Matrix4.Identity));
                    continue;
                }
                var draw = GetBatch(frame, part.Mesh, 0, part.Material);
                draw.IsStatic = true;
                draw.Add(Matrix4.Identity, MathF.Sqrt(bounds.SqrDistance(position)), bounds);
            }
        }
    }

    private static bool InLodRange(StaticBatchPart part, Vector3 position, float scale)
    {
        if (part.FartherThan <= 0f && float.IsPositiveInfinity(part.NearerThan))
        {
            return true;
        }
        float d = part.Area.Distance(position);
        if (d < part.FartherThan * scale || d >= part.NearerThan * scale)
        {
            return false;
        }
        return part.BlockArea is not { } block || block.Distance(position) < part.FartherThan * scale;
    }

    private void AddRenderers(RenderWorld world, RenderFrame frame)
    {
        var position = frame.CameraPosition;
        float drawDistance = frame.DrawDistance;
        float smallFactor = world.Quality.SmallObjectCullFactor;
        float lodScale = world.Quality.LodDistanceScale;
        var visibility = world.Visibility;
        var seen = visibility?.SetAt(position);
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            renderer.IsVisible = false;
            if (renderer.Batch is not null)
            {
                continue;
            }
            if (renderer is LineRenderer line)
            {
                AddLine(frame, line);
                continue;
            }
            var mesh = renderer.CurrentMesh;
            if (mesh is null || mesh.VertexCount == 0)
            {
                continue;
            }
            frame.Considered++;
            var bounds = renderer.Bounds;
            float distance = MathF.Sqrt(bounds.SqrDistance(position));
            float size = bounds.Extents.Length() * 2f;
            if (distance > drawDistance || distance > size * smallFactor || !frame.Frustum.Intersects(bounds))
            {
                frame.Culled++;
                continue;
            }
            // Moving models (cars on a cross street behind a block) are hidden like the merged geometry, but only
            // those lower than the eye the sets were worked out for: the sets know the heights of what stood in each
            // cell when they were made, not of something tall that came later.
            if (seen is not null && bounds.Max.Y <= visibility!.MaxEyeHeight && !visibility.IsVisible(seen, bounds))
            {
                frame.Culled++;
                frame.Occluded++;
                continue;
            }
            renderer.IsVisible = true;
            if (renderer.Lod is { FarMesh: { VertexCount: > 0 } far } lod && distance >= lod.Distance * lodScale)
            {
                mesh = far;
            }
            var matrix = renderer.Transform.LocalToWorldMatrix;
            float centerDistance = Vector3.Distance(bounds.Center, position);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = renderer.MaterialForSubMesh(s);
                if (material is null || mesh.GetIndexCount(s) == 0)
                {
                    continue;
                }
                if (material.IsTransparent)
                {
                    frame.Transparent.Add(new TransparentDraw(TransparentKind.Mesh, centerDistance, renderer, mesh, s, material, matrix, renderer.SortingOrder));
                }
                else
                {
                    GetBatch(frame, mesh, s, material).Add(matrix, distance, bounds);
                }
            }
        }
    }

    private static void AddLine(RenderFrame frame, LineRenderer line)
    {
        if (line.PositionCount < 2)
        {
            return;
        }
        var bounds = line.WorldBounds;
        if (!frame.Frustum.Intersects(bounds))
        {
            return;
        }
        line.IsVisible = true;
        float distance = Vector3.Distance(bounds.Center, frame.CameraPosition);
        frame.Transparent.Add(new TransparentDraw(TransparentKind.Line, distance, line, order: line.SortingOrder));
    }

    private static void AddEffects(RenderWorld world, RenderFrame frame)
    {
        var position = frame.CameraPosition;
        float drawDistance = frame.DrawDistance;
        float detailFactor = world.Quality.DetailCullFactor;
        foreach (var system in world.ParticleSystems)
        {
            var particles = system.Particles;
            if (particles.Length == 0)
            {
                continue;
            }
            var min = particles[0].Position;
            var max = min;
            foreach (ref readonly var p in particles)
            {
                min = Vector3.Min(min, p.Position);
                max = Vector3.Max(max, p.Position);
            }
            var bounds = Bounds.FromMinMax(min, max);
            if (system.SimulationSpace == ParticleSimulationSpace.Local)
            {
                bounds = bounds.Transformed(system.Transform.LocalToWorldMatrix);
            }
            bounds.Expand(system.StartSizeMax * MathF.Max(1f, system.EndSizeMultiplier));
            if (bounds.SqrDistance(position) > drawDistance * drawDistance || !frame.Frustum.Intersects(bounds))
            {
                continue;
            }
            float distance = Vector3.Distance(bounds.Center, position);
            frame.Transparent.Add(new TransparentDraw(TransparentKind.Particles, distance, system));
        }
        foreach (var text in world.TextMeshes)
        {
            if (text.Text.Length == 0)
            {
                continue;
            }
            var center = text.Transform.Position;
            float radius = text.CharacterSize * MathF.Max(1, text.Text.Length) * text.Transform.LossyScale.X;
            float distance = Vector3.Distance(center, position);
            // Small print (number plates) is letters a pixel or two high long before the draw distance.
            float glyph = text.CharacterSize * text.Transform.LossyScale.X;
            if (distance - radius > drawDistance || distance > glyph * 4f * detailFactor || !frame.Frustum.Intersects(center, radius))
            {
                continue;
            }
            frame.Transparent.Add(new TransparentDraw(TransparentKind.Text, distance, text));
        }
        foreach (var flare in world.LensFlares)
        {
            if (flare.Brightness <= 0f)
            {
                continue;
            }
            var center = flare.Transform.Position;
            float radius = flare.Size * flare.Brightness;
            float distance = Vector3.Distance(center, position);
            if (distance > drawDistance || !frame.Frustum.Intersects(center, radius))
            {
                continue;
            }
            // Nudged nearer so a flare sits in front of the lamp it belongs to.
            frame.Transparent.Add(new TransparentDraw(TransparentKind.Flare, distance - 0.01f, flare));
        }
    }

    private void PickLights(RenderWorld world, RenderFrame frame)
    {
        _lightScores.Clear();
        var position = frame.CameraPosition;
        foreach (var light in world.Lights)
        {
            if (light.Type == LightType.Directional || light.Intensity <= 0f || light.Range <= 0f)
            {
                continue;
            }
            var center = light.Transform.Position;
            if (!frame.Frustum.Intersects(center, light.Range))
            {
                continue;
            }
            float reach = MathF.Max(0f, Vector3.Distance(center, position) - light.Range);
            _lightScores.Add((light, reach - light.Intensity * 0.01f));
        }
        _lightScores.Sort(static (a, b) => a.Score.CompareTo(b.Score));
        int count = Math.Min(world.Quality.PixelLightCount, _lightScores.Count);
        for (int i = 0; i < count; i++)
        {
            frame.Lights.Add(_lightScores[i].Light);
        }
    }

    private DrawBatch GetBatch(RenderFrame frame, Mesh mesh, int subMesh, Material material)
    {
        var key = (mesh, subMesh, material);
        if (!_batches.TryGetValue(key, out var batch))
        {
            _batches[key] = batch = new DrawBatch(mesh, subMesh, material);
            batch.Reset();
        }
        if (batch.Count == 0)
        {
            frame.Opaque.Add(batch);
        }
        return batch;
    }

    /// <summary>Forgets draw groups of meshes and materials that were destroyed, so they can be collected.</summary>
    public void Prune()
    {
        foreach (var key in _batches.Keys.Where(k => k.Item1.IsDestroyed || k.Item3.IsDestroyed).ToList())
        {
            _batches.Remove(key);
        }
    }
}
