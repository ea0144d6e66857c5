using Streetline.Game.Flow;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Freeroam;

/// <summary>
/// On a police car of the traffic: when the player's car rams it, it is replaced, once, by a chase car made from
/// <see cref="ChaseCarPrefab"/> that pursues the player; the HUD's police light effect starts again.
/// </summary>
public sealed class PoliceHandler : Component
{
    /// <summary>Log line of a chase start.</summary>
    public const string StartMessage = "Start Siren";

    /// <summary>The police chase car: a car with an <see cref="AiDriver"/>.</summary>
    public SceneObject? ChaseCarPrefab;

    [NonSerialized] private bool IsActivated;

    /// <summary>This police car has already been replaced by a chase car.</summary>
    public bool Activated => IsActivated;

    /// <summary>The chase car that replaced this one, or null.</summary>
    [NonSerialized] public SceneObject? ChaseCar;

    /// <summary>Replaces this police car by a chase car after <paramref name="player"/>.</summary>
    public void StartPoliceBehaviour(Transform player)
    {
        ArgumentNullException.ThrowIfNull(player);
        CanvasHandler.Instance?.RestartPoliceEffect();
        IsActivated = true;
        Engine.Log.Info(StartMessage);
        if (ChaseCarPrefab is not null)
        {
            var copy = Engine.Instantiate(ChaseCarPrefab, Transform.Position, Transform.Rotation);
            copy.Name = "Police Chase";
            copy.SetActive(true);
            if (GetComponent<RigidBody>() is { } mine && copy.GetComponent<RigidBody>() is { } theirs)
            {
                // The chase starts at the speed the police car was driving.
                theirs.Velocity = mine.Velocity;
            }
            if (copy.GetComponent<AiDriver>() is { } driver)
            {
                driver.AddTarget(player);
                driver.ChaseTarget = player;
            }
            ChaseCar = copy;
        }
        SceneObject.SetActive(false);
        var traffic = GameObserver.Instance?.trafficComponent ?? Engine.FindObjectOfType<TrafficSystem>();
        traffic?.RemoveVehicle(SceneObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsActivated)
        {
            return;
        }
        var other = collision.RigidBody?.SceneObject ?? collision.SceneObject;
        if (other.CompareTag(PlayerCars.Tag))
        {
            StartPoliceBehaviour(other.Transform);
        }
    }
}
