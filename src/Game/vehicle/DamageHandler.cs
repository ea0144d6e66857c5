using Streetline.Game.Ui;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Vehicle;

/// <summary>
/// A car's health, worn down by the damaging hits its <see cref="VehicleController"/> reports: the car smokes below
/// <see cref="SmokeBelow"/>, burns at <see cref="FireAtOrBelow"/> and below, and at <see cref="DeadAtOrBelow"/> and
/// below, when it is the player's car, its engine dies and the repair is offered (every further hit offers it again).
/// <see cref="Restore"/> brings it back to full health with its body undented.
/// </summary>
public sealed class DamageHandler : Component, IVehicleDamageReceiver
{
    public const float FullHealth = 100f;
    public const float SmokeBelow = 40f;
    public const float FireAtOrBelow = 15f;
    public const float DeadAtOrBelow = 1f;

    public float Health = FullHealth;

    /// <summary>Shown while the car smokes; hidden at start.</summary>
    public SceneObject? Smoke;

    /// <summary>Shown while the car burns; hidden at start.</summary>
    public SceneObject? Fire;

    public AudioSource? FireSound;

    /// <summary>The player's car ran out of health: its engine is off and the repair should be offered.</summary>
    [field: NonSerialized]
    public event Action<DamageHandler>? RepairOffered;

    protected override void Start()
    {
        Smoke?.SetActive(false);
        Fire?.SetActive(false);
    }

    /// <summary>Takes <paramref name="damage"/> health points; a value that is not finite, or not above 0, is ignored.</summary>
    public void RestHealth(float damage)
    {
        if (!float.IsFinite(damage) || damage <= 0f)
        {
            return;
        }
        Health -= damage;
        if (Health > FireAtOrBelow && Health < SmokeBelow)
        {
            SetSmoke();
        }
        else if (Health > DeadAtOrBelow && Health <= FireAtOrBelow)
        {
            SetFire();
        }
        else if (Health <= DeadAtOrBelow)
        {
            // Only the player's own car stops the player's engine; a wrecked traffic car just burns on.
            if (GetComponent<VehicleController>() is { IsActivePlayer: true } car)
            {
                car.KillEngine();
                Engine.Log.Info("ENGINE DEAD");
                CanvasHandler.Instance?.ShowRepair();
                RepairOffered?.Invoke(this);
            }
        }
    }

    public void SetSmoke() => Smoke?.SetActive(true);

    public void SetFire()
    {
        if (FireSound is not null)
        {
            FireSound.Stop();
            FireSound.Play();
        }
        Fire?.SetActive(true);
        Smoke?.SetActive(false);
    }

    /// <summary>Full health, no smoke or fire, the fire silent, and the body back to its original shape.</summary>
    public void Restore()
    {
        FireSound?.Stop();
        Smoke?.SetActive(false);
        Fire?.SetActive(false);
        bool wasDamaged = Health < FullHealth;
        Health = FullHealth;
        GetComponent<DamageToux>()?.Restore();
        if (wasDamaged && GetComponent<VehicleController>() is { IsActivePlayer: true })
        {
            Engine.Log.Info("CAR REPAIRED");
        }
    }
}
