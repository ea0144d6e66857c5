using Streetline.Platform.Core;

namespace Streetline.Game.Garage;

/// <summary>
/// The camera view of one garage panel: when its object is shown it hands its yaw, pitch and distance to the
/// garage's <see cref="CameraOrbit"/> as goals, and the camera eases there (the paint panel looks at the side, the
/// plate panel at the back, ...).
/// </summary>
public sealed class GarageCameraRig : Component
{
    public CameraOrbit? Orbit;

    /// <summary>Yaw and pitch goals, degrees.</summary>
    public float Yaw;
    public float Pitch = 18f;

    /// <summary>Distance goal, metres.</summary>
    public float Distance = 6f;

    /// <summary>The point the camera turns round in this view (the orbit's target glides there).</summary>
    public System.Numerics.Vector3 Focus;

    /// <summary>How fast the target glides to <see cref="Focus"/>, per second.</summary>
    public float FocusSpeed = 3f;

    protected override void OnEnable() => Apply();

    // The orbit sets its own start values on its first frame; this view's come after them.
    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        if (Orbit?.target is { } target)
        {
            float t = Math.Clamp(Time.DeltaTime * FocusSpeed, 0f, 1f);
            target.Position = System.Numerics.Vector3.Lerp(target.Position, Focus, t);
        }
    }

    private void Apply()
    {
        if (Orbit is null)
        {
            return;
        }
        // The nearest turn to the goal, so the camera does not spin round the long way.
        float turns = MathF.Round((Orbit.velX - Yaw) / 360f);
        Orbit.SetValues(Yaw + turns * 360f, Pitch);
        Orbit.SetDistance(Distance);
    }
}
