using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Game.Ui;

/// <summary>
/// The on-screen steering wheel, the other steering type of the settings: press on it and drag sideways to steer,
/// up to full lock at <see cref="FullLockDistance"/> canvas units from where the press began; let go and it
/// springs back to the middle. The grip on its rim slides with the steering so the player sees the angle. It
/// hands its steering to the active player vehicle's wheel input every frame it is held or returning.
/// </summary>
public sealed class SteeringWheelControl : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private Vector2 _pressedAt;
    private bool _held;

    /// <summary>Canvas units of sideways drag for full lock.</summary>
    public float FullLockDistance = 150f;

    /// <summary>Return to the middle after letting go, full lock per second.</summary>
    public float ReturnSpeed = 5f;

    /// <summary>The grip that slides along the rim, and how far it slides at full lock (canvas units).</summary>
    public RectLayout? Grip;

    public float GripTravel = 70f;

    /// <summary>Steering now, -1 (full left) to 1 (full right).</summary>
    public float Steer { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        _held = true;
        _pressedAt = eventData.Position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_held)
        {
            return;
        }
        float scale = GetComponent<RectLayout>()?.Canvas?.ScaleFactor ?? 1f;
        Steer = Math.Clamp((eventData.Position.X - _pressedAt.X) / scale / FullLockDistance, -1f, 1f);
    }

    public void OnPointerUp(PointerEventData eventData) => _held = false;

    protected override void Update()
    {
        if (!_held && Steer != 0f)
        {
            float step = ReturnSpeed * Time.UnscaledDeltaTime;
            Steer = MathF.Abs(Steer) <= step ? 0f : Steer - MathF.Sign(Steer) * step;
        }
        if (Grip is not null)
        {
            Grip.AnchoredPosition = new Vector2(Steer * GripTravel, Grip.AnchoredPosition.Y);
        }
        if (Engine.Vehicles.ActivePlayerVehicle is { } car)
        {
            car.SteeringWheelInput = Steer;
        }
    }

    protected override void OnDisable()
    {
        _held = false;
        Steer = 0f;
        if (Engine.Vehicles.ActivePlayerVehicle is { } car)
        {
            car.SteeringWheelInput = 0f;
        }
    }
}
