using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Input;
using Streetline.Platform.Maths;

namespace Streetline.Game.Garage;

/// <summary>
/// Turns and zooms the garage camera round a target: a drag with the right mouse button (or one finger) moves the
/// yaw and pitch goals, the wheel the distance goal, and the camera eases toward them. Pitch stays within
/// <see cref="yMinLimit"/> to <see cref="yMaxLimit"/> degrees, the distance within <see cref="distanceMin"/> to
/// <see cref="distanceMax"/> metres; yaw is free.
/// </summary>
public sealed class CameraOrbit : Component
{
    public Transform? target;

    /// <summary>Metres of distance per unit of scroll.</summary>
    public float zoomMultiplier = 8f;

    /// <summary>Drag sensitivity, degrees per unit of mouse movement / 0.02.</summary>
    public float xSpeed = 120f;
    public float ySpeed = 120f;

    /// <summary>Pitch limits, degrees.</summary>
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;

    /// <summary>Distance limits, metres.</summary>
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;

    [NonSerialized] private float newDistance;
    [NonSerialized] private bool orbit;

    /// <summary>Touch input instead of the mouse; a press of the left button counts as the touch.</summary>
    public bool allowTouchOrbit;

    /// <summary>Dragging allowed (cleared while the pointer is over a control that blocks it).</summary>
    public bool canOrbit;

    /// <summary>Current distance to the target, metres.</summary>
    public float distance = 5f;

    /// <summary>Current yaw and pitch, degrees.</summary>
    public float x;
    public float y;

    /// <summary>Yaw and pitch goals, degrees.</summary>
    public float velX;
    public float velY;

    /// <summary>Pixels of mouse movement that make one unit of the look axes.</summary>
    public float MousePixelsPerUnit = 10f;

    /// <summary>The zoom goal, metres.</summary>
    public float NewDistance => newDistance;

    /// <summary>Sets the yaw and pitch goals.</summary>
    public void SetValues(float xVal, float yVal)
    {
        velX = xVal;
        velY = yVal;
    }

    /// <summary>Sets the zoom goal (clamped on the next frame).</summary>
    public void SetDistance(float goal) => newDistance = goal;

    public void MouseOverRectTransform(bool isOver) => canOrbit = isOver;

    /// <summary>Wraps once into ±360 degrees, then clamps.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }
        if (angle > 360f)
        {
            angle -= 360f;
        }
        return Math.Clamp(angle, min, max);
    }

    protected override void Start()
    {
        canOrbit = true;
        velX = 0f;
        velY = 18f;
        allowTouchOrbit = true;
        newDistance = distance;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        // A press of the left button is the one finger; the right button orbits as well on the desktop.
        orbit = (allowTouchOrbit && input.TouchCount == 1) || input.GetMouseButton(MouseButton.Right);
    }

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }
        var input = Engine.Input;
        // Drags that start on a control belong to the control.
        bool free = canOrbit && !Engine.Ui.PointerCapturedByUi;
        if (free && orbit)
        {
            var move = allowTouchOrbit && input.TouchCount == 1 ? input.GetTouch(0).DeltaPosition : input.MouseDelta;
            // Screen y grows downwards; dragging up tips the camera down over the car.
            velX += move.X / MousePixelsPerUnit * xSpeed * 0.02f;
            velY += move.Y / MousePixelsPerUnit * ySpeed * 0.02f;
        }
        float t = Math.Clamp(Time.DeltaTime, 0f, 1f);
        y = float.Lerp(y, velY, t);
        x = float.Lerp(x, velX, t);
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        velY = ClampAngle(velY, yMinLimit, yMaxLimit);
        var rotation = Rotations.Euler(y, x, 0f);
        newDistance = Math.Clamp(newDistance, distanceMin, distanceMax);
        // A wheel notch is 1 here and a tenth of that on the scroll axis the zoom step was made for.
        newDistance -= input.ScrollDelta * zoomMultiplier * 0.1f;
        distance = float.Lerp(distance, newDistance, t);
        Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target.Position, rotation);
    }
}
