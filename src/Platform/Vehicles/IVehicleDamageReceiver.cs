namespace Streetline.Platform.Vehicles;

/// <summary>
/// Takes the damage of hard collisions, implemented by the game on the car's object. The car calls
/// <see cref="RestHealth"/> once per damaging collision with one tenth of the damped impact speed (m/s).
/// </summary>
public interface IVehicleDamageReceiver
{
    void RestHealth(float damage);
}
