using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Rendering;

/// <summary>
/// What one frame draws, in world space (the engine's left-handed frame): the camera, the solid draws grouped
/// for instancing, the blended draws sorted from the farthest to the nearest, the lights in use and the
/// environment's colours. Built by <see cref="RenderFrameBuilder"/>; reused frame after frame.
/// </summary>
public sealed class RenderFrame
{
    public Camera? Camera { get; internal set; }

    public Vector3 CameraPosition { get; internal set; }

    public Vector3 CameraForward { get; internal set; }

    public Vector3 CameraUp { get; internal set; }

    public Vector3 CameraRight { get; internal set; }

    public Matrix4 View { get; internal set; }

    public Matrix4 Projection { get; internal set; }

    public Matrix4 ViewProjection { get; internal set; }

    public Frustum Frustum { get; internal set; }

    /// <summary>Farthest distance drawn this frame, metres.</summary>
    public float DrawDistance { get; internal set; }

    public List<DrawBatch> Opaque { get; } = [];

    public List<TransparentDraw> Transparent { get; } = [];

    /// <summary>The point and spot lights in use, nearest first, at most the quality level's count.</summary>
    public List<Light> Lights { get; } = [];

    public Light? Sun { get; internal set; }

    /// <summary>Unit direction towards the sun.</summary>
    public Vector3 SunDirection { get; internal set; }

    /// <summary>Sun colour times intensity (black without a sun).</summary>
    public Color SunColor { get; internal set; }

    public Color ZenithColor { get; internal set; }

    public Color HorizonColor { get; internal set; }

    public Color GroundColor { get; internal set; }

    public Color AmbientColor { get; internal set; }

    public Color AmbientGroundColor { get; internal set; }

    public float Daylight { get; internal set; }

    public bool FogEnabled { get; internal set; }

    public FogMode FogMode { get; internal set; }

    public Color FogColor { get; internal set; }

    public float FogStart { get; internal set; }

    public float FogEnd { get; internal set; }

    public float FogDensity { get; internal set; }

    public bool DrawSun { get; internal set; }

    public bool ClearWithSky { get; internal set; }

    public Color BackgroundColor { get; internal set; }

    /// <summary>Renderers and batch parts looked at, and those culled by distance or view.</summary>
    public int Considered { get; internal set; }

    public int Culled { get; internal set; }

    /// <summary>Of <see cref="Culled"/>, the batch parts hidden from the camera's place by the scene's visibility grid.</summary>
    public int Occluded { get; internal set; }

    /// <summary>Solid draw calls (one per batch, instanced or merged).</summary>
    public int OpaqueDrawCalls => Opaque.Count;
}
