/*
 * Compiles a vertex and fragment pair into a lighting shader and keeps its uniforms in step with
 * the frame, the material and the object being drawn. SetFrame comes first in a frame: it uploads
 * the shared values and packs the lights. Before a draw, SetMaterial writes the surface values and
 * UseLights narrows the lights to those in reach. Uniforms belong to one shader program, so each
 * instance needs its own calls, and the values stay until overwritten. The Material property is
 * then handed to Raylib's mesh drawing.
 */
using System.Numerics;
using Raylib_cs;
using Streetline.Platform.Rendering;
using Color = Streetline.Platform.Rendering.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Streetline.Platform.Raylib.Rendering;

/// <summary>One compiled lit shader (plain or instanced) with its uniform locations and a Raylib material bound to it.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly int _viewPos, _sunDir, _sunColor, _ambientSky, _ambientGround, _skyReflect, _fogColor, _fogParams;
    private readonly int _lightCount, _lightPosRange, _lightColor, _lightDirCone, _surface, _emission, _uvTransform;
    /// <summary>
    /// Scratch arrays for UseLights, filled from the front; only the first lightCount entries are
    /// uploaded, so later ones may hold lights of an earlier call.
    /// </summary>
    private readonly Vector4[] _posRange = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] _colors = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] _dirCone = new Vector4[ShaderSources.MaxLights];
    /// <summary>
    /// An entry's index is also its bit in the UseLights mask, so the list must not be reordered
    /// between SetFrame and UseLights.
    /// </summary>
    private readonly List<(Vector4 PosRange, Vector4 Color, Vector4 DirCone)> _frameLights = [];
    /// <summary>
    /// The light set last uploaded, one bit per light; -1 has all 32 bits set and so stands for
    /// "nothing uploaded yet" as long as there are fewer than 32 lights.
    /// </summary>
    private int _lastMask = -1;

    public LitShader(string vertex, string fragment, bool instanced)
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib falls back to its default shader when compiling fails, so a valid shader is not
        // proof enough and the id is compared too.
        if (!Raylib_cs.Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile; see the log above.");

        }
        if (instanced)
        {
            // DrawMeshInstanced takes the per-instance matrix attribute from the model matrix
            // slot, so that slot must point at the attribute instead of a uniform.
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        }
        _viewPos = Loc("viewPos");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _ambientSky = Loc("ambientSky");
        _ambientGround = Loc("ambientGround");
        _skyReflect = Loc("skyReflect");
        _fogColor = Loc("fogColor");
        _fogParams = Loc("fogParams");
        _lightCount = Loc("lightCount");
        _lightPosRange = Loc("lightPosRange");
        _lightColor = Loc("lightColor");
        _lightDirCone = Loc("lightDirCone");
        _surface = Loc("surface");
        _emission = Loc("emission");
        _uvTransform = Loc("uvTransform");
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>
    /// The struct is copied, but the copy points to the same maps, so it carries whatever
    /// SetMaterial wrote last.
    /// </summary>
    public RlMaterial Material => _material;

    /// <summary>Sets what every draw of the frame shares: camera, sun, ambient, fog and lights.</summary>
    public void SetFrame(RenderFrame frame)
    {
        SetVec3(_viewPos, frame.CameraPosition);
        SetVec3(_sunDir, frame.SunDirection);
        SetColor3(_sunColor, frame.SunColor);
        SetColor3(_ambientSky, frame.AmbientColor);
        SetColor3(_ambientGround, frame.AmbientGroundColor);
        // Reflected sky is 30% of the way from horizon to zenith, dimmed to 60%: a channel of 1
        // and 0.5 gives 0.85, then 0.51.
        SetColor3(_skyReflect, Color.Lerp(frame.HorizonColor, frame.ZenithColor, 0.3f) * 0.6f);
        SetColor3(_fogColor, frame.FogColor);
        var fog = frame.FogEnabled
            ? new Vector4((int)frame.FogMode, frame.FogStart, frame.FogEnd, frame.FogDensity)
            : new Vector4(-1f, 0f, 1f, 0f);
        Raylib_cs.Raylib.SetShaderValue(_shader, _fogParams, fog, ShaderUniformDataType.Vec4);
        _frameLights.Clear();
        // Lights past MaxLights are dropped in list order, which also keeps the scratch arrays
        // from overrunning.
        int count = Math.Min(frame.Lights.Count, ShaderSources.MaxLights);
        for (int i = 0; i < count; i++)
        {
            var light = frame.Lights[i];
            var t = light.Transform;
            var c = light.Color * light.Intensity;
            // Packs position and range, colour and a spot flag, direction and the cosine of half
            // the cone: a 60 degree spot stores cos 30, about 0.866. The range is kept above zero.
            _frameLights.Add((
                new Vector4(t.Position, MathF.Max(light.Range, 1e-3f)),
                new Vector4(c.r, c.g, c.b, light.Type == LightType.Spot ? 1f : 0f),
                new Vector4(t.Forward, MathF.Cos(light.SpotAngle * 0.5f * Maths.Rotations.Deg2Rad))));
        }
        // The light values may have changed even if the same bits come out, so the remembered mask
        // is dropped to force an upload.
        _lastMask = -1;
        UseLights(null);
    }

    /// <summary>
    /// Passes only the frame's lights whose reach touches <paramref name="bounds"/> (all of them for null): every
    /// light costs every pixel of a draw on a software renderer, so far geometry should not pay for street lamps.
    /// </summary>
    public void UseLights(Bounds? bounds)
    {
        int mask = 0;
        for (int i = 0; i < _frameLights.Count; i++)
        {
            var pr = _frameLights[i].PosRange;
            // Compares squares to avoid a root: with range 10, bounds 8 away pass as 64 < 100.
            if (bounds is not { } b || b.SqrDistance(new Vector3(pr.X, pr.Y, pr.Z)) < pr.W * pr.W)
            {
                mask |= 1 << i;
            }
        }
        if (mask == _lastMask)
        {
            return;
        }
        _lastMask = mask;
        int count = 0;
        for (int i = 0; i < _frameLights.Count; i++)
        {
            // Closes the gaps: mask 101 in binary puts lights 0 and 2 into slots 0 and 1, with a
            // count of 2.
            if ((mask & (1 << i)) != 0)
            {
                (_posRange[count], _colors[count], _dirCone[count]) = _frameLights[i];
                count++;
            }
        }
        Raylib_cs.Raylib.SetShaderValue(_shader, _lightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib_cs.Raylib.SetShaderValueV(_shader, _lightPosRange, _posRange, ShaderUniformDataType.Vec4, count);
            Raylib_cs.Raylib.SetShaderValueV(_shader, _lightColor, _colors, ShaderUniformDataType.Vec4, count);
            Raylib_cs.Raylib.SetShaderValueV(_shader, _lightDirCone, _dirCone, ShaderUniformDataType.Vec4, count);
        }
    }

    /// <summary>Binds one material's colour, texture and surface values for the next draws.</summary>
    public void SetMaterial(Platform.Rendering.Material material, RlTexture texture)
    {
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = texture;
        map->Color = ToRl(material.Color);
        // The third value is the alpha cutoff for cutout materials and -1, below any real alpha,
        // for the rest.
        var surface = new Vector4(
            material.EffectiveSmoothness,
            material.Unlit ? 1f : 0f,
            material.RenderMode == RenderMode.Cutout ? material.GetFloat(Platform.Rendering.Material.CutoffProperty) : -1f,
            material.DoubleSided ? 1f : 0f);
        Raylib_cs.Raylib.SetShaderValue(_shader, _surface, surface, ShaderUniformDataType.Vec4);
        SetColor3(_emission, material.EmissionColor);
        var uv = new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
        Raylib_cs.Raylib.SetShaderValue(_shader, _uvTransform, uv, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Clamps before scaling, since a channel above 1 would not fit a byte: 1.5 becomes 255, and
    /// 0.5 becomes 128.
    /// </summary>
    public static Raylib_cs.Color ToRl(Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.g, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.b, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.a, 0f, 1f) * 255f));

    public void Dispose()
    {
        // The material's default maps include Raylib's default texture, which must not be unloaded here.
        Raylib_cs.Raylib.UnloadShader(_shader);
    }

    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(_shader, name);

    private void SetVec3(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private void SetColor3(int loc, Color c) => SetVec3(loc, new Vector3(c.r, c.g, c.b));
}
