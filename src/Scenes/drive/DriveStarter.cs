using Streetline.Platform.Core;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;

namespace Streetline.Scenes.Drive;

/// <summary>On the drive scene's first frame: the computer car starts racing and the traffic fills in around the player.</summary>
public sealed class DriveStarter : Component
{
    public VehicleController? Player;
    public AiDriver? Racer;
    public TrafficSystem? Traffic;
    public TrafficVehiclePool? Pool;
    public int TrafficCount = 10;

    protected override void Start()
    {
        if (Player is not null)
        {
            Engine.Vehicles.RegisterPlayerVehicle(Player);
        }
        Racer?.StartRace();
        if (Traffic is not null && Pool is not null && Player is not null)
        {
            Traffic.Player = Player.Transform;
            Traffic.Initialize(Player.Transform, TrafficCount, Pool, 60f, 120f);
            Traffic.ClearTrafficInRadius(Player.Transform.Position, 25f);
        }
    }
}
