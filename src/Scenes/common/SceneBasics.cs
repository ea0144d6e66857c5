using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;

namespace Streetline.Scenes.Common;

/// <summary>The sun and the main camera every outdoor scene starts with.</summary>
public static class SceneBasics
{
    /// <summary>Warm afternoon sunlight.</summary>
    public static readonly Color SunColor = new(1f, 0.95f, 0.86f);

    /// <summary>A directional sun at the given pitch and yaw (degrees), made the environment's sun.</summary>
    public static Light AddSun(Scene scene, float pitch, float yaw, Color? color = null, float intensity = 1f)
    {
        var sunObject = scene.CreateObject("Sun");
        sunObject.Transform.Rotation = Rotations.Euler(pitch, yaw, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = color ?? SunColor;
        sun.Intensity = intensity;
        scene.Engine.Rendering.Environment.Sun = sun;
        return sun;
    }

    /// <summary>A perspective camera tagged as the main one.</summary>
    public static Camera AddMainCamera(Scene scene, float farClip, float fieldOfView = 60f, float nearClip = 0.2f)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.NearClipPlane = nearClip;
        camera.FarClipPlane = farClip;
        return camera;
    }
}
