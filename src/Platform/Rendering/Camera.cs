using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Rendering;

/// <summary>
/// A perspective view from the object's position along its forward axis. The engine's main camera
/// (<see cref="RenderWorld.MainCamera"/>) is the one the window shows. Screen points are in pixels from the
/// top-left corner of the window, y downward, as the mouse reports them.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    [CopyOnInstantiate] private float _fieldOfView = 60f;
    [CopyOnInstantiate] private float _near = 0.3f;
    [CopyOnInstantiate] private float _far = 1000f;

    /// <summary>Vertical field of view in degrees, 1 to 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Nearest distance drawn, in metres (above 0).</summary>
    public float NearClipPlane
    {
        get => _near;
        set => _near = Math.Max(1e-4f, value);
    }

    /// <summary>Farthest distance drawn, in metres; the quality level's draw distance may be shorter.</summary>
    public float FarClipPlane
    {
        get => _far;
        set => _far = Math.Max(_near + 1e-3f, value);
    }

    [field: CopyOnInstantiate]
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    [field: CopyOnInstantiate]
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Among several cameras without the main tag, the lowest depth is the main one.</summary>
    [field: CopyOnInstantiate]
    public float Depth { get; set; }

    /// <summary>Width over height; 0 (the default) follows the window.</summary>
    [field: CopyOnInstantiate]
    public float AspectOverride { get; set; }

    public float Aspect
    {
        get
        {
            if (AspectOverride > 0f)
            {
                return AspectOverride;
            }
            var device = SceneObject.Engine?.Device;
            return device is null || device.ScreenHeight <= 0 ? 16f / 9f : device.ScreenWidth / (float)device.ScreenHeight;
        }
    }

    public int PixelWidth => SceneObject.Engine?.Device.ScreenWidth ?? 1280;

    public int PixelHeight => SceneObject.Engine?.Device.ScreenHeight ?? 720;

    /// <summary>From world space to the camera's space (x right, y up, z forward), ignoring the object's scale.</summary>
    public Matrix4 WorldToCameraMatrix => Matrix4.TRS(Transform.Position, Transform.Rotation, Vector3.One).Inverse;

    /// <summary>From camera space to clip space: depth from -1 at the near plane to 1 at the far plane.</summary>
    public Matrix4 ProjectionMatrix => Perspective(_fieldOfView, Aspect, _near, _far);

    /// <summary>A left-handed perspective projection (camera looks along +z) with clip depth -1 to 1.</summary>
    public static Matrix4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * Rotations.Deg2Rad * 0.5f);
        var m = Matrix4.Zero;
        m.m00 = f / aspect;
        m.m11 = f;
        m.m22 = (far + near) / (far - near);
        m.m23 = -2f * far * near / (far - near);
        m.m32 = 1f;
        return m;
    }

    /// <summary>A world point as a screen point: x, y in pixels, z the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = WorldToCameraMatrix.MultiplyPoint3x4(world);
        var clip = ProjectionMatrix * new Vector4(view, 1f);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float x = (clip.X / w * 0.5f + 0.5f) * PixelWidth;
        float y = (1f - (clip.Y / w * 0.5f + 0.5f)) * PixelHeight;
        return new Vector3(x, y, view.Z);
    }

    /// <summary>The ray from the camera through a screen point: its origin on the near plane and its unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float tan = MathF.Tan(_fieldOfView * Rotations.Deg2Rad * 0.5f);
        float nx = screen.X / PixelWidth * 2f - 1f;
        float ny = 1f - screen.Y / PixelHeight * 2f;
        var local = Vector3.Normalize(new Vector3(nx * tan * Aspect, ny * tan, 1f));
        var direction = Rotations.Rotate(Transform.Rotation, local);
        return (Transform.Position + direction * (_near / local.Z), direction);
    }

    protected override void OnEnable() => Engine.Rendering.Add(this);

    protected override void OnDisable() => SceneObject.Engine?.Rendering.Remove(this);
}
