/*
 * Draws one camera's view per Draw call, in a fixed order: sky in 2D, then in world space the sun,
 * the solid batches, the ground decals and the blended items. Meshes go through one of four lit
 * shaders, which must have received the frame's values first. Sun, particles, lines, text and
 * flares instead add quads to a shared effect pool, and each method flushes its quads with its own
 * texture before returning. Render state works the same way: a method that turns off culling or
 * depth writes turns them on again. Counters build up in Statistics during the frame and also
 * decide when to flush the driver.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Color = Streetline.Platform.Rendering.Color;
using NMatrix = System.Numerics.Matrix4x4;
using RlTexture = Raylib_cs.Texture2D;

namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// Draws a <see cref="RenderFrame"/> with Raylib: the sky gradient, the sun, solid batches (merged static parts
/// one call each, repeated meshes instanced), then blended meshes and effects from the farthest to the nearest.
/// Needs the window's graphics context; create it after the window opens. Main thread only.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly RenderFrameBuilder _builder = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly TextTextureCache _texts = new();
    /// <summary>
    /// Two vertex stages (plain, instanced) times two fragment stages; DrawBatch picks by matrix
    /// count and by whether the material is cutout, while blended meshes use this one.
    /// </summary>
    private readonly LitShader _lit;
    private readonly LitShader _litInstanced;
    private readonly LitShader _litOpaque;
    private readonly LitShader _litInstancedOpaque;
    private readonly EffectBufferPool _effects = new();
    private readonly RlTexture _white;
    private readonly RlTexture _glow;
    private readonly LooksHooks _looks = new();
    /// <summary>
    /// Reused from batch to batch and only ever grown; entries past the current batch's count are
    /// leftovers.
    /// </summary>
    private NMatrix[] _instanceMatrices = new NMatrix[64];
    /// <summary>
    /// Counts frames that had a camera; it only paces the clean-up at the end of Draw.
    /// </summary>
    private int _frames;
    /// <summary>
    /// Value of Statistics.Triangles at the last flush, so both must be reset together.
    /// </summary>
    private long _flushedAt;
    /// <summary>
    /// The driver's flush function, looked up when a flush first falls due; null until then.
    /// </summary>
    private unsafe delegate* unmanaged<void> _flush;

    public SceneRenderer()
    {
        _lit = new LitShader(ShaderSources.LitVertex, ShaderSources.LitFragment, instanced: false);
        _litInstanced = new LitShader(ShaderSources.LitInstancedVertex, ShaderSources.LitFragment, instanced: true);
        _litOpaque = new LitShader(ShaderSources.LitVertex, ShaderVariants.LitFragmentOpaque, instanced: false);
        _litInstancedOpaque = new LitShader(ShaderSources.LitInstancedVertex, ShaderVariants.LitFragmentOpaque, instanced: true);
        // Uploading copies the pixels to the graphics card, so the image in main memory can be
        // released straight after.
        var white = Raylib_cs.Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = Raylib_cs.Raylib.LoadTextureFromImage(white);
        Raylib_cs.Raylib.UnloadImage(white);
        var glow = Raylib_cs.Raylib.GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _glow = Raylib_cs.Raylib.LoadTextureFromImage(glow);
        Raylib_cs.Raylib.UnloadImage(glow);
        // The 64 pixel glow is stretched over large quads such as the sun's halo; without
        // filtering its pixels would show.
        Raylib_cs.Raylib.SetTextureFilter(_glow, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Hands the draws so far to the driver each time this many more triangles have been issued (0: never, the
    /// default). A software rasteriser then shades the first part of the frame on its worker threads while the rest is
    /// still being transformed on this one, instead of starting on all of it at the swap.
    /// </summary>
    public int FlushEveryTriangles { get; set; }

    /// <summary>Figures of the last frame drawn.</summary>
    public RenderStatistics Statistics { get; } = new();

    /// <summary>Background colour of the last frame, for clearing the window.</summary>
    public Color ClearColor { get; private set; }

    /// <summary>Builds and draws the frame of the world's main camera; nothing when there is no camera.</summary>
    public void Draw(RenderWorld world, int screenWidth, int screenHeight)
    {
        long start = Stopwatch.GetTimestamp();
        var frame = _builder.Build(world, world.MainCamera);
        long built = Stopwatch.GetTimestamp();
        Statistics.BuildMilliseconds = Stopwatch.GetElapsedTime(start, built).TotalMilliseconds;
        Statistics.Considered = frame.Considered;
        Statistics.Culled = frame.Culled;
        Statistics.DrawCalls = 0;
        Statistics.Instances = 0;
        Statistics.Triangles = 0;
        // If this kept last frame's value, the difference in FlushIfDue would start negative and
        // flushes would stall until the new count overtook the old one.
        _flushedAt = 0;
        _effects.BeginFrame();
        // Without a camera nothing is drawn or cleared, and the frame does not count towards the
        // clean-up below.
        if (frame.Camera is null)
        {
            Statistics.SubmitMilliseconds = 0;
            return;
        }

        // Must come before LeftHandedSpace.Begin: the gradients use Raylib's 2D projection, and
        // Begin submits them before it replaces the matrices.
        DrawSky(frame, screenWidth, screenHeight);
        LeftHandedSpace.Begin(frame.View, frame.Projection);
        _lit.SetFrame(frame);
        _litInstanced.SetFrame(frame);
        _litOpaque.SetFrame(frame);
        _litInstancedOpaque.SetFrame(frame);
        // Drawn before the solid world and without writing depth, so any geometry drawn later
        // covers it.
        if (frame.DrawSun)
        {
            DrawSun(frame);
        }
        long opaqueStart = Stopwatch.GetTimestamp();
        foreach (var batch in frame.Opaque)
        {
            DrawBatch(batch);
        }
        // Decals need the solid world's depth in place and must lie beneath blended items; their
        // time counts as opaque time.
        _looks.AfterOpaque(frame, world, Statistics);
        long transparentStart = Stopwatch.GetTimestamp();
        Statistics.OpaqueMilliseconds = Stopwatch.GetElapsedTime(opaqueStart, transparentStart).TotalMilliseconds;
        DrawTransparent(frame);
        Statistics.TransparentMilliseconds = Stopwatch.GetElapsedTime(transparentStart).TotalMilliseconds;
        LeftHandedSpace.End();
        // The pool counts its own draw calls, so they are added once here and not at each flush.
        Statistics.DrawCalls += _effects.DrawCalls;
        // Measured from the end of the build, so it covers the sky and sun as well as the opaque
        // and transparent parts.
        Statistics.SubmitMilliseconds = Stopwatch.GetElapsedTime(built).TotalMilliseconds;
        Statistics.GpuMeshes = _meshes.Count;
        Statistics.MeshUploads = _meshes.Uploads;
        Statistics.MeshUpdates = _meshes.Updates;

        // Drops cache entries of destroyed objects every 120 drawn frames, about two seconds at 60
        // frames a second, instead of searching the caches each frame.
        if (++_frames % 120 == 0)
        {
            _meshes.ReleaseDestroyed();
            _textures.ReleaseDestroyed();
            _texts.ReleaseDestroyed();
            _builder.Prune();
        }
    }

    /// <summary>
    /// Finds the screen row of the horizon, then fills the rows above it from zenith to horizon and
    /// those below from horizon to ground. The row may lie off screen, in which case one of the two
    /// parts vanishes.
    /// </summary>
    private static void DrawSky(RenderFrame frame, int width, int height)
    {
        if (!frame.ClearWithSky)
        {
            Raylib_cs.Raylib.ClearBackground(LitShader.ToRl(frame.BackgroundColor));
            return;
        }
        // The horizon's place on screen: a far point straight ahead at eye height.
        var flat = new Vector3(frame.CameraForward.X, 0f, frame.CameraForward.Z);
        float horizonY;
        // Looking almost straight up or down leaves no heading to normalise. The horizon is then
        // put well off screen: below it when looking up, so all is sky, and above it when looking
        // down, so all is ground.
        if (flat.LengthSquared() < 1e-6f)
        {
            horizonY = frame.CameraForward.Y > 0 ? height * 2f : -height;
        }
        else
        {
            var far = frame.CameraPosition + Vector3.Normalize(flat) * 10000f;
            var clip = frame.ViewProjection * new Vector4(far, 1f);
            // Clip space runs from -1 at the bottom to 1 at the top, screen rows run downwards:
            // 0.5 on a 1080 row screen gives row 270. The point lies ahead of the camera, so W is
            // positive.
            horizonY = (1f - (clip.Y / clip.W * 0.5f + 0.5f)) * height;
        }
        var zenith = LitShader.ToRl(frame.ZenithColor);
        // With fog on, the horizon moves halfway to the fog colour and the ground takes it
        // entirely, so the background matches fogged geometry.
        var horizon = LitShader.ToRl(frame.FogEnabled ? Color.Lerp(frame.HorizonColor, frame.FogColor, 0.5f) : frame.HorizonColor);
        var ground = LitShader.ToRl(frame.FogEnabled ? frame.FogColor : frame.GroundColor);
        Raylib_cs.Raylib.ClearBackground(horizon);
        int top = (int)Math.Clamp(horizonY, 0f, height);
        if (top > 0)
        {
            // Blend from the zenith colour down to the horizon; when the horizon is off the bottom, stop part-way.
            float reach = MathF.Max(horizonY, 1f);
            // With the horizon at row 2000 on a 1000 row screen, the gradient ends at 1000 / 2000,
            // halfway between the two colours.
            var upper = Lerp(zenith, horizon, MathF.Min(1f, top / reach));
            Raylib_cs.Raylib.DrawRectangleGradientV(0, 0, width, top, zenith, upper);
        }
        if (top < height)
        {
            Raylib_cs.Raylib.DrawRectangleGradientV(0, top, width, height - top, horizon, ground);
        }
        LooksHooks.AfterSky(frame, width, height, horizonY);
    }

    /// <summary>
    /// Expects t from 0 to 1, as the result is cast to bytes without a clamp; fractions are cut
    /// off, so halfway from 0 to 255 is 127.
    /// </summary>
    private static Raylib_cs.Color Lerp(Raylib_cs.Color a, Raylib_cs.Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>
    /// The size grows with the distance, so the sun looks equally large at any draw distance: 1000
    /// puts it 900 away with a half size of 54.
    /// </summary>
    private void DrawSun(RenderFrame frame)
    {
        float distance = frame.DrawDistance * 0.9f;
        var center = frame.CameraPosition + frame.SunDirection * distance;
        float size = distance * 0.06f;
        var sun = frame.SunColor;
        var color = new Color(MathF.Min(1f, sun.r), MathF.Min(1f, sun.g), MathF.Min(1f, sun.b * 0.9f), 1f);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Three layers add up: a faint halo four times as wide, the coloured body, and a white
        // core at 60% of its size.
        Billboard(frame, center, size * 4f, color * 0.35f);
        Billboard(frame, center, size, color);
        Billboard(frame, center, size * 0.6f, Color.White);
        // Flushed before the disc is added, because the disc uses another texture and a flush
        // draws all waiting quads with one.
        _effects.Flush(_glow, additive: true);
        _looks.SunDisc(frame, center, size, _effects);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Draws one mesh part with one material at one or many places. Culling is switched off only
    /// around a double-sided batch, and the driver flush is considered once the whole batch is
    /// counted.
    /// </summary>
    private void DrawBatch(DrawBatch batch)
    {
        var gpu = _meshes.Get(batch.Mesh);
        if (batch.SubMesh >= gpu.SubMeshCount)
        {
            return;
        }
        var material = batch.Material;
        // Plain white leaves the material's colour unchanged when multiplied, so untextured
        // materials need no shader of their own.
        var texture = material.MainTexture is { } t ? _textures.Get(t) : _white;
        if (material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        // One part of a mesh may be split into several GPU meshes, and each costs a draw call of
        // its own.
        var chunks = gpu.Chunks(batch.SubMesh);
        var matrices = batch.Matrices;
        bool cutout = material.RenderMode == RenderMode.Cutout;
        if (matrices.Length == 1)
        {
            var lit = cutout ? _lit : _litOpaque;
            lit.SetMaterial(material, texture);
            // The lights are chosen for the bounds of the whole batch, so all instances of an
            // instanced draw share one set.
            lit.UseLights(batch.Bounds);
            var m = LeftHandedSpace.ToRaylib(matrices[0]);
            foreach (var chunk in chunks)
            {
                Raylib_cs.Raylib.DrawMesh(chunk.Mesh, lit.Material, m);
                Statistics.DrawCalls++;
                Statistics.Triangles += chunk.TriangleCount;
            }
            Statistics.Instances++;
        }
        else
        {
            var lit = cutout ? _litInstanced : _litInstancedOpaque;
            lit.SetMaterial(material, texture);
            lit.UseLights(batch.Bounds);
            // Grows to twice the need, so 65 places allocate 130 and slightly larger batches later
            // fit. The old contents are not kept, as the loop below refills the array.
            if (_instanceMatrices.Length < matrices.Length)
            {
                _instanceMatrices = new NMatrix[matrices.Length * 2];
            }
            for (int i = 0; i < matrices.Length; i++)
            {
                _instanceMatrices[i] = LeftHandedSpace.ToRaylib(matrices[i]);
            }
            foreach (var chunk in chunks)
            {
                // The count is passed separately because the array is usually longer than the
                // batch.
                Raylib_cs.Raylib.DrawMeshInstanced(chunk.Mesh, lit.Material, _instanceMatrices, matrices.Length);
                Statistics.DrawCalls++;
                // 200 triangles at 50 places add 10,000 triangles but only one draw call.
                Statistics.Triangles += chunk.TriangleCount * matrices.Length;
            }
            Statistics.Instances += matrices.Length;
        }
        if (material.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
        FlushIfDue();
    }

    /// <summary>
    /// Runs after whole batches, so the limit is overshot rather than met. With a limit of 20,000,
    /// batches of 15,000 and 12,000 flush at 27,000, and the next flush waits for 47,000.
    /// </summary>
    private unsafe void FlushIfDue()
    {
        if (FlushEveryTriangles <= 0 || Statistics.Triangles - _flushedAt < FlushEveryTriangles)
        {
            return;
        }
        _flushedAt = Statistics.Triangles;
        if (_flush == null)
        {
            _flush = GraphicsDevice.FindFlush();
            if (_flush == null)
            {
                // No flush function was found, so the feature turns itself off; otherwise the
                // lookup would be repeated after every batch.
                FlushEveryTriangles = 0;
                return;
            }
        }
        // Raylib's own buffered draws go to the driver first, so that the flush includes them.
        Rlgl.DrawRenderBatchActive();
        _flush();
    }

    /// <summary>
    /// Blended items are still hidden by solid geometry, but write no depth and so cannot cut holes
    /// into each other. The result therefore depends on the order of the list, which is drawn as it
    /// stands.
    /// </summary>
    private void DrawTransparent(RenderFrame frame)
    {
        Rlgl.DisableDepthMask();
        foreach (var item in frame.Transparent)
        {
            DrawOne(frame, item);
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Kind must agree with the type of Source, or the cast throws; a kind not listed draws
    /// nothing.
    /// </summary>
    private void DrawOne(RenderFrame frame, in TransparentDraw item)
    {
        {
            switch (item.Kind)
            {
                case TransparentKind.Mesh:
                    DrawBlendedMesh(item);
                    break;
                case TransparentKind.Particles:
                    DrawParticles(frame, (ParticleSystem)item.Source);
                    break;
                case TransparentKind.Line:
                    DrawLine(frame, (LineRenderer)item.Source);
                    break;
                case TransparentKind.Text:
                    DrawText(frame, (TextMesh)item.Source);
                    break;
                case TransparentKind.Flare:
                    DrawFlare(frame, (LensFlare)item.Source);
                    break;
            }
        }
    }

    private void DrawBlendedMesh(in TransparentDraw item)
    {
        // Mesh and Material are taken as present, which holds only for items of the Mesh kind.
        var gpu = _meshes.Get(item.Mesh!);
        if (item.SubMesh >= gpu.SubMeshCount)
        {
            return;
        }
        var material = item.Material!;
        var texture = material.MainTexture is { } t ? _textures.Get(t) : _white;
        _lit.SetMaterial(material, texture);
        // Uses all the frame's lights, without the narrowing by bounds that solid batches get.
        _lit.UseLights(null);
        if (material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        Raylib_cs.Raylib.BeginBlendMode(material.RenderMode == RenderMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
        var m = LeftHandedSpace.ToRaylib(item.Matrix);
        foreach (var chunk in gpu.Chunks(item.SubMesh))
        {
            Raylib_cs.Raylib.DrawMesh(chunk.Mesh, _lit.Material, m);
            Statistics.DrawCalls++;
            Statistics.Triangles += chunk.TriangleCount;
        }
        Raylib_cs.Raylib.EndBlendMode();
        if (material.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawParticles(RenderFrame frame, ParticleSystem system)
    {
        bool additive = system.Blend == RenderMode.Additive;
        bool local = system.SimulationSpace == ParticleSimulationSpace.Local;
        // Particles simulated in local space are stored relative to the emitter and move with it;
        // the others already hold world positions.
        var toWorld = local ? system.Transform.LocalToWorldMatrix : Matrix4.Identity;
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var p in system.Particles)
        {
            var position = local ? toWorld.MultiplyPoint3x4(p.Position) : p.Position;
            var color = Fogged(frame, system.ColorOf(p), position, additive);
            float size = system.SizeOf(p);
            if (system.RenderMode == ParticleRenderMode.Stretched)
            {
                // A velocity is a direction, so it takes the emitter's rotation and scale but not
                // its position.
                var velocity = local ? toWorld.MultiplyVector(p.Velocity) : p.Velocity;
                Streak(frame, position, velocity, size, system.LengthScale, color);
            }
            else
            {
                // SizeOf gives the full width while Billboard expects half of it.
                Billboard(frame, position, size * 0.5f, color);
            }
            // Makes room before the next quad; texture and blending stay the same, so splitting
            // the system does not change the picture.
            if (_effects.IsFull)
            {
                _effects.Flush(_glow, additive);
            }
        }
        _effects.Flush(_glow, additive);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawLine(RenderFrame frame, LineRenderer line)
    {
        int count = line.PositionCount;
        // Four points give three segments, or four in a loop, where the modulo below joins the
        // last point to the first. With no points the loop body never runs, so the modulo never
        // divides by zero.
        int segments = line.Loop ? count : count - 1;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < segments; i++)
        {
            var a = line.GetWorldPosition(i);
            var b = line.GetWorldPosition((i + 1) % count);
            float ta = segments == 0 ? 0 : i / (float)segments;
            float tb = (i + 1) / (float)segments;
            // Half widths at both ends: for a width going from 0.2 to 0.1 over four segments, the
            // second runs from 0.0875 to 0.075.
            float wa = MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, ta) * 0.5f;
            float wb = MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, tb) * 0.5f;
            var dir = b - a;
            // Perpendicular to both the segment and the view, which turns the ribbon's flat side
            // to the camera. It shrinks to zero when the segment points at the camera, hence the
            // fallback.
            var side = Vector3.Cross(dir, frame.CameraPosition - (a + b) * 0.5f);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : frame.CameraRight;
            var color = Color.Lerp(line.StartColor, line.EndColor, (ta + tb) * 0.5f);
            if (line.SharedMaterial is { } material)
            {
                color *= material.Color;
            }
            // Colour and fog are taken at the middle of the segment and hold for the whole quad,
            // so a long segment shows no change along its length.
            color = Fogged(frame, color, (a + b) * 0.5f, additive: false);
            _effects.AddQuad(a - side * wa, b - side * wb, b + side * wb, a + side * wa, color);
            if (_effects.IsFull)
            {
                _effects.Flush(_white, additive: false);
            }
        }
        _effects.Flush(_white, additive: false);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawText(RenderFrame frame, TextMesh text)
    {
        var entry = _texts.Get(text);
        float lineHeight = text.CharacterSize;
        // Pixel height over font size times spacing is the number of lines: 64 pixels at size 32
        // and spacing 1 are two lines, so a CharacterSize of 0.5 gives a height of 1. The lower
        // limits prevent division by zero.
        float height = lineHeight * entry.Texture.Height / MathF.Max(1f, text.FontSize * MathF.Max(0.1f, text.LineSpacing));
        float width = height * entry.Texture.Width / MathF.Max(1, entry.Texture.Height);
        int anchor = (int)text.Anchor;
        // The anchor's number counts three columns per row from the top left: 5 is column 2, row
        // 1, so the text ends at the origin and is centred on it vertically.
        float fx = (anchor % 3) * 0.5f;
        float fy = (anchor / 3) * 0.5f;
        float left = -fx * width, right = left + width;
        float top = fy * height, bottom = top - height;
        var m = text.Transform.LocalToWorldMatrix;
        // The corners lie in the object's own z = 0 plane, so the text turns and scales with its
        // transform and does not face the camera.
        var a = m.MultiplyPoint3x4(new Vector3(left, top, 0f));
        var b = m.MultiplyPoint3x4(new Vector3(right, top, 0f));
        var c = m.MultiplyPoint3x4(new Vector3(right, bottom, 0f));
        var d = m.MultiplyPoint3x4(new Vector3(left, bottom, 0f));
        var color = Fogged(frame, text.Color, text.Transform.Position, additive: false);
        Rlgl.DisableBackfaceCulling();
        _effects.AddQuad(a, b, c, d, color);
        // Each text has its own texture, so its quad cannot wait to be drawn together with others.
        _effects.Flush(entry.Texture, additive: false);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawFlare(RenderFrame frame, LensFlare flare)
    {
        var position = flare.Transform.Position;
        float size = flare.Size * flare.Brightness;
        var toCamera = frame.CameraPosition - position;
        float distance = toCamera.Length();
        // Drawn a little towards the camera so the lamp's own mesh does not hide it.
        if (distance > 1e-3f)
        {
            // Moves by half the size but at most half the distance, so the flare never reaches the
            // camera: size 2 moves 1 at distance 10, but only 0.5 at distance 1.
            position += toCamera / distance * MathF.Min(size * 0.5f, distance * 0.5f);
        }
        // Brightness below 1 dims the colour; above 1 it only enlarges the flare, through the size
        // above.
        var color = flare.Color * MathF.Min(1f, flare.Brightness);
        color.a = 1f;
        color = Fogged(frame, color, position, additive: true);
        Rlgl.DisableBackfaceCulling();
        Billboard(frame, position, size, color);
        Billboard(frame, position, size * 0.35f, Color.Lerp(color, Color.White, 0.6f));
        _effects.Flush(_glow, additive: true);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Takes half the edge length and builds the square from the camera's right and up vectors, so
    /// it is parallel to the screen.
    /// </summary>
    private void Billboard(RenderFrame frame, Vector3 center, float halfSize, Color color)
    {
        var r = frame.CameraRight * halfSize;
        var u = frame.CameraUp * halfSize;
        _effects.AddQuad(center - r + u, center + r + u, center + r - u, center - r - u, color);
    }

    private void Streak(RenderFrame frame, Vector3 center, Vector3 velocity, float size, float lengthScale, Color color)
    {
        float speed = velocity.Length();
        // Too slow to give a direction, and dividing by the speed could fail, so the particle is
        // drawn as a plain billboard.
        if (speed < 1e-4f)
        {
            Billboard(frame, center, size * 0.5f, color);
            return;
        }
        var axis = velocity / speed;
        // Speed stretches the particle beyond its own size: speed 10, scale 0.1 and size 0.2 give
        // a length of 1.2, so 0.6 to each side.
        float half = (speed * lengthScale + size) * 0.5f;
        var side = Vector3.Cross(axis, frame.CameraPosition - center);
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * size * 0.5f : frame.CameraRight * size * 0.5f;
        var head = center + axis * half;
        var tail = center - axis * half;
        _effects.AddQuad(tail - side, head - side, head + side, tail + side, color);
    }

    /// <summary>
    /// Works out fog for a whole quad at one position and puts it into the colour; alpha is left as
    /// it is.
    /// </summary>
    private static Color Fogged(RenderFrame frame, Color color, Vector3 position, bool additive)
    {
        if (!frame.FogEnabled)
        {
            return color;
        }
        float d = Vector3.Distance(position, frame.CameraPosition);
        // Linear fog from 50 to 250 gives 0.25 at distance 100. With density 0.01 at distance 50,
        // exponential gives about 0.39 and the last case, which squares the exponent, about 0.22.
        float f = frame.FogMode switch
        {
            FogMode.Linear => Math.Clamp((d - frame.FogStart) / (frame.FogEnd - frame.FogStart), 0f, 1f),
            FogMode.Exponential => 1f - MathF.Exp(-frame.FogDensity * d),
            _ => 1f - MathF.Exp(-(frame.FogDensity * d) * (frame.FogDensity * d)),
        };
        // Additive light fades to black instead of the fog colour, because adding the fog colour
        // would brighten what lies behind.
        if (additive)
        {
            return new Color(color.r * (1f - f), color.g * (1f - f), color.b * (1f - f), color.a);
        }
        var fog = frame.FogColor;
        return new Color(color.r + (fog.r - color.r) * f, color.g + (fog.g - color.g) * f, color.b + (fog.b - color.b) * f, color.a);
    }

    /// <summary>
    /// Must run while the window's graphics context still exists, since it releases textures and
    /// shaders; nothing can be drawn afterwards.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _texts.Dispose();
        _effects.Dispose();
        _looks.Dispose();
        _lit.Dispose();
        _litInstanced.Dispose();
        _litOpaque.Dispose();
        _litInstancedOpaque.Dispose();
        Raylib_cs.Raylib.UnloadTexture(_white);
        Raylib_cs.Raylib.UnloadTexture(_glow);
    }
}
